using Deepwake.Engine;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// A usable item lying on the floor, taken with the interaction control; its plate shows the item's name and what it
/// does. Taking it while another item is carried leaves that one here in its place.
/// </summary>
public sealed class Pickİtem : FloorPickup
{
    /// <summary>The item lying here.</summary>
    public Items? ıtem;

    public ItemManager? Manager;

    /// <summary>The item's description on the plate.</summary>
    public Text? des;

    /// <summary>Shows the item lying here, its name and description in the chosen language.</summary>
    public override void Load()
    {
        ShowPicture(ıtem?.Sp);
        if (tex is not null)
        {
            tex.Value = Texts.Of(World).Get(ıtem?.Title);
        }

        if (des is not null)
        {
            des.Value = Texts.Of(World).Get(ıtem?.Desciription);
        }
    }

    /// <summary>Carries the item; the one carried before, if any, is left here.</summary>
    public override void Interact()
    {
        Manager = ItemManager.instance;
        if (ıtem is null || !Manager.IsAlive())
        {
            return;
        }

        var previous = Manager.CurrentItem;
        Manager.SetItem(ıtem);
        if (ıtem.sfx is { } sfx && AudioManager.instance is { } audio && audio.IsAlive())
        {
            audio.PlayClip(sfx, Transform.Position2D, 1f, World.Random.Range(0.9f, 1.2f));
        }

        if (previous is null)
        {
            SceneObject.SetActive(false);
            return;
        }

        ıtem = previous;
        Load();
    }
}
