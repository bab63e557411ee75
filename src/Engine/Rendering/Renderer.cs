using System.Numerics;

namespace Deepwake.Engine;

/// <summary>
/// Base of everything drawn in the world: sorting layer and order, material and colour. While enabled it
/// is listed with the world's <see cref="RenderWorld"/>, which asks it for its quads every drawn frame.
/// </summary>
public abstract class Renderer : Component
{
    private string _sortingLayer = SortingLayers.DefaultName;
    private RenderWorld? _render;

    // Slot in the render world's list, and the layer name resolved to its index (-1: not yet).
    internal int RenderSlot = -1;
    internal int LayerIndex = -1;

    /// <summary>Name of the sorting layer; layers draw in the order of the sorting-layer table.</summary>
    public string SortingLayer
    {
        get => _sortingLayer;
        set
        {
            _sortingLayer = value;
            LayerIndex = -1;
        }
    }

    /// <summary>Order within the sorting layer; higher draws on top (kept within −32768..32767).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Tint multiplied with the picture; alpha fades it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The material; swap it for <see cref="Material.Flash"/> to flash.</summary>
    public Material Material { get; set; } = Material.Default;

    /// <summary>Adds this renderer's quads to the frame.</summary>
    protected internal abstract void Collect(DrawListBuilder builder);

    protected sealed override void OnEnable()
    {
        (_render ??= World.GetService<RenderWorld>()).Add(this);
        OnRendererEnable();
    }

    protected sealed override void OnDisable()
    {
        _render?.Remove(this);
        OnRendererDisable();
    }

    /// <summary>Runs after the renderer joined the drawing (engine renderers that also simulate, such as particles).</summary>
    private protected virtual void OnRendererEnable()
    {
    }

    /// <summary>Runs after the renderer left the drawing.</summary>
    private protected virtual void OnRendererDisable()
    {
    }

    /// <summary>The plane part of the transform's world matrix.</summary>
    protected Matrix3x2 LocalToWorld2D() => Transform.LocalToWorld2D();
}

/// <summary>The plane part of a transform, for everything that draws or lays out on the plane.</summary>
internal static class PlaneTransform
{
    /// <summary>The transform's world matrix without its depth: x and y axes and the position in the plane.</summary>
    public static Matrix3x2 LocalToWorld2D(this Transform transform)
    {
        var m = transform.LocalToWorld;
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
    }
}
