using System.Numerics;
using Deepwake.Engine.Animation;

namespace Deepwake.Engine;

/// <summary>
/// A particle system: emits sprites over time and in bursts, moves them with their start speed, gravity and
/// drag, and fades and sizes them over their life. Particles live in a buffer of <see cref="MaxParticles"/>
/// made once, and are stepped in the animate phase of every frame on game time (or real time). Playback
/// runs in cycles of <see cref="Duration"/> seconds, again and again when <see cref="Looping"/>.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    /// <summary>Downward pull of a gravity modifier of 1, in units per second squared.</summary>
    public const float Gravity = 9.81f;

    private const float MinDuration = 0.05f;

    // Prewarming steps through a cycle in steps no longer than a frame at 30 frames a second.
    private const float PrewarmStep = 1f / 30f;

    private Particle[] _particles = [];
    private int _count;
    private int _maxParticles = 1000;
    private float _duration = 5f;
    private float _playback;
    private float _rateCarry;
    private bool _emitting;
    private GameRandom? _random;
    private ParticleSimulation? _simulation;
    private Sprite? _white;

    // Slot in the world's particle simulation.
    internal int SimulationSlot = -1;

    /// <summary>Seconds of one cycle of emission (at least 0.05).</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) ? MathF.Max(value, MinDuration) : MinDuration;
    }

    /// <summary>Starts the next cycle when one ends; otherwise emission stops after one cycle.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Plays from the start whenever the emitter is enabled (so pooled effects replay on every use).</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>A looping emitter starts as if it had already run one whole cycle (bubbles already on their way up).</summary>
    public bool Prewarm { get; set; }

    /// <summary>Most particles alive at once; emission beyond it is dropped.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(0, value);
            if (_particles.Length > 0 && _particles.Length != _maxParticles)
            {
                Array.Resize(ref _particles, _maxParticles);
                _count = Math.Min(_count, _maxParticles);
            }
        }
    }

    /// <summary>Particles a second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Extra particles at given times of each cycle.</summary>
    public ParticleBurst[] Bursts { get; set; } = [];

    /// <summary>Seconds each particle lives.</summary>
    public FloatRange StartLifetime { get; set; } = 5f;

    /// <summary>Units a second at emission, in the shape's direction.</summary>
    public FloatRange StartSpeed { get; set; } = 5f;

    /// <summary>Scale of the sprite's own size at emission.</summary>
    public FloatRange StartSize { get; set; } = 1f;

    /// <summary>Degrees, counter-clockwise.</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    public ColorRange StartColor { get; set; } = Color.White;

    /// <summary>Scales a downward pull of <see cref="Gravity"/> (top-down effects leave it at 0).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Speed lost per second, as a fraction (2 halves the speed in about a third of a second).</summary>
    public float Drag { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Radius of the circle, or half the width of the cone's base, in local units.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Half the opening of the cone, in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Steps on real time, so the effect goes on while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Multiplies each particle's colour by its age over lifetime (0 to 1); null keeps it.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies each particle's size by its age over lifetime (0 to 1); null keeps it.</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    /// <summary>The picture of every particle (when <see cref="Frames"/> is empty); null draws single pixels.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Sprite-sheet frames played over each particle's life, <see cref="FrameCycles"/> times.</summary>
    public Sprite[] Frames { get; set; } = [];

    public int FrameCycles { get; set; } = 1;

    /// <summary>Seed of the emitter's own random numbers; 0 takes one from the world's.</summary>
    public int RandomSeed { get; set; }

    /// <summary>True while new particles are being emitted.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>True while emitting or while particles are alive.</summary>
    public bool IsAlive => _emitting || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => _playback;

    /// <summary>The live particles, oldest first.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts emitting from the beginning of a cycle; does nothing while already emitting.</summary>
    public void Play()
    {
        if (_emitting)
        {
            return;
        }

        _emitting = true;
        _playback = 0f;
        _rateCarry = 0f;
        if (Prewarm && Looping)
        {
            for (var left = _duration; left > 0f; left -= PrewarmStep)
            {
                Step(MathF.Min(left, PrewarmStep));
            }
        }
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        var localToWorld = LocalToWorld2D();
        EmitNew(count, localToWorld);
    }

    /// <summary>Moves the particles on by <paramref name="seconds"/> and emits what falls in that time.</summary>
    internal void Step(float seconds)
    {
        if (!(seconds > 0f))
        {
            return;
        }

        var localToWorld = LocalToWorld2D();
        var gravity = new Vector2(0f, -Gravity * GravityModifier);
        if (SimulationSpace == ParticleSimulationSpace.Local && gravity != Vector2.Zero && Matrix3x2.Invert(localToWorld, out var worldToLocal))
        {
            gravity = Vector2.TransformNormal(gravity, worldToLocal);
        }

        var pull = gravity * seconds;
        var keep = Drag > 0f ? MathF.Exp(-Drag * seconds) : 1f;
        var particles = _particles;
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }

            p.Velocity = (p.Velocity + pull) * keep;
            p.Position += p.Velocity * seconds;
            particles[kept++] = p;
        }

        _count = kept;
        if (_emitting)
        {
            EmitOver(seconds, localToWorld);
        }
    }

    protected internal override void Collect(DrawListBuilder builder)
    {
        if (_count == 0 || Color.A <= 0f)
        {
            return;
        }

        var space = SimulationSpace == ParticleSimulationSpace.Local ? LocalToWorld2D() : Matrix3x2.Identity;
        var frames = Frames ?? [];
        var still = Sprite ?? (_white ??= World.GetService<SpriteLibrary>().White);
        var colourCurve = ColorOverLifetime;
        var sizeCurve = SizeOverLifetime;
        var tint = Color;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var progress = p.Progress;
            var size = sizeCurve is null ? p.Size : p.Size * sizeCurve.Evaluate(progress);
            var colour = colourCurve is null ? p.Color : p.Color * colourCurve.Evaluate(progress);
            colour *= tint;
            if (size <= 0f || colour.A <= 0f)
            {
                continue;
            }

            var sprite = still;
            if (frames.Length > 0)
            {
                var frame = (int)(progress * frames.Length * Math.Max(1, FrameCycles)) % frames.Length;
                sprite = frames[Math.Clamp(frame, 0, frames.Length - 1)];
            }

            var placement = p.Rotation == 0f
                ? new Matrix3x2(size, 0f, 0f, size, p.Position.X, p.Position.Y)
                : Placement(p.Position, p.Rotation, size);
            builder.AddSprite(sprite, placement * space, false, false, colour);
        }
    }

    protected override void Awake()
    {
        // Copies made by the pool get buffers and random numbers of their own.
        _particles = [];
        _count = 0;
        _random = null;
        _simulation = null;
        SimulationSlot = -1;
    }

    private protected override void OnRendererEnable()
    {
        (_simulation ??= World.GetService<ParticleSimulation>()).Add(this);
        if (PlayOnEnable)
        {
            _emitting = false;
            Play();
        }
    }

    private protected override void OnRendererDisable()
    {
        _simulation?.Remove(this);
        _emitting = false;
        _count = 0;
    }

    private static Matrix3x2 Placement(Vector2 position, float degrees, float size)
    {
        var (sin, cos) = MathF.SinCos(degrees * Mathx.Deg2Rad);
        return new Matrix3x2(size * cos, size * sin, -size * sin, size * cos, position.X, position.Y);
    }

    private void EmitOver(float seconds, in Matrix3x2 localToWorld)
    {
        var left = seconds;
        while (left > 0f && _emitting)
        {
            // One cycle at a time, so bursts and rates of a long frame land in the right cycles.
            var from = _playback;
            var span = left;
            var to = from + span;
            var ends = to >= _duration;
            if (ends)
            {
                span = _duration - from;
                to = _duration;
            }

            _rateCarry += RateOverTime * span;
            var count = (int)MathF.Min(_rateCarry, int.MaxValue);
            _rateCarry -= count;
            EmitNew(count, localToWorld);
            foreach (var burst in Bursts ?? [])
            {
                if (burst.Time >= from && burst.Time < to)
                {
                    EmitNew(burst.Count, localToWorld);
                }
            }

            left -= span;
            _playback = to;
            if (!ends)
            {
                break;
            }

            if (Looping)
            {
                _playback = 0f;
            }
            else
            {
                _emitting = false;
            }
        }
    }

    private void EmitNew(int count, in Matrix3x2 localToWorld)
    {
        if (count <= 0)
        {
            return;
        }

        if (_particles.Length != _maxParticles)
        {
            _particles = new Particle[_maxParticles];
        }

        var random = _random ??= new GameRandom(RandomSeed != 0 ? RandomSeed : World.Random.Range(int.MinValue, int.MaxValue));
        var room = Math.Min(count, _maxParticles - _count);
        var world = SimulationSpace == ParticleSimulationSpace.World;
        for (var i = 0; i < room; i++)
        {
            var (position, direction) = SampleShape(random);
            if (world)
            {
                position = Vector2.Transform(position, localToWorld);
                var turned = Vector2.TransformNormal(direction, localToWorld);
                var length = turned.Length();
                direction = length > 0f ? turned / length : direction;
            }

            _particles[_count++] = new Particle
            {
                Position = position,
                Velocity = direction * StartSpeed.Pick(random),
                Lifetime = MathF.Max(StartLifetime.Pick(random), 1e-4f),
                Size = StartSize.Pick(random),
                Rotation = StartRotation.Pick(random),
                Color = StartColor.Pick(random),
            };
        }
    }

    private (Vector2 Position, Vector2 Direction) SampleShape(GameRandom random)
    {
        switch (Shape)
        {
            case ParticleShape.Circle:
                var inside = random.InsideUnitCircle();
                var distance = inside.Length();
                var outward = distance > 1e-4f ? inside / distance : random.OnUnitCircle();
                return (inside * ShapeRadius, outward);
            case ParticleShape.Cone:
                var angle = random.Range(-ConeAngle, ConeAngle) * Mathx.Deg2Rad;
                var (sin, cos) = MathF.SinCos(angle);
                var across = ShapeRadius > 0f ? random.Range(-ShapeRadius, ShapeRadius) : 0f;
                return (new Vector2(0f, across), new Vector2(cos, sin));
            default:
                return (Vector2.Zero, random.OnUnitCircle());
        }
    }
}
