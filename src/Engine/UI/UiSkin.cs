using Deepwake.Engine.Content;

namespace Deepwake.Engine.UI;

/// <summary>
/// The colours the UI factory builds widgets with. The game's look is the data asset "default" (a file
/// under the content folder "assets"); until the content is loaded, or without one, widgets get the plain
/// grey kit of <see cref="Plain"/>.
/// </summary>
[DataAsset]
public sealed record UiSkin
{
    /// <summary>Id of the skin the factory uses when it is given none.</summary>
    public const string DefaultId = "default";

    /// <summary>The plain grey kit, used when the content brings no skin.</summary>
    public static UiSkin Plain { get; } = new();

    /// <summary>Backgrounds of panels and open lists.</summary>
    public Color Panel { get; init; } = new(0.1f, 0.1f, 0.1f, 0.9f);

    /// <summary>Backgrounds of buttons, boxes and slider tracks.</summary>
    public Color Widget { get; init; } = new(0.3f, 0.3f, 0.3f);

    /// <summary>Marks the current choice in an open list.</summary>
    public Color Accent { get; init; } = new(0.45f, 0.45f, 0.45f);

    /// <summary>Slider fills and check marks.</summary>
    public Color Fill { get; init; } = new(0.75f, 0.75f, 0.75f);

    /// <summary>Slider and stick handles.</summary>
    public Color Handle { get; init; } = Color.White;

    /// <summary>Labels.</summary>
    public Color Text { get; init; } = Color.White;

    /// <summary>Looks of the widgets' backgrounds.</summary>
    public ColorBlock Colors { get; init; } = ColorBlock.Default;

    /// <summary>Inner margin of boxes and lists, in canvas pixels.</summary>
    public float Padding { get; init; } = 2f;

    /// <summary>The world's skin: the data asset <see cref="DefaultId"/>, else <see cref="Plain"/>.</summary>
    public static UiSkin Of(World world) =>
        world.GetService<AssetDatabase>().TryGet<UiSkin>(DefaultId, out var skin) ? skin : Plain;
}
