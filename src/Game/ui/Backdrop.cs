using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>A fish of a backdrop: swims across at its speed with a gentle bob and comes back in from the other side.</summary>
public sealed class Fish : Component
{
    /// <summary>Units a second; negative swims left.</summary>
    public float Speed = 1f;

    /// <summary>The span it swims across, in world x; past one end it comes in at the other.</summary>
    public Vector2 Span = new(-24f, 24f);

    public float BobHeight = 0.2f;

    public float BobSpeed = 2f;

    private SpriteRenderer? _renderer;
    private float _baseY;
    private float _phase;

    protected override void Start()
    {
        _renderer = GetComponentInChildren<SpriteRenderer>();
        _baseY = Transform.Position.Y;
        _phase = Transform.Position.X;
        if (_renderer is not null)
        {
            _renderer.FlipX = Speed < 0f;
        }
    }

    protected override void Update()
    {
        var p = Transform.Position;
        var x = p.X + (Speed * Time.DeltaTime);
        if (Speed > 0f && x > Span.Y)
        {
            x = Span.X;
        }
        else if (Speed < 0f && x < Span.X)
        {
            x = Span.Y;
        }

        Transform.Position = new Vector3(x, _baseY + (MathF.Sin(((float)Time.Elapsed * BobSpeed) + _phase) * BobHeight), p.Z);
    }
}

/// <summary>Leans back and forth like kelp in a current.</summary>
public sealed class KelpSway : Component
{
    public float Degrees = 6f;

    public float Speed = 1.3f;

    public float Phase;

    protected override void Update() =>
        Transform.LocalRotation = Rotations.FromAngle(MathF.Sin(((float)Time.Elapsed * Speed) + Phase) * Degrees);
}

/// <summary>Breathes its sprite's opacity between two values, like light through moving water.</summary>
public sealed class LightPulse : Component
{
    public Vector2 Alpha = new(0.4f, 1f);

    public float Speed = 0.7f;

    public float Phase;

    private SpriteRenderer? _renderer;

    protected override void Start() => _renderer = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (_renderer is null)
        {
            return;
        }

        var t = (MathF.Sin(((float)Time.Elapsed * Speed) + Phase) + 1f) / 2f;
        _renderer.Color = _renderer.Color.WithAlpha(Alpha.X + ((Alpha.Y - Alpha.X) * t));
    }
}
