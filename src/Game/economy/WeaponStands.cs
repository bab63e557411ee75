using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>One stand of a row: the weapon, its currency and price (0: the weapon's own), and where it stands.</summary>
public sealed class StandEntry
{
    public Weapon? gun;

    public Buygun.MoneyType money = Buygun.MoneyType.Gold;

    public int Cost;

    public Vector2 Position;
}

/// <summary>Sets up a row of weapon stands from one stand template, each dressed for its weapon and currency.</summary>
public sealed class WeaponStands : Component
{
    /// <summary>The stand copied for every entry.</summary>
    public SceneObject? Template;

    public List<StandEntry> Stands = new();

    protected override void Awake()
    {
        if (Template is null)
        {
            return;
        }

        foreach (var entry in Stands)
        {
            if (entry?.gun is null)
            {
                continue;
            }

            var copy = World.Instantiate(Template, Transform);
            copy.Transform.LocalPosition = new Vector3(entry.Position, 0f);
            copy.Name = "Stand " + entry.gun.Id;
            if (copy.GetComponent<Buygun>() is { } stand)
            {
                stand.gun = entry.gun;
                stand.money = entry.money;
                stand.Cost = entry.Cost;
                stand.ShowWeapon();
            }
        }
    }
}
