namespace Deepwake.Engine;

/// <summary>One picture of a <see cref="LayeredSpriteRenderer"/>. Kept to 16 bytes: every wall block copies a row of them.</summary>
public struct SpriteLayer
{
    /// <summary>The picture; null draws nothing.</summary>
    public Sprite? Sprite;

    /// <summary>Order within the renderer's sorting layer, added to the renderer's own order.</summary>
    public short SortingOrder;

    /// <summary>Layers of one group are shown and hidden together.</summary>
    public short Group;

    /// <summary>Drawn while set.</summary>
    public bool Shown;
}

/// <summary>
/// Draws several sprites at its object's transform, each with its own order and shown or hidden on its own or by
/// group. One renderer stands in for a row of child objects of one sprite each, so objects that show one of many
/// looks (wall blocks) cost one object rather than one per look.
/// </summary>
public sealed class LayeredSpriteRenderer : Renderer
{
    /// <summary>The pictures, drawn in this order where their sort orders are equal.</summary>
    public SpriteLayer[] Layers = [];

    /// <summary>True when any layer of <paramref name="group"/> is shown.</summary>
    public bool IsGroupShown(int group)
    {
        var layers = Layers;
        for (var i = 0; i < layers.Length; i++)
        {
            if (layers[i].Group == group && layers[i].Shown)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Shows or hides every layer of <paramref name="group"/>; false when the group has no layer.</summary>
    public bool SetGroupShown(int group, bool shown)
    {
        var found = false;
        var layers = Layers;
        for (var i = 0; i < layers.Length; i++)
        {
            if (layers[i].Group == group)
            {
                layers[i].Shown = shown;
                found = true;
            }
        }

        return found;
    }

    /// <summary>Hides every layer.</summary>
    public void HideAll()
    {
        var layers = Layers;
        for (var i = 0; i < layers.Length; i++)
        {
            layers[i].Shown = false;
        }
    }

    protected internal override void Collect(DrawListBuilder builder)
    {
        var layers = Layers;
        if (layers.Length == 0 || Color.A <= 0f)
        {
            return;
        }

        var matrix = LocalToWorld2D();
        for (var i = 0; i < layers.Length; i++)
        {
            ref readonly var layer = ref layers[i];
            if (layer.Shown && layer.Sprite is { } sprite)
            {
                builder.SetOrder(SortingOrder + layer.SortingOrder);
                builder.AddSprite(sprite, matrix, false, false, Color);
            }
        }
    }
}
