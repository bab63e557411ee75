using System.Numerics;

namespace Deepwake.Engine.Tweens;

/// <summary>Tweens started from what they move: <c>transform.TweenMove(to, 0.2f).SetEase(Ease.OutBack)</c>.</summary>
public static class TweenExtensions
{
    /// <summary>The world's tween service.</summary>
    public static TweenService Tweens(this World world) => world.GetService<TweenService>();

    /// <inheritdoc cref="TweenService.Move(Transform, Vector3, float)"/>
    public static Tween TweenMove(this Transform t, Vector3 to, float duration) => Of(t).Move(t, to, duration);

    /// <inheritdoc cref="TweenService.MoveLocal(Transform, Vector3, float)"/>
    public static Tween TweenMoveLocal(this Transform t, Vector3 to, float duration) => Of(t).MoveLocal(t, to, duration);

    /// <inheritdoc cref="TweenService.MoveX(Transform, float, float)"/>
    public static Tween TweenMoveX(this Transform t, float to, float duration) => Of(t).MoveX(t, to, duration);

    /// <inheritdoc cref="TweenService.MoveY(Transform, float, float)"/>
    public static Tween TweenMoveY(this Transform t, float to, float duration) => Of(t).MoveY(t, to, duration);

    /// <inheritdoc cref="TweenService.Scale(Transform, Vector3, float)"/>
    public static Tween TweenScale(this Transform t, Vector3 to, float duration) => Of(t).Scale(t, to, duration);

    /// <inheritdoc cref="TweenService.Scale(Transform, float, float)"/>
    public static Tween TweenScale(this Transform t, float to, float duration) => Of(t).Scale(t, to, duration);

    /// <inheritdoc cref="TweenService.Rotate(Transform, float, float)"/>
    public static Tween TweenRotate(this Transform t, float degrees, float duration) => Of(t).Rotate(t, degrees, duration);

    /// <inheritdoc cref="TweenService.PunchPosition(Transform, Vector3, float, int, float)"/>
    public static Tween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Of(t).PunchPosition(t, punch, duration, vibrato, elasticity);

    /// <inheritdoc cref="TweenService.PunchScale(Transform, Vector3, float, int, float)"/>
    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Of(t).PunchScale(t, punch, duration, vibrato, elasticity);

    /// <inheritdoc cref="TweenService.ShakePosition(Transform, float, float, int, float, bool)"/>
    public static Tween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Of(t).ShakePosition(t, duration, strength, vibrato, randomness, fadeOut);

    /// <inheritdoc cref="TweenService.ShakeScale(Transform, float, float, int, float, bool)"/>
    public static Tween TweenShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Of(t).ShakeScale(t, duration, strength, vibrato, randomness, fadeOut);

    /// <inheritdoc cref="TweenService.Color(SpriteRenderer, Color, float)"/>
    public static Tween TweenColor(this SpriteRenderer r, Color to, float duration) => r.World.Tweens().Color(r, to, duration);

    /// <inheritdoc cref="TweenService.Fade(SpriteRenderer, float, float)"/>
    public static Tween TweenFade(this SpriteRenderer r, float alpha, float duration) => r.World.Tweens().Fade(r, alpha, duration);

    /// <summary>Kills every tween of this object (its transform, renderers and anything tied to it).</summary>
    public static int KillTweens(this SceneObject obj, bool complete = false) => obj.World.Tweens().Kill(obj, complete);

    /// <summary>Kills the tweens of this transform.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Of(t).Kill(t, complete);

    /// <summary>Kills the tweens of this renderer (its colour and alpha).</summary>
    public static int KillTweens(this SpriteRenderer r, bool complete = false) => r.World.Tweens().Kill(r, complete);

    private static TweenService Of(Transform t) => t.SceneObject.World.Tweens();
}
