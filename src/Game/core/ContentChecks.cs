using Deepwake.Engine;
using Deepwake.Engine.Content;

namespace Deepwake.Game;

/// <summary>
/// Checks of the game's content made once at load, after the engine has read it: no two entries of a pool catalogue
/// share an id, and every weapon can be fired (a known fire type, pool templates for its projectile, flash and impact,
/// its pictures). A weapon that cannot is reported once, naming it, and refused: it is left out of every inventory.
/// Usable items and skills with an unknown key, no picture or no name are reported once each, naming them.
/// </summary>
public static class ContentChecks
{
    // A fault the loader already reported at one of these members leaves the weapon unusable.
    private static readonly string[] WeaponMembers = ["bullet", "sprite", "FullSprite", "BulletID", "muzzleID"];
    private static readonly string[] BulletMembers = ["fireType", "muzzleID"];

    /// <summary>Runs both checks; returns the number of faults found.</summary>
    public static int Run(World world, ContentReport? report = null)
    {
        var assets = world.GetService<AssetDatabase>();
        return CheckPools(assets) + CheckWeapons(assets, world.GetService<WeaponCatalog>(), report) + CheckItemsAndSkills(assets);
    }

    /// <summary>Reports every usable item and skill whose key is unknown or that lacks its picture or name; returns how many.</summary>
    public static int CheckItemsAndSkills(AssetDatabase assets)
    {
        var faults = 0;
        var reasons = new List<string>();
        foreach (var item in assets.All<Items>())
        {
            Describe(reasons, item.KeyName, Items.Keys, item.Sp is not null, item.Title);
            faults += Report(reasons, "Item", assets.IdOf(item) ?? "?", "it is carried and used without effect");
        }

        foreach (var skill in assets.All<Skills>())
        {
            Describe(reasons, skill.KeyName, Skills.Keys, skill.SkillSprite is not null, skill.Title);
            faults += Report(reasons, "Skill", assets.IdOf(skill) ?? "?", "buying it changes nothing");
        }

        return faults;
    }

    private static void Describe(List<string> reasons, string key, string[] keys, bool hasPicture, LanguageText? title)
    {
        reasons.Clear();
        if (Array.IndexOf(keys, key) < 0)
        {
            reasons.Add($"its key '{Log.Shorten(key)}' is none of {string.Join(", ", keys)}");
        }

        if (!hasPicture)
        {
            reasons.Add("it has no picture");
        }

        if (string.IsNullOrWhiteSpace(title?.Pick(0)))
        {
            reasons.Add("it has no name");
        }
    }

    private static int Report(List<string> reasons, string kind, string id, string unknownKey)
    {
        if (reasons.Count == 0)
        {
            return 0;
        }

        var consequence = reasons[0].StartsWith("its key", StringComparison.Ordinal) ? $" ({unknownKey})" : "";
        Log.Error($"{kind} '{id}': {string.Join("; ", reasons)}{consequence}.");
        return 1;
    }

    /// <summary>Reports every pool id that two entries of one catalogue share; returns how many.</summary>
    public static int CheckPools(AssetDatabase assets)
    {
        var faults = 0;
        var seen = new Dictionary<int, (ObjectPoolProperty Entry, Pools Group)>();
        foreach (var catalogue in assets.All<PoolData>())
        {
            seen.Clear();
            var name = assets.IdOf(catalogue) ?? "?";
            foreach (var group in catalogue.Pool)
            {
                if (group is null)
                {
                    continue;
                }

                foreach (var entry in group.Pool)
                {
                    if (entry is null)
                    {
                        continue;
                    }

                    if (!seen.TryAdd(entry.PooledObjID, (entry, group)))
                    {
                        var first = seen[entry.PooledObjID];
                        if (ReferenceEquals(first.Entry, entry))
                        {
                            continue;
                        }

                        faults++;
                        Log.Error($"Pool catalogue '{name}': id {entry.PooledObjID} is given to both '{first.Entry.Name}' " +
                            $"({assets.IdOf(first.Group)}) and '{entry.Name}' ({assets.IdOf(group)}); requests get the first.");
                    }
                }
            }
        }

        return faults;
    }

    /// <summary>Refuses and reports every weapon that cannot be fired; returns how many.</summary>
    public static int CheckWeapons(AssetDatabase assets, WeaponCatalog catalog, ContentReport? report = null)
    {
        var poolIds = new HashSet<int>();
        foreach (var group in assets.All<Pools>())
        {
            foreach (var entry in group.Pool)
            {
                if (entry?.PooledObj is not null)
                {
                    poolIds.Add(entry.PooledObjID);
                }
            }
        }

        var refused = 0;
        var reasons = new List<string>();
        foreach (var weapon in assets.All<Weapon>())
        {
            reasons.Clear();
            var id = assets.IdOf(weapon) ?? weapon.weaponName;
            var bullet = weapon.bullet;
            if (bullet is null)
            {
                reasons.Add("it names no bullet");
            }
            else if (!Enum.IsDefined(bullet.fireType))
            {
                reasons.Add($"its bullet's fire type {(int)bullet.fireType} is unknown");
            }

            if (weapon.sprite is null || weapon.FullSprite is null)
            {
                reasons.Add("a picture is missing");
            }

            AddMissingId(reasons, poolIds, "projectile", weapon.BulletID);
            AddMissingId(reasons, poolIds, "muzzle flash", weapon.muzzleID);
            if (bullet is not null)
            {
                AddMissingId(reasons, poolIds, "impact", bullet.muzzleID);
                if (report is not null && FaultAt(report, assets.IdOf(bullet), BulletMembers) is { } bulletFault)
                {
                    reasons.Add($"its bullet has a fault at {bulletFault}");
                }
            }

            if (report is not null && FaultAt(report, id, WeaponMembers) is { } fault)
            {
                reasons.Add($"it has a fault at {fault}");
            }

            if (reasons.Count > 0)
            {
                refused++;
                catalog.Refuse(weapon);
                Log.Error($"Weapon '{id}' is left out of the inventory: {string.Join("; ", reasons)}.");
            }
        }

        return refused;
    }

    private static void AddMissingId(List<string> reasons, HashSet<int> ids, string what, int id)
    {
        if (!ids.Contains(id))
        {
            reasons.Add($"no pool template has its {what} id {id}");
        }
    }

    /// <summary>The member of the first fault the loader reported in the asset <paramref name="id"/>'s own file, if it is one of <paramref name="members"/>.</summary>
    internal static string? FaultAt(ContentReport report, string? id, string[] members)
    {
        if (id is null)
        {
            return null;
        }

        var file = "/" + id + ".json";
        foreach (var error in report.Errors)
        {
            if (error.Member is { } member && Array.IndexOf(members, member) >= 0
                && error.File.Replace('\\', '/').EndsWith(file, StringComparison.Ordinal))
            {
                return member;
            }
        }

        return null;
    }
}
