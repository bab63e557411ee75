using Deepwake.Engine;
using Deepwake.Engine.Audio;
using Deepwake.Engine.Content;

namespace Deepwake.Game;

/// <summary>A usable item: its picture, the key of its effect, its cool-down and effect time, its texts and sound.</summary>
[DataAsset]
public sealed class Items
{
    /// <summary>The keys an item's effect may have; any other key has no effect.</summary>
    public static readonly string[] Keys = ["SmallBullet", "Infınıty", "Bıggerbullet", "Totem", "Granade", "Heal", "Release"];

    /// <summary>Picture on the floor and in the HUD's item slot.</summary>
    public Sprite? Sp;

    /// <summary>The key of the effect.</summary>
    public string KeyName = "";

    /// <summary>Seconds before the item can be used, after it is taken and after each use.</summary>
    public float cooltine;

    /// <summary>Seconds a use's effect lasts.</summary>
    public float EffectTime;

    public bool UseOnce;

    /// <summary>The name, in every language.</summary>
    public LanguageText? Title;

    /// <summary>The description, in every language.</summary>
    public LanguageText? Desciription;

    /// <summary>Played when the item is taken and when it is used.</summary>
    public AudioClip? sfx;
}

/// <summary>Every usable item, in the order they are loaded into a deal.</summary>
[DataAsset]
public sealed class ItemsData
{
    public List<Items> Data = new();
}
