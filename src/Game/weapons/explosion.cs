using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Audio;

namespace Deepwake.Game;

/// <summary>
/// An explosion of the pool (the explosion, the big one, a bubble's burst). Each time it appears it shakes the
/// camera, plays its sound and opens its blast trigger for a moment: receivers in it are hurt, wall blocks in it
/// break (their cell becomes dark floor, rubble may fly, broken walls close the hole and the blocks around re-dress).
/// It goes back to the pool by switching itself off.
/// </summary>
#pragma warning disable CS8981 // The lower-case name is the game's own.
public sealed partial class explosion : Component
#pragma warning restore CS8981
{
    /// <summary>Damage and push given to each receiver in the blast.</summary>
    public const float BlastDamage = 10f;
    public const float BlastKnockBack = 600f;

    /// <summary>Seconds of game time the blast trigger stays open after each appearance.</summary>
    public const float BlastSeconds = 0.025f;

    /// <summary>Seconds an explosion stays out before it goes back to the pool.</summary>
    public const float LifeSeconds = 0.8f;

    private const float ShakeLength = 0.023f;
    private const float StoneVolume = 0.7f;
    private const float RubbleChance = 0.25f;
    private const float RubbleForce = 800f;
    private const int RubbleKinds = 3;

    // The cells around a broken block where broken walls close the hole, in the order they are tried.
    private static readonly Vector2[] Around =
        [new(0, -2), new(0, 2), new(-2, 0), new(2, 0), new(-2, -2), new(2, 2), new(2, -2), new(-2, 2)];

    /// <summary>Go back to the pool a little after each appearance.</summary>
    public bool DESTROY = true;

    /// <summary>Carried.</summary>
    public int mask;

    /// <summary>The level generator whose floor and walls the blast opens.</summary>
    public LevelGen? lvlgen;

    /// <summary>Carried.</summary>
    public bool Particle;

    /// <summary>Play <see cref="exp"/>.</summary>
    public bool Sound;

    /// <summary>Hurt the damage receivers in the blast.</summary>
    public bool EnemyDamage;

    /// <summary>Hurt the player in the blast.</summary>
    public bool Playerdamage;

    public AudioClip? exp;

    /// <summary>The blast area (a trigger), open for <see cref="BlastSeconds"/> at each appearance.</summary>
    public Collider? cir;

    /// <summary>Camera-shake strength.</summary>
    public float Shake = 4f;

    /// <summary>The rock sound has played in this appearance.</summary>
    public bool Stonek;

    /// <summary>Sound of a wall block hit by the blast.</summary>
    public AudioClip? stone;

    /// <summary>Volume of <see cref="exp"/>.</summary>
    public float vl = 0.6f;

    private double _closeAt;
    private long _openedStep;
    private double _offAt;

    // Cells opened by this appearance whose surroundings are still to be re-dressed.
    private readonly List<Vector2> _opened = new(32);

    /// <summary>
    /// Breaks a wall block: maybe throws rubble, makes its cell floor (dark, and lit as floor beside a wall is) and
    /// switches the block off, and closes the hole with broken walls where there is neither floor nor wall. The blocks
    /// around are re-dressed by <see cref="RedressOpened"/>, once for all the cells a blast opens.
    /// </summary>
    public void Blast(SpriteEdgeCheck block)
    {
        if (Level is not { } level)
        {
            return;
        }

        var random = World.Random;
        if (random.Value < RubbleChance && block.BrokenRocks is { Length: > 0 } rocks)
        {
            ThrowRubble(rocks[random.Range(0, Math.Min(RubbleKinds, rocks.Length))], random);
        }

        var p = block.Transform.Position2D;
        if (!level.FloorsT.Contains(p))
        {
            if (TilemapVisualizer.instance is { } painter && painter.IsAlive())
            {
                // Dark floor, lit as the floor beside a wall is: the opened cell always borders the walls around the hole.
                painter.DarkTile(p);
                painter.LightTile(p);
            }

            level.FloorsT.Add(p);
            block.SwitchOff();
        }

        var pool = ObjectPool.instance;
        var parent = level.tileP.IsAlive() ? level.tileP.Transform : null;
        foreach (var side in Around)
        {
            var q = p + side;
            if (level.FloorsT.Contains(q) || level.CheckWalls.Contains(q) || !pool.IsAlive()
                || pool.GetPooledObject(level.BrokenWall_ID) is not { } broken)
            {
                continue;
            }

            broken.Transform.SetParent(parent);
            broken.Transform.Position = new Vector3(q, 0f);
            level.CheckWalls.Add(q);
            broken.SetActive(true);
        }

        _opened.Add(p);
    }

    /// <summary>Re-dresses the blocks around the cells opened since the last time, each once; explosions do it every frame.</summary>
    public void RedressOpened()
    {
        if (_opened.Count > 0 && Level is { } level)
        {
            level.RedressAround(_opened);
        }

        _opened.Clear();
    }

    protected override void Start() => lvlgen = LevelGen.instance;

    protected override void OnEnable()
    {
        if (PlayerCamera.instance is { } camera && camera.IsAlive())
        {
            camera.Shake(new Vector3(0f, -1f, 0f), Shake, ShakeLength);
        }

        // Once per appearance, the first one included.
        if (Sound)
        {
            Play(exp, vl);
        }

        if (cir is not null)
        {
            Stonek = false;
            cir.Enabled = true;
            _closeAt = Time.Elapsed + BlastSeconds;
            _openedStep = Time.FixedStepCount;
        }

        _offAt = Time.Elapsed + LifeSeconds;
    }

    protected override void Update()
    {
        RedressOpened();
        // Open for its time and for at least one physics step, so the blast always meets what it covers.
        if (cir is { Enabled: true } && Time.Elapsed >= _closeAt && Time.FixedStepCount > _openedStep)
        {
            cir.Enabled = false;
        }

        if (DESTROY && Time.Elapsed >= _offAt)
        {
            SceneObject.SetActive(false);
        }
    }

    protected override void OnDisable() => RedressOpened();

    protected override void OnTriggerEnter(Collider other)
    {
        if (EnemyDamage && other.GetComponent<IDamage>() is { CanShoot: true } receiver)
        {
            receiver.Damage(BlastDamage, SceneObject, BlastKnockBack);
        }

        if (Playerdamage)
        {
            HurtPlayer(other);
        }

        if (other.GetComponent<SpriteEdgeCheck>() is not { } block)
        {
            return;
        }

        if (!Stonek)
        {
            Stonek = true;
            Play(stone, StoneVolume);
        }

        if (block.CanExplode)
        {
            Blast(block);
        }
    }

    /// <summary>
    /// The player's hit by the blast: filled in by the player's health, which hurts the player through its own hit
    /// path while it can be hit. Until then the blast passes the player by.
    /// </summary>
    partial void HurtPlayer(Collider other);

    // The generator taken at start, or the level's current one when the blast comes before the start.
    private LevelGen? Level => lvlgen.IsAlive() ? lvlgen : lvlgen = LevelGen.instance;

    private void ThrowRubble(int id, GameRandom random)
    {
        if (Util.CreatePoolReturn(id, Transform.Position2D, Vector3.Zero) is not { } rubble)
        {
            return;
        }

        var push = new Vector2(random.Range(-1f, 1f), random.Range(-1f, 1f)) * RubbleForce;
        // Rubble that flies with a height of its own takes the push as its ground velocity.
        if (rubble.GetComponent<FakeHeightObject>() is { } flight)
        {
            flight.Initialize(push, random.Range(flight.verticalDispenseVelocity.X, flight.verticalDispenseVelocity.Y));
        }
        else
        {
            rubble.GetComponent<Rigidbody>()?.AddForce(push);
        }
    }

    private void Play(AudioClip? clip, float volume)
    {
        if (clip is not null && AudioManager.instance is { } audio && audio.IsAlive())
        {
            audio.PlayClip(clip, Transform.Position2D, volume, 1f);
        }
    }
}
