/*
 * Gives the UI tests a world they can drive frame by frame. Input set on Source is only seen when
 * a frame runs, so the mouse and key helpers change the source and then call Tick. The constructor
 * connects the source, renderer, event system and canvas and runs a first frame, so a test starts
 * with a running UI. Dispose ends the world, and Counter serves tests that only need to know how
 * often a listener ran.
 */
using System.Numerics;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;

namespace Deepwake.Engine.Tests.UI;

/// <summary>A headless world with a virtual mouse, keyboard, pads and touchscreen, a recording renderer, and one canvas shown at 1:1 scale.</summary>
internal sealed class UiRig : IDisposable
{
    public const int Width = 320;
    public const int Height = 180;

    public UiRig(int width = Width, int height = Height)
    {
        Source = new VirtualInputSource { HasTouchscreen = true };
        // The fixed seed keeps runs repeatable, and rethrowing makes an exception in the world
        // fail the test.
        World = new World(new WorldOptions { Seed = 1, RethrowExceptions = true, InputSource = Source });
        Render = RenderWorld.Install(World, new RenderSettings { VirtualWidth = width, VirtualHeight = height, PixelPerfect = false });
        // Window and virtual size are equal, so pointer pixels and canvas units are the same
        // numbers.
        Render.SetWindowSize(width, height);
        // Backend is set by its property initializer, which runs before this constructor body.
        Render.Backend = Backend;
        Events = World.GetService<EventSystem>();
        Canvas = UiFactory.CreateCanvas(World, "Canvas");
        // Parks the mouse outside the canvas, so no widget is hovered until a test moves it.
        Source.MoveMouse(new Vector2(-100f));
        Tick();
    }

    public VirtualInputSource Source { get; }

    public World World { get; }

    public EventSystem Events { get; }

    public RenderWorld Render { get; }

    public RecordingRenderBackend Backend { get; } = new();

    public Canvas Canvas { get; }

    public RectTransform Root => Canvas.RectTransform;

    public void Tick(int frames = 1) => World.Run(frames);

    /// <summary>A button placed with its top-left corner at (x, y).</summary>
    public Button Button(string name, float x, float y, float width = 40f, float height = 16f, RectTransform? parent = null)
    {
        var button = UiFactory.CreateButton(parent ?? Root, name, name, new Vector2(width, height));
        Place(button.RectTransform, x, y);
        return button;
    }

    public static void Place(RectTransform rect, float x, float y)
    {
        // With anchors and pivot at zero, the anchored position is the distance of the rect's
        // top-left corner from its parent's.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
    }

    public void MoveMouse(float x, float y)
    {
        Source.MoveMouse(new Vector2(x, y));
        Tick();
    }

    public void MouseDown(float x, float y)
    {
        Source.MoveMouse(new Vector2(x, y));
        Source.SetMouseButton(MouseButton.Left, true);
        Tick();
    }

    public void MouseUp(float x, float y)
    {
        Source.MoveMouse(new Vector2(x, y));
        Source.SetMouseButton(MouseButton.Left, false);
        Tick();
    }

    public void Click(float x, float y)
    {
        // Press and release need a frame each, otherwise the UI would only see the button's final
        // state.
        MouseDown(x, y);
        MouseUp(x, y);
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public void Tap(KeyCode key)
    {
        Source.Press(key);
        Tick();
        Source.Release(key);
        Tick();
    }

    /// <summary>Presses and releases a pad button over two frames.</summary>
    public void Tap(GamepadButton button)
    {
        Source.SetButton(0, button, true);
        Tick();
        Source.SetButton(0, button, false);
        Tick();
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Counts calls of a UI event's listener.</summary>
internal sealed class Counter
{
    public int Count { get; private set; }

    public void Hit() => Count++;
}
