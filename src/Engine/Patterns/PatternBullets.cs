using System.Numerics;

namespace Deepwake.Engine.Patterns;

/// <summary>Where pattern bullets come from: an inactive copy of a template, or null when there is none to give.</summary>
public interface IBulletSource
{
    SceneObject? Take(SceneObject template);
}

/// <summary>How one bullet moves once it is out.</summary>
public readonly record struct BulletMotion(float Speed, float Acceleration, float MinSpeed, float MaxSpeed, float Turn, float Lifetime);

/// <summary>
/// The world's pattern bullets: it spawns them (from the game's <see cref="Source"/> when one is set, otherwise from
/// copies of its own, made inactive and reused), keeps every live one flying along its own right at its speed,
/// turning it and changing its speed, and switches it off at the end of its life. A bullet switched off by anyone
/// else (a hit) simply leaves; <see cref="ReleaseAll"/> switches every live one off at once. It moves them before each
/// physics step, so a bullet turned by a bounce flies on along its new heading.
/// </summary>
public sealed class PatternBullets : IWorldService<PatternBullets>, IFrameSystem
{
    // Before the simulation of each step.
    private const int Order = -100;

    private readonly World _world;
    private readonly List<Live> _live = new(256);

    // Where each live bullet sits in the list: one switched off and spawned again before a step noticed takes its old place.
    private readonly Dictionary<SceneObject, int> _index = new(256, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _spare = new(ReferenceEqualityComparer.Instance);

    private PatternBullets(World world) => _world = world;

    public static PatternBullets Create(World world)
    {
        var bullets = new PatternBullets(world);
        world.AddSystem(FramePhase.PhysicsStep, bullets, Order);
        return bullets;
    }

    /// <summary>The game's pool of bullets; when null (or it gives none) the service makes and reuses copies of its own.</summary>
    public IBulletSource? Source { get; set; }

    /// <summary>Bullets out now.</summary>
    public int LiveCount => _live.Count;

    /// <summary>
    /// Places a bullet of <paramref name="template"/> at <paramref name="position"/>, turned to <paramref name="degrees"/>,
    /// switches it on and keeps it moving as <paramref name="motion"/> says; null when no bullet could be had.
    /// </summary>
    public SceneObject? Spawn(SceneObject template, Vector2 position, float degrees, BulletMotion motion)
    {
        var bullet = Source?.Take(template);
        var own = bullet is null;
        bullet ??= TakeOwn(template);
        if (bullet is null)
        {
            return null;
        }

        var t = bullet.Transform;
        t.Position = new Vector3(position, t.Position.Z);
        t.Rotation = Rotations.FromAngle(degrees);
        bullet.SetActive(true);
        if (!bullet.ActiveSelf)
        {
            // Its own switching on put it away again.
            return bullet;
        }

        var body = bullet.GetComponent<Rigidbody>();
        var live = new Live(bullet, t, body, template, motion.Speed, _world.Time.Elapsed + motion.Lifetime, motion) { Own = own };
        SetVelocity(live);
        if (_index.TryGetValue(bullet, out var at))
        {
            _live[at] = live;
        }
        else
        {
            _index.Add(bullet, _live.Count);
            _live.Add(live);
        }

        return bullet;
    }

    /// <summary>Makes <paramref name="count"/> copies of its own of <paramref name="template"/> ahead of play, so spawning makes none.</summary>
    public void Prefill(SceneObject template, int count)
    {
        var spare = SpareOf(template);
        for (var i = 0; i < count; i++)
        {
            spare.Push(CopyInactive(template));
        }
    }

    /// <summary>Switches every live bullet off.</summary>
    public void ReleaseAll()
    {
        for (var i = 0; i < _live.Count; i++)
        {
            var bullet = _live[i].Bullet;
            if (bullet.IsAlive())
            {
                bullet.SetActive(false);
            }
        }

        Sweep();
    }

    void IFrameSystem.Run(FramePhase phase)
    {
        var dt = _world.Time.FixedDeltaTime;
        var now = _world.Time.Elapsed;
        var live = _live;
        for (var i = live.Count - 1; i >= 0; i--)
        {
            var entry = live[i];
            var bullet = entry.Bullet;
            if (bullet.IsDestroyed || !bullet.ActiveSelf)
            {
                Leave(i);
                continue;
            }

            if (now >= entry.EndsAt)
            {
                bullet.SetActive(false);
                Leave(i);
                continue;
            }

            var motion = entry.Motion;
            if (motion.Turn != 0f)
            {
                entry.Transform.Rotate(new Vector3(0f, 0f, motion.Turn * dt));
            }

            if (motion.Acceleration != 0f)
            {
                entry = entry with { Speed = Math.Clamp(entry.Speed + (motion.Acceleration * dt), motion.MinSpeed, motion.MaxSpeed) };
                live[i] = entry;
            }

            if (entry.Body is null)
            {
                var right = entry.Transform.Right;
                entry.Transform.Position += right * (entry.Speed * dt);
            }
            else
            {
                SetVelocity(entry);
            }
        }
    }

    private static void SetVelocity(in Live entry)
    {
        if (entry.Body is not { } body)
        {
            return;
        }

        var right = entry.Transform.Right;
        body.Velocity = new Vector2(right.X, right.Y) * entry.Speed;
    }

    // Drops the bullets no longer out.
    private void Sweep()
    {
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            if (_live[i].Bullet.IsDestroyed || !_live[i].Bullet.ActiveSelf)
            {
                Leave(i);
            }
        }
    }

    // The order of live bullets does not matter: the last takes the leaver's place. A copy of its own is kept for reuse.
    private void Leave(int index)
    {
        var entry = _live[index];
        var last = _live.Count - 1;
        if (index != last)
        {
            _live[index] = _live[last];
            _index[_live[index].Bullet] = index;
        }

        _live.RemoveAt(last);
        _index.Remove(entry.Bullet);
        if (entry.Own && !entry.Bullet.IsDestroyed)
        {
            SpareOf(entry.Template).Push(entry.Bullet);
        }
    }

    private SceneObject? TakeOwn(SceneObject template)
    {
        if (template.IsDestroyed)
        {
            return null;
        }

        var spare = SpareOf(template);
        while (spare.TryPop(out var copy))
        {
            if (!copy.IsDestroyed && !copy.ActiveSelf)
            {
                return copy;
            }
        }

        return CopyInactive(template);
    }

    private Stack<SceneObject> SpareOf(SceneObject template)
    {
        if (!_spare.TryGetValue(template, out var spare))
        {
            spare = new Stack<SceneObject>();
            _spare.Add(template, spare);
        }

        return spare;
    }

    // A template is copied switched off, so the copy wakes when it is first spawned.
    private SceneObject CopyInactive(SceneObject template)
    {
        var switchOff = template.IsTemplate && template.ActiveSelf;
        if (switchOff)
        {
            template.SetActive(false);
        }

        try
        {
            var copy = _world.Instantiate(template);
            copy.SetActive(false);
            return copy;
        }
        finally
        {
            if (switchOff)
            {
                template.SetActive(true);
            }
        }
    }

    private readonly record struct Live(SceneObject Bullet, Transform Transform, Rigidbody? Body, SceneObject Template, float Speed, double EndsAt, BulletMotion Motion)
    {
        public bool Own { get; init; }
    }
}
