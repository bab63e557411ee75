using System.Numerics;
using System.Runtime.CompilerServices;

namespace Deepwake.Engine.Tweens;

/// <summary>
/// Reads and writes the value a tween moves, packed as a <see cref="Vector4"/>: a property of the transform or
/// renderer in <see cref="TweenCore.Target"/>, or whatever a getter and a setter reach. One instance serves every
/// tween of its kind, so a tween holds no more than a reference to it.
/// </summary>
internal abstract class TweenAccessor
{
    public abstract Vector4 Get(TweenCore core);

    public abstract void Set(TweenCore core, Vector4 value);

    /// <summary>The end an absolute tween heads for from <paramref name="start"/>: the given one, or the short way round for angles.</summary>
    public virtual Vector4 Toward(Vector4 start, Vector4 end) => end;
}

/// <summary>A value of the tweened transform.</summary>
internal abstract class TransformAccessor : TweenAccessor
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected static Transform Of(TweenCore core) => (Transform)core.Target!;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);
}

internal sealed class PositionAccessor : TransformAccessor
{
    public static readonly PositionAccessor Instance = new();

    public override Vector4 Get(TweenCore core) => new(Of(core).Position, 0f);

    public override void Set(TweenCore core, Vector4 value) => Of(core).Position = AsVector3(value);
}

/// <summary>The local position: moves, punches and shakes of the position.</summary>
internal sealed class LocalPositionAccessor : TransformAccessor
{
    public static readonly LocalPositionAccessor Instance = new();

    public override Vector4 Get(TweenCore core) => new(Of(core).LocalPosition, 0f);

    public override void Set(TweenCore core, Vector4 value) => Of(core).LocalPosition = AsVector3(value);
}

/// <summary>One axis, x or y, of the world or the local position; the other axes stay.</summary>
internal sealed class PositionAxisAccessor(bool local, bool y) : TransformAccessor
{
    public static readonly PositionAxisAccessor X = new(local: false, y: false);
    public static readonly PositionAxisAccessor Y = new(local: false, y: true);
    public static readonly PositionAxisAccessor LocalX = new(local: true, y: false);
    public static readonly PositionAxisAccessor LocalY = new(local: true, y: true);

    public override Vector4 Get(TweenCore core)
    {
        var t = Of(core);
        var p = local ? t.LocalPosition : t.Position;
        return new Vector4(y ? p.Y : p.X, 0f, 0f, 0f);
    }

    public override void Set(TweenCore core, Vector4 value)
    {
        var t = Of(core);
        var p = local ? t.LocalPosition : t.Position;
        p = y ? p with { Y = value.X } : p with { X = value.X };
        if (local)
        {
            t.LocalPosition = p;
        }
        else
        {
            t.Position = p;
        }
    }
}

/// <summary>The local scale: scale tweens, punches and shakes.</summary>
internal sealed class ScaleAccessor : TransformAccessor
{
    public static readonly ScaleAccessor Instance = new();

    public override Vector4 Get(TweenCore core) => new(Of(core).LocalScale, 0f);

    public override void Set(TweenCore core, Vector4 value) => Of(core).LocalScale = AsVector3(value);
}

/// <summary>The world angle about z, in degrees.</summary>
internal sealed class RotationAccessor : TransformAccessor
{
    public static readonly RotationAccessor Instance = new();

    public override Vector4 Get(TweenCore core) => new(Of(core).Angle, 0f, 0f, 0f);

    public override void Set(TweenCore core, Vector4 value) => Of(core).Angle = value.X;

    public override Vector4 Toward(Vector4 start, Vector4 end) => end with { X = start.X + Mathx.DeltaAngle(start.X, end.X) };
}

/// <summary>The local angle about z, in degrees; x and y are kept.</summary>
internal sealed class LocalRotationAccessor : TransformAccessor
{
    public static readonly LocalRotationAccessor Instance = new();

    public override Vector4 Get(TweenCore core) => new(Of(core).LocalEulerAngles.Z, 0f, 0f, 0f);

    public override void Set(TweenCore core, Vector4 value)
    {
        var t = Of(core);
        var e = t.LocalEulerAngles;
        t.LocalRotation = Rotations.FromEuler(e.X, e.Y, value.X);
    }

    public override Vector4 Toward(Vector4 start, Vector4 end) => end with { X = start.X + Mathx.DeltaAngle(start.X, end.X) };
}

