using Deepwake.Engine;
using Deepwake.Engine.Patterns;

namespace Deepwake.Game;

/// <summary>
/// Hands the scene's pool to the bullet patterns: enemy bullets are pool entries like every other spawned object, so the
/// level pre-fills them and a fight makes none. A bullet whose template the catalogue does not hold is made by the
/// patterns themselves.
/// </summary>
public sealed class PatternPool : Component, IBulletSource
{
    public SceneObject? Take(SceneObject template) =>
        ObjectPool.instance is { } pool && pool.TryGetPooledCopy(template, out var copy) ? copy : null;

    protected override void OnEnable() => World.GetService<PatternBullets>().Source = this;

    protected override void OnDisable()
    {
        var bullets = World.GetService<PatternBullets>();
        if (ReferenceEquals(bullets.Source, this))
        {
            bullets.Source = null;
        }
    }
}
