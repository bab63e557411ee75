using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>
/// A ground smash: a row of <see cref="MaxSmashCount"/> effects of pool id <see cref="ıd"/>, one every 0.12 s, marching
/// from <see cref="firepoint"/> toward where the gun on the same object last saw its target. With no sight yet there
/// is nowhere to smash toward, and nothing happens.
/// </summary>
#pragma warning disable CS8981 // The lower-case name is the game's own.
public sealed class smash : Component
#pragma warning restore CS8981
{
    /// <summary>Seconds between two effects of the row.</summary>
    public const float Interval = 0.12f;

    /// <summary>Distance between two effects, in steps along the row.</summary>
    public const float Stride = 3.5f;

    /// <summary>The point of the last smash.</summary>
    public Vector2 vec;

    /// <summary>Pool id of one effect.</summary>
    public int ıd;

    /// <summary>Effects in a row.</summary>
    public int MaxSmashCount;

    /// <summary>Not consulted.</summary>
    public float Size;

    /// <summary>Where the row starts.</summary>
    public Transform? firepoint;

    private int _left;
    private Vector2 _at;
    private Vector2 _step;
    private double _nextAt;

    /// <summary>Effects of the row under way still to come.</summary>
    public int Pending => _left;

    /// <summary>Starts a row toward the gun's last sight of its target (bound in content).</summary>
    public void Smash() => Sma();

    /// <summary>The row: the first effect now, the others one by one.</summary>
    public void Sma()
    {
        if (GetComponent<gun>() is not { HasHitpoint: true } sight || MaxSmashCount <= 0)
        {
            return;
        }

        vec = sight.hitpoint;
        _step = Mathx.Normalize(vec - Transform.Position2D) * Stride;
        _at = firepoint is not null ? firepoint.Position2D : Transform.Position2D;
        _left = MaxSmashCount;
        _nextAt = Time.Elapsed;
        Update();
    }

    protected override void OnDisable() => _left = 0;

    protected override void Update()
    {
        var now = Time.Elapsed;
        while (_left > 0 && now >= _nextAt)
        {
            Util.CreatePool(ıd, _at, Vector3.Zero);
            _at += _step;
            _left--;
            _nextAt += Interval;
        }
    }
}
