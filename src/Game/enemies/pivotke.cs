using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>
/// An aiming pivot: it turns its object (and the gun on it) toward its target, in bursts of aiming and resting of
/// <see cref="Delay"/> seconds each, or all the time with <see cref="autoaim"/>. The target is the player, or an object
/// whose tag is listed in <see cref="Enemys"/> while it is inside the pivot's trigger.
/// </summary>
#pragma warning disable CS8981 // The lower-case name is the game's own.
public sealed class pivotke : Component
#pragma warning restore CS8981
{
    /// <summary>Aiming is on in the current burst.</summary>
    public bool babake;

    /// <summary>What the pivot aims at.</summary>
    public SceneObject? target;

    /// <summary>Seconds of each aiming and each resting phase.</summary>
    public new float Delay;

    /// <summary>Tags of objects that become the target when they enter the pivot's trigger.</summary>
    public List<string> Enemys = new();

    /// <summary>Not consulted.</summary>
    public SceneObject? parent;

    public bool canAim;

    /// <summary>Aim all the time; freezing clears it.</summary>
    public bool autoaim;

    /// <summary>The aim is reversed.</summary>
    public bool Flip;

    private double _switchAt = double.PositiveInfinity;
    private int _playerMiss;

    protected override void Start()
    {
        if (!autoaim)
        {
            babake = true;
            _switchAt = Time.Elapsed + Delay;
        }
    }

    protected override void Update()
    {
        // The burst cycle: aim for a while, rest for as long, for ever.
        var now = Time.Elapsed;
        while (now >= _switchAt)
        {
            babake = !babake;
            _switchAt += Math.Max(Delay, 0.001f);
        }

        if (!target.IsAlive())
        {
            target = World.FindWithTag("Player", ref _playerMiss);
        }

        if (babake || autoaim)
        {
            Aim();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Enemys.Contains(other.SceneObject.Tag))
        {
            target = other.SceneObject;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Enemys.Contains(other.SceneObject.Tag))
        {
            target = null;
        }
    }

    // Its right toward the target while the body faces it (facing mirrors it); never drawn upside down.
    private void Aim()
    {
        if (!target.IsAlive() || !(canAim || autoaim))
        {
            return;
        }

        var here = Transform.Position2D;
        var there = target.Transform.Position2D;
        var d = Mathx.Normalize(Flip ? there - here : here - there);
        var a = MathF.Atan2(d.Y, d.X) * Mathx.Rad2Deg;
        // Turned by 180 about x and then y, a rotation of a about z is one of 180 + a about z.
        Transform.LocalRotation = Rotations.FromAngle(a < -90f || a > 90f ? 180f + a : -a);
    }
}
