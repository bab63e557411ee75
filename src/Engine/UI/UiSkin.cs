namespace Deepwake.Engine.UI;

/// <summary>The colours the UI factory builds widgets with.</summary>
public sealed record UiSkin
{
    /// <summary>Deep-sea blues with a pale text colour.</summary>
    public static UiSkin Default { get; } = new();

    public Color Panel { get; init; } = new(0.06f, 0.1f, 0.18f, 0.94f);

    public Color Widget { get; init; } = new(0.16f, 0.26f, 0.4f);

    public Color Accent { get; init; } = new(0.27f, 0.55f, 0.7f);

    public Color Fill { get; init; } = new(0.35f, 0.78f, 0.86f);

    public Color Handle { get; init; } = new(0.92f, 0.9f, 0.82f);

    public Color Text { get; init; } = new(0.95f, 0.95f, 0.9f);

    /// <summary>Looks of the widgets' backgrounds.</summary>
    public ColorBlock Colors { get; init; } = ColorBlock.Default;

    /// <summary>Inner margin of boxes and lists, in canvas pixels.</summary>
    public float Padding { get; init; } = 2f;
}
