using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>
/// Settles a prop where it was spawned: a little off the spawn point, turned either way, and drawn in front of the
/// props that stand behind it (higher up the screen).
/// </summary>
public sealed class SeaFloorProp : Component
{
    /// <summary>Largest distance from the spawn point, in units, along each axis.</summary>
    public Vector2 Scatter = new(0.7f, 0.3f);

    /// <summary>May be shown mirrored.</summary>
    public bool Flip = true;

    private readonly List<SpriteRenderer> _renderers = new();

    protected override void Awake() => SceneObject.GetComponentsInChildren(_renderers, includeInactive: true);

    protected override void OnEnable()
    {
        var random = World.Random;
        var t = Transform;
        t.Position += new Vector3(random.Range(-Scatter.X, Scatter.X), random.Range(-Scatter.Y, Scatter.Y), 0f);
        var flip = Flip && random.Value < 0.5f;
        var order = (int)MathF.Round(-t.Position.Y * 8f);
        foreach (var renderer in _renderers)
        {
            renderer.FlipX = flip;
            if (renderer.SortingLayer == "Objects")
            {
                renderer.SortingOrder = order;
            }
        }
    }
}
