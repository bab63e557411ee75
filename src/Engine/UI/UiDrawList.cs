namespace Deepwake.Engine.UI;

/// <summary>One textured rectangle of the UI pass: a texel rectangle stretched over a destination in canvas pixels.</summary>
/// <remarks>A null texture is a solid rectangle in <see cref="Color"/>.</remarks>
public readonly record struct UiQuad(Texture? Texture, RectInt Source, UiRect Destination, Color Color);

/// <summary>The quads of the UI pass in drawing order (later ones on top); reused from frame to frame.</summary>
public sealed class UiDrawList
{
    private UiQuad[] _quads = new UiQuad[256];

    public int Count { get; private set; }

    public ReadOnlySpan<UiQuad> Quads => _quads.AsSpan(0, Count);

    public ref readonly UiQuad this[int index] => ref _quads[index];

    public void Add(in UiQuad quad)
    {
        if (Count == _quads.Length)
        {
            Array.Resize(ref _quads, _quads.Length * 2);
        }

        _quads[Count++] = quad;
    }

    public void Add(Texture? texture, RectInt source, UiRect destination, Color color) => Add(new UiQuad(texture, source, destination, color));

    public void Clear() => Count = 0;
}
