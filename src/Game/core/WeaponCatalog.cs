using System.Diagnostics.CodeAnalysis;
using Deepwake.Engine;
using Deepwake.Engine.Content;

namespace Deepwake.Game;

/// <summary>
/// The weapon assets of a world by id, so a save can name a weapon and get the same shared asset back.
/// Created empty on first use; filled from the asset database once content has loaded (<see cref="AddLoaded"/>).
/// </summary>
public sealed class WeaponCatalog : IWorldService<WeaponCatalog>
{
    private readonly Dictionary<string, Weapon> _byId = new(StringComparer.Ordinal);
    private readonly HashSet<Weapon> _refused = new(ReferenceEqualityComparer.Instance);

    public static WeaponCatalog Create(World world) => new();

    public int Count => _byId.Count;

    /// <summary>Adds a weapon under its id; an empty id or an id taken by another weapon is an error.</summary>
    public void Add(Weapon weapon)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        if (weapon.Id.Length == 0)
        {
            throw new ArgumentException($"Weapon '{weapon.weaponName}' has no id.", nameof(weapon));
        }

        if (!_byId.TryAdd(weapon.Id, weapon) && !ReferenceEquals(_byId[weapon.Id], weapon))
        {
            throw new ArgumentException($"Two weapons have the id '{weapon.Id}'.", nameof(weapon));
        }
    }

    /// <summary>The usable weapon of the id; a refused weapon is not served.</summary>
    public bool TryGet(string id, [NotNullWhen(true)] out Weapon? weapon)
    {
        if (_byId.TryGetValue(id, out weapon) && !_refused.Contains(weapon))
        {
            return true;
        }

        weapon = null;
        return false;
    }

    /// <summary>Marks a weapon whose content cannot be fired: it is left out of every inventory.</summary>
    public void Refuse(Weapon weapon) => _refused.Add(weapon);

    /// <summary>The weapon was refused at content load.</summary>
    public bool IsRefused(Weapon? weapon) => weapon is not null && _refused.Contains(weapon);

    /// <summary>Adds every weapon the content loader registered, each under (and stamped with) its content id.</summary>
    public void AddLoaded(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        foreach (var weapon in assets.All<Weapon>())
        {
            if (assets.IdOf(weapon) is { } id)
            {
                weapon.Id = id;
            }

            Add(weapon);
        }
    }
}
