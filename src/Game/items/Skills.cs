using Deepwake.Engine;
using Deepwake.Engine.Content;

namespace Deepwake.Game;

/// <summary>A skill card: the key of the upgrade it grants for the rest of the run, its picture, price and texts.</summary>
[DataAsset]
public sealed class Skills
{
    /// <summary>The keys a skill may have; any other key changes nothing.</summary>
    public static readonly string[] Keys = ["Speed", "Drop", "Chest", "Dash", "Health", "Arm", "FireRate"];

    /// <summary>The key of the upgrade.</summary>
    public string KeyName = "";

    /// <summary>The card's picture; without one the card keeps its own.</summary>
    public Sprite? SkillSprite;

    /// <summary>Price in the run's money; a purchase takes it truncated to a whole number.</summary>
    public float Price;

    /// <summary>The card's title, in every language.</summary>
    public LanguageText? Title;

    /// <summary>The card's description, in every language.</summary>
    public LanguageText? Desciription;
}

/// <summary>Every skill, in the order they are loaded into the pool shops deal from.</summary>
[DataAsset]
public sealed class SkillData
{
    public List<Skills> AllSkills = new();
}
