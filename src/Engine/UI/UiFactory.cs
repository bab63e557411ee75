using System.Numerics;

namespace Deepwake.Engine.UI;

/// <summary>
/// Builds canvases and ready-wired widgets in the skin given, else the world's (<see cref="UiSkin.Of"/>).
/// Every widget is created centred in its parent with the given size; move it with its
/// <see cref="RectTransform"/>. Works on templates too.
/// </summary>
public static class UiFactory
{
    /// <summary>A screen-space canvas at the root of the active scene.</summary>
    public static Canvas CreateCanvas(World world, string name, int sortOrder = 0)
    {
        var obj = world.CreateObject(name);
        RectTransform.Of(obj);
        var canvas = (Canvas)obj.AddComponent(new Canvas());
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty UI object under <paramref name="parent"/>.</summary>
    public static RectTransform CreateObject(RectTransform parent, string name)
    {
        var obj = parent.SceneObject.AddChild(name);
        return RectTransform.Of(obj);
    }

    /// <summary>A plain box stretched over its parent (a panel's background).</summary>
    public static Image CreatePanel(RectTransform parent, string name, UiSkin? skin = null)
    {
        var rect = CreateObject(parent, name);
        rect.Stretch();
        return (Image)rect.SceneObject.AddComponent(new Image { Color = (skin ?? UiSkin.Of(parent.World)).Panel });
    }

    /// <summary>An image of <paramref name="sprite"/> (null: a plain box) at the given size.</summary>
    public static Image CreateImage(RectTransform parent, string name, Sprite? sprite, Vector2 size)
    {
        var rect = CreateObject(parent, name);
        rect.SizeDelta = size;
        return (Image)rect.SceneObject.AddComponent(new Image { Sprite = sprite });
    }

    /// <summary>A label in the skin's text colour.</summary>
    public static Text CreateText(RectTransform parent, string name, string value, Vector2 size, TextAnchor alignment = TextAnchor.UpperLeft, UiSkin? skin = null)
    {
        var rect = CreateObject(parent, name);
        rect.SizeDelta = size;
        return (Text)rect.SceneObject.AddComponent(new Text { Value = value, Alignment = alignment, Color = (skin ?? UiSkin.Of(parent.World)).Text });
    }

    /// <summary>A button with a background and a centred label.</summary>
    public static Button CreateButton(RectTransform parent, string name, string label, Vector2 size, UiSkin? skin = null) =>
        Wire(parent, name, label, size, new Button(), skin ?? UiSkin.Of(parent.World));

    /// <summary>A touch button of the play screen with a label.</summary>
    public static OnScreenButton CreateOnScreenButton(RectTransform parent, string name, string label, Vector2 size, UiSkin? skin = null) =>
        Wire(parent, name, label, size, new OnScreenButton(), skin ?? UiSkin.Of(parent.World));

    /// <summary>A left-to-right slider: background, fill and handle.</summary>
    public static Slider CreateSlider(RectTransform parent, string name, Vector2 size, UiSkin? skin = null)
    {
        skin ??= UiSkin.Of(parent.World);
        var rect = CreateObject(parent, name);
        rect.SizeDelta = size;
        var background = CreateObject(rect, "Background");
        background.Stretch(0f, size.Y * 0.3f, 0f, size.Y * 0.3f);
        background.SceneObject.AddComponent(new Image { Color = skin.Widget });

        var fillArea = CreateObject(rect, "Fill Area");
        fillArea.Stretch(0f, size.Y * 0.3f, 0f, size.Y * 0.3f);
        var fill = CreateObject(fillArea, "Fill");
        fill.SceneObject.AddComponent(new Image { Color = skin.Fill });

        var handleArea = CreateObject(rect, "Handle Area");
        handleArea.Stretch(2f, 0f, 2f, 0f);
        var handle = CreateObject(handleArea, "Handle");
        handle.SizeDelta = new Vector2(4f, 0f);
        var handleImage = (Image)handle.SceneObject.AddComponent(new Image { Color = skin.Handle });

        return (Slider)rect.SceneObject.AddComponent(new Slider
        {
            FillRect = fill,
            HandleRect = handle,
            TargetGraphic = handleImage,
            Colors = skin.Colors,
        });
    }

    /// <summary>A check box with a label to its right.</summary>
    public static Toggle CreateToggle(RectTransform parent, string name, string label, Vector2 size, UiSkin? skin = null)
    {
        skin ??= UiSkin.Of(parent.World);
        var rect = CreateObject(parent, name);
        rect.SizeDelta = size;
        var box = CreateObject(rect, "Background");
        box.AnchorMin = box.AnchorMax = box.Pivot = new Vector2(0f, 0.5f);
        box.SizeDelta = new Vector2(size.Y, size.Y);
        var boxImage = (Image)box.SceneObject.AddComponent(new Image { Color = skin.Widget });
        var check = CreateObject(box, "Checkmark");
        check.Stretch(3f, 3f, 3f, 3f);
        var checkImage = (Image)check.SceneObject.AddComponent(new Image { Color = skin.Fill });

        var text = CreateObject(rect, "Label");
        text.Stretch(size.Y + 4f, 0f, 0f, 0f);
        text.SceneObject.AddComponent(new Text { Value = label, Alignment = TextAnchor.MiddleLeft, Color = skin.Text, Wrap = false });

        return (Toggle)rect.SceneObject.AddComponent(new Toggle { TargetGraphic = boxImage, Checkmark = checkImage, Colors = skin.Colors, IsOn = true });
    }

    /// <summary>A dropdown with a caption and an arrow; its list opens in the same skin.</summary>
    public static Dropdown CreateDropdown(RectTransform parent, string name, Vector2 size, IEnumerable<string> options, UiSkin? skin = null)
    {
        skin ??= UiSkin.Of(parent.World);
        var rect = CreateObject(parent, name);
        rect.SizeDelta = size;
        var background = (Image)rect.SceneObject.AddComponent(new Image { Color = skin.Widget });
        var caption = CreateObject(rect, "Label");
        caption.Stretch(4f, 0f, 12f, 0f);
        var captionText = (Text)caption.SceneObject.AddComponent(new Text { Alignment = TextAnchor.MiddleLeft, Color = skin.Text, Wrap = false });
        var arrow = CreateObject(rect, "Arrow");
        arrow.Stretch(size.X - 10f, 0f, 2f, 0f);
        arrow.SceneObject.AddComponent(new Text { Value = "v", Alignment = TextAnchor.MiddleCenter, Color = skin.Text, Wrap = false });

        var dropdown = new Dropdown { TargetGraphic = background, CaptionText = captionText, Colors = skin.Colors, Skin = skin };
        dropdown.Options.AddRange(options);
        dropdown.RefreshShownValue();
        return (Dropdown)rect.SceneObject.AddComponent(dropdown);
    }

    /// <summary>A round touch stick: a base of <paramref name="diameter"/> pixels and a handle travelling to its rim.</summary>
    public static OnScreenStick CreateStick(RectTransform parent, string name, float diameter, float handleDiameter, UiSkin? skin = null)
    {
        skin ??= UiSkin.Of(parent.World);
        var rect = CreateObject(parent, name);
        rect.SizeDelta = new Vector2(diameter);
        rect.SceneObject.AddComponent(new Image { Sprite = UiSprites.Disc((int)diameter), Color = skin.Widget with { A = 0.6f } });
        var handle = CreateObject(rect, "Handle");
        handle.SizeDelta = new Vector2(handleDiameter);
        handle.SceneObject.AddComponent(new Image { Sprite = UiSprites.Disc((int)handleDiameter), Color = skin.Handle, RaycastTarget = false });
        return (OnScreenStick)rect.SceneObject.AddComponent(new OnScreenStick { Handle = handle, Radius = (diameter - handleDiameter) * 0.5f });
    }

    private static T Wire<T>(RectTransform parent, string name, string label, Vector2 size, T button, UiSkin skin)
        where T : Button
    {
        var rect = CreateObject(parent, name);
        rect.SizeDelta = size;
        var background = (Image)rect.SceneObject.AddComponent(new Image { Color = skin.Widget });
        var text = CreateObject(rect, "Label");
        text.Stretch();
        text.SceneObject.AddComponent(new Text { Value = label, Alignment = TextAnchor.MiddleCenter, Color = skin.Text, Wrap = false });
        button.TargetGraphic = background;
        button.Colors = skin.Colors;
        return (T)rect.SceneObject.AddComponent(button);
    }
}

/// <summary>Small generated sprites for the default skin.</summary>
public static class UiSprites
{
    /// <summary>A new white filled circle of the given pixel diameter.</summary>
    public static Sprite Disc(int diameter)
    {
        diameter = Math.Max(1, diameter);
        var pixels = new uint[diameter * diameter];
        var r = diameter * 0.5f;
        for (var y = 0; y < diameter; y++)
        {
            for (var x = 0; x < diameter; x++)
            {
                var dx = x + 0.5f - r;
                var dy = y + 0.5f - r;
                pixels[(y * diameter) + x] = (dx * dx) + (dy * dy) <= r * r ? 0xFFFFFFFFu : 0u;
            }
        }

        var name = "disc" + diameter.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new Sprite(name, new Texture(name, diameter, diameter, pixels), new RectInt(0, 0, diameter, diameter), new Vector2(0.5f));
    }
}
