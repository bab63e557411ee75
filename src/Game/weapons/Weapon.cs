using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>A weapon the player can hold: a shared, read-only data asset referenced by its id.</summary>
public sealed class Weapon
{
    /// <summary>Stable id of the asset: how saves and content refer to it.</summary>
    public string Id = "";

    public string weaponName = "";

    /// <summary>Picture of the weapon in the player's hand.</summary>
    public Sprite? sprite;

    /// <summary>Outline picture, drawn by the held weapon's first child.</summary>
    public Sprite? Outlinesprite;

    public Sprite? uiSprite;

    /// <summary>Full picture: HUD, shop stands, inventory and weapon cards.</summary>
    public Sprite? FullSprite;

    /// <summary>Spent-casing picture; none means the weapon ejects no casings.</summary>
    public Sprite? BulletSprite;

    public string Name => weaponName;

    public Sprite? SpriteOfWeapon => sprite;

    public Sprite? Outline => Outlinesprite;

    public Sprite? UiSprite => uiSprite;

    public Sprite? SpriteFull => FullSprite;

    public Sprite? SpriteBullet => BulletSprite;

    public override string ToString() => Id.Length > 0 ? Id : weaponName;
}
