/*
 * Runs one UI frame repeatedly against a recording render backend with scripted mouse input. Setup
 * builds the widgets once and then calls Frame 60 times, so first-time work is done before
 * measuring starts. Frame is both warm-up step and measured body: it derives the mouse position,
 * button state and dial fill from one shared counter, then ticks and draws. Each run therefore
 * carries on from the state the last one left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;

namespace Deepwake.Bench;

/// <summary>
/// A HUD and a settings menu on two canvases: 40 buttons with labels, 8 sliders, 8 radial dials, a stick,
/// a mouse sweeping over the buttons. One frame of UI work: layout, hit-testing and event routing (inside
/// <see cref="World.Tick"/>), and drawing into the overlay.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private World _world = null!;
    private VirtualInputSource _source = null!;
    private Image[] _dials = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _source = new VirtualInputSource();
        _world = new World(new WorldOptions { Seed = 1, InputSource = _source });
        var render = RenderWorld.Install(_world, new RenderSettings());
        render.Backend = new RecordingRenderBackend();
        render.SetWindowSize(1280, 720);

        var hud = UiFactory.CreateCanvas(_world, "Hud").RectTransform;
        _dials = new Image[8];
        for (var i = 0; i < _dials.Length; i++)
        {
            var dial = UiFactory.CreateImage(hud, "Dial", UiSprites.Disc(24), new Vector2(24));
            Place(dial.RectTransform, 8 + (i * 28), 8);
            dial.Type = ImageType.Filled;
            dial.FillMethod = FillMethod.Radial360;
            _dials[i] = dial;
        }

        Place(UiFactory.CreateStick(hud, "Stick", 64, 24).RectTransform, 20, 280);

        var menu = UiFactory.CreateCanvas(_world, "Menu", 1).RectTransform;
        var panel = UiFactory.CreatePanel(menu, "Panel").RectTransform;
        panel.Stretch(200, 20, 40, 20);
        for (var i = 0; i < 40; i++)
        {
            // Four columns, filled row by row: button 5 is column 1 of row 1, at (100, 22). The
            // tenth row starts at 166, which keeps the buttons short of the sliders at 190.
            Place(UiFactory.CreateButton(panel, "Button", "Button " + i, new Vector2(90, 14)).RectTransform, 4 + (i % 4 * 96), 4 + (i / 4 * 18));
        }

        for (var i = 0; i < 8; i++)
        {
            Place(UiFactory.CreateSlider(panel, "Slider", new Vector2(180, 10)).RectTransform, 4 + (i % 2 * 196), 190 + (i / 2 * 16));
        }

        for (var i = 0; i < 60; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame()
    {
        _frame++;
        // The sweep wraps inside x 420 to 1179 and y 60 to 439.
        _source.MoveMouse(new Vector2(420 + (_frame * 7 % 760), 60 + (_frame * 3 % 380)));
        // Held for four frames, released for four, so presses and releases keep occurring.
        _source.SetMouseButton(MouseButton.Left, _frame % 8 < 4);
        for (var i = 0; i < _dials.Length; i++)
        {
            _dials[i].FillAmount = ((_frame + (i * 5)) % 60) / 60f;
        }

        _world.Tick(1d / 60d);
        _world.Draw();
    }

    private static void Place(RectTransform rect, float x, float y)
    {
        // With anchors and pivot all zero, the position below is an offset from one corner of the
        // parent.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
    }
}
