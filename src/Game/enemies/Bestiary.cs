using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Content;
using Deepwake.Engine.Patterns;

namespace Deepwake.Game;

/// <summary>
/// The enemy kinds the pool catalogues hold, checked once at content load: each kind's template and whether it may be
/// spawned. A kind whose asset names an unknown movement pattern or gun kind, whose shot controllers name no bullet
/// pattern, or whose art (pictures, animations, hit flash, sounds) is missing, is reported once naming it and left out
/// of every spawn list.
/// </summary>
public sealed class Bestiary : IWorldService<Bestiary>
{
    // A fault the loader reported at one of these members of an enemy's asset makes the kind unusable.
    private static readonly string[] KindMembers = ["EnemyType", "Gun", "Flashmat", "Clips", "DeadClips"];

    private readonly Dictionary<Enemy, SceneObject> _templates = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Enemy> _refused = new(ReferenceEqualityComparer.Instance);

    private Bestiary()
    {
    }

    public static Bestiary Create(World world) => new();

    /// <summary>Kinds whose template a catalogue holds, refused ones included.</summary>
    public int KindCount => _templates.Count;

    /// <summary>Whether the kind was refused at load.</summary>
    public bool IsRefused(Enemy kind) => _refused.Contains(kind);

    /// <summary>The template of a kind that may be spawned; null for a refused kind or one no catalogue holds.</summary>
    public SceneObject? TemplateOf(Enemy kind) => !_refused.Contains(kind) && _templates.TryGetValue(kind, out var template) ? template : null;

    /// <summary>Finds the enemy templates of every pool catalogue and refuses the kinds that cannot be used; returns how many were refused.</summary>
    public int Check(AssetDatabase assets, ContentReport? report = null)
    {
        var refused = 0;
        var reasons = new List<string>();
        var seen = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        foreach (var group in assets.All<Pools>())
        {
            foreach (var entry in group.Pool)
            {
                if (entry?.PooledObj is not { } template || !seen.Add(template) || template.GetComponent<EnemyFuntion>() is not { } enemy)
                {
                    continue;
                }

                reasons.Clear();
                var kind = enemy.enemy;
                var id = kind is null ? template.Name : assets.IdOf(kind) ?? template.Name;
                if (kind is null)
                {
                    Log.Error($"Enemy template '{template.Name}' (pool id {entry.PooledObjID}) names no Enemy asset; it is left out of the spawn lists.");
                    refused++;
                    continue;
                }

                Inspect(kind, template, reasons);
                if (report is not null && ContentChecks.FaultAt(report, id, KindMembers) is { } member)
                {
                    reasons.Add($"its asset has a fault at {member}");
                }

                _templates.TryAdd(kind, template);
                if (reasons.Count > 0 && _refused.Add(kind))
                {
                    refused++;
                    Log.Error($"Enemy '{id}' is left out of the spawn lists: {string.Join("; ", reasons)}.");
                }
            }
        }

        return refused;
    }

    private static void Inspect(Enemy kind, SceneObject template, List<string> reasons)
    {
        if (!Enum.IsDefined(kind.EnemyType))
        {
            reasons.Add($"its movement pattern {(int)kind.EnemyType} is unknown");
        }

        var guns = new List<gun>();
        template.GetComponentsInChildren(guns, includeInactive: true);
        if (kind.Gun.Length > 0)
        {
            if (Array.IndexOf(gun.Kinds, kind.Gun) < 0)
            {
                reasons.Add($"its gun kind '{kind.Gun}' is unknown (one of {string.Join(", ", gun.Kinds)})");
            }
            else if (guns.Count == 0)
            {
                reasons.Add($"it names the gun kind '{kind.Gun}' but carries no gun");
            }
        }

        var shooters = new List<ShotController>();
        template.GetComponentsInChildren(shooters, includeInactive: true);
        foreach (var shooter in shooters)
        {
            if (shooter.Pattern is not { Bullet: not null })
            {
                reasons.Add($"the shot controller on '{shooter.Name}' has no bullet pattern with a bullet");
            }
        }

        var body = template.Transform.ChildCount > 0 ? template.Transform.GetChild(0).SceneObject : null;
        if (body?.GetComponent<SpriteRenderer>() is not { Sprite: not null })
        {
            reasons.Add("its first child shows no picture");
        }

        if (body?.GetComponent<Animator>() is not { Controller: not null })
        {
            reasons.Add("its picture has no animation");
        }

        if (kind.FlashMaterial is null)
        {
            reasons.Add("it has no hit flash");
        }

        if (!AllSet(kind.clip) || !AllSet(kind.Deadclip))
        {
            reasons.Add("a hit or death sound is missing");
        }
    }

    private static bool AllSet<T>(T[] items)
        where T : class
    {
        if (items.Length == 0)
        {
            return false;
        }

        foreach (var item in items)
        {
            if (item is null)
            {
                return false;
            }
        }

        return true;
    }
}
