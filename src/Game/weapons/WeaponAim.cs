using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>
/// Holds the weapon toward the aim cursor: turns its object about the diver's shoulder to the cursor and mirrors it
/// top to bottom while the cursor is on the left, so the weapon is never drawn upside down and changes hands with the
/// diver's facing.
/// </summary>
public sealed class WeaponAim : Component
{
    /// <summary>The cursor aimed at; the scene's aim cursor when not authored.</summary>
    public Cursor? cursor;

    /// <summary>The z angle the weapon points at, degrees.</summary>
    public float angle;

    private int _cursorMiss;

    /// <summary>Turns to the cursor now (a shot about to leave).</summary>
    public void AimNow()
    {
        if (!cursor.IsAlive())
        {
            cursor = World.FindObjectOfType<Cursor>(ref _cursorMiss);
            if (cursor is null)
            {
                return;
            }
        }

        var offset = cursor.Transform.Position2D - Transform.Position2D;
        if (offset.LengthSquared() < 1e-8f)
        {
            return;
        }

        angle = Ricochet.AngleOf(offset);
        Transform.Rotation = Rotations.FromAngle(angle);
        var scale = Transform.LocalScale;
        var side = offset.X < 0f ? -1f : 1f;
        if (scale.Y != side * MathF.Abs(scale.Y))
        {
            Transform.LocalScale = new Vector3(scale.X, side * MathF.Abs(scale.Y), scale.Z);
        }
    }

    protected override void Update() => AimNow();
}