/// <summary>The world Euler angles in degrees.</summary>
internal sealed class EulerAccessor : TransformAccessor
{
    public static readonly EulerAccessor Instance = new();

    public override Vector4 Get(TweenCore core) => new(Of(core).EulerAngles, 0f);

    public override void Set(TweenCore core, Vector4 value) => Of(core).EulerAngles = AsVector3(value);

    public override Vector4 Toward(Vector4 start, Vector4 end) =>
        new(start.X + Mathx.DeltaAngle(start.X, end.X), start.Y + Mathx.DeltaAngle(start.Y, end.Y), start.Z + Mathx.DeltaAngle(start.Z, end.Z), 0f);
}

/// <summary>The colour of the tweened sprite renderer.</summary>
internal sealed class ColorAccessor : TweenAccessor
{
    public static readonly ColorAccessor Instance = new();

    public override Vector4 Get(TweenCore core) => ((SpriteRenderer)core.Target!).Color.ToVector4();

    public override void Set(TweenCore core, Vector4 value) => ((SpriteRenderer)core.Target!).Color = new Color(value.X, value.Y, value.Z, value.W);
}

/// <summary>The alpha of the tweened sprite renderer.</summary>
internal sealed class AlphaAccessor : TweenAccessor
{
    public static readonly AlphaAccessor Instance = new();

    public override Vector4 Get(TweenCore core) => new(((SpriteRenderer)core.Target!).Color.A, 0f, 0f, 0f);

    public override void Set(TweenCore core, Vector4 value)
    {
        var renderer = (SpriteRenderer)core.Target!;
        renderer.Color = renderer.Color with { A = value.X };
    }
}

internal sealed class DelegateAccessor<T> : TweenAccessor
    where T : struct
{
    public static readonly DelegateAccessor<T> Instance = new();

    public override Vector4 Get(TweenCore core) => TweenValue.Pack(((Func<T>)core.Getter!)());

    public override void Set(TweenCore core, Vector4 value) => ((Action<T>)core.Setter!)(TweenValue.Unpack<T>(value));
}

internal sealed class TargetAccessor<TTarget, T> : TweenAccessor
    where TTarget : class
    where T : struct
{
    public static readonly TargetAccessor<TTarget, T> Instance = new();

    public override Vector4 Get(TweenCore core) => TweenValue.Pack(((Func<TTarget, T>)core.Getter!)((TTarget)core.Target!));

    public override void Set(TweenCore core, Vector4 value) => ((Action<TTarget, T>)core.Setter!)((TTarget)core.Target!, TweenValue.Unpack<T>(value));
}

/// <summary>Packs the tweenable value types (float, Vector2, Vector3, Color) into a Vector4 and back.</summary>
internal static class TweenValue
{
    public static Vector4 Pack<T>(T value)
        where T : struct
    {
        if (typeof(T) == typeof(float))
        {
            return new Vector4(Unsafe.As<T, float>(ref value), 0f, 0f, 0f);
        }

        if (typeof(T) == typeof(Vector2))
        {
            return new Vector4(Unsafe.As<T, Vector2>(ref value), 0f, 0f);
        }

        if (typeof(T) == typeof(Vector3))
        {
            return new Vector4(Unsafe.As<T, Vector3>(ref value), 0f);
        }

        if (typeof(T) == typeof(Color))
        {
            return Unsafe.As<T, Color>(ref value).ToVector4();
        }

        throw new NotSupportedException($"Tweens cannot animate {typeof(T).Name}.");
    }

    public static T Unpack<T>(Vector4 v)
        where T : struct
    {
        if (typeof(T) == typeof(float))
        {
            var f = v.X;
            return Unsafe.As<float, T>(ref f);
        }

        if (typeof(T) == typeof(Vector2))
        {
            var v2 = new Vector2(v.X, v.Y);
            return Unsafe.As<Vector2, T>(ref v2);
        }

        if (typeof(T) == typeof(Vector3))
        {
            var v3 = new Vector3(v.X, v.Y, v.Z);
            return Unsafe.As<Vector3, T>(ref v3);
        }

        if (typeof(T) == typeof(Color))
        {
            var c = new Color(v.X, v.Y, v.Z, v.W);
            return Unsafe.As<Color, T>(ref c);
        }

        throw new NotSupportedException($"Tweens cannot animate {typeof(T).Name}.");
    }
}
