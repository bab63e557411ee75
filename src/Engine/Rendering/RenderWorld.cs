namespace Deepwake.Engine;

/// <summary>
/// The world's drawing: renderers and cameras register while enabled; on every <see cref="World.Draw"/>
/// it builds the main camera's draw list (culled, sorted by layer, order and a stable tie-break), then
/// the screen-space overlay, and hands both to the <see cref="Backend"/>.
/// </summary>
public sealed class RenderWorld : IWorldService<RenderWorld>, IFrameSystem
{
    /// <summary>Order of the drawing system within <see cref="FramePhase.Draw"/>.</summary>
    public const int DrawOrder = 0;

    /// <summary>Where the layers drawn over the overlays (<see cref="RenderSettings.FirstLayerOverOverlay"/>) go among the overlays: above the UI, under debug views.</summary>
    public const int LayersOverOverlayOrder = 500;

    private readonly SlotList<Renderer> _renderers = new(static (r, s) => r.RenderSlot = s, static r => r.RenderSlot);
    private readonly SlotList<Camera> _cameras = new(static (c, s) => c.CameraSlot = s, static c => c.CameraSlot);
    private readonly List<(int Order, IOverlayRenderer Overlay)> _overlays = new();
    private readonly HashSet<string> _warnedLayers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedMaterials = new(StringComparer.Ordinal);
    private readonly DrawListBuilder _builder = new();
    private readonly OverlayCanvas _overlay;
    private Camera? _mainCamera;
    private bool _warnedNoCamera;

    public RenderWorld(World world, RenderSettings settings)
    {
        Settings = settings;
        Letterbox = new Letterbox(settings.WindowWidth, settings.WindowHeight, settings.VirtualWidth, settings.VirtualHeight);
        _overlay = new OverlayCanvas(world, settings.VirtualWidth, settings.VirtualHeight);
    }

    /// <summary>The canvas, window, layer and material set-up it was made with.</summary>
    public RenderSettings Settings { get; }

    public SortingLayers SortingLayers => Settings.SortingLayers;

    /// <summary>Width of the canvas the world is drawn at, in virtual pixels.</summary>
    public int VirtualWidth => Settings.VirtualWidth;

    public int VirtualHeight => Settings.VirtualHeight;

    /// <summary>Where the canvas sits in the window; the host updates it with <see cref="SetWindowSize"/>.</summary>
    public Letterbox Letterbox { get; private set; }

    /// <summary>Where frames go; null builds the lists and draws nothing.</summary>
    public IRenderBackend? Backend { get; set; }

    /// <summary>The camera that draws the world: the one set here while it is enabled, else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            if (_mainCamera is { IsActiveAndEnabled: true })
            {
                return _mainCamera;
            }

            for (var i = 0; i < _cameras.SlotCount; i++)
            {
                if (_cameras.At(i) is { } camera)
                {
                    return camera;
                }
            }

            return null;
        }
        set => _mainCamera = value;
    }

    /// <summary>Enabled renderers.</summary>
    public int RendererCount => _renderers.Count;

    /// <summary>The world quads of the last frame, back to front (those of the layers over the overlays included).</summary>
    public ReadOnlySpan<SpriteDraw> DrawList => _builder.Sorted;

    /// <summary>Quads left out of the last frame because they were outside the view.</summary>
    public int CulledCount => _builder.Culled;

    /// <summary>The overlay quads of the last frame, in order.</summary>
    public ReadOnlySpan<SpriteDraw> OverlayList => _overlay.Items;

    /// <summary>Reads the settings from the content folder "rendering".</summary>
    public static RenderWorld Create(World world) =>
        Install(world, RenderSettings.Load(world.GetService<ContentFolder>().PathOf("rendering")));

    /// <summary>Makes a render world with these settings the world's, drawing on every <see cref="World.Draw"/>.</summary>
    public static RenderWorld Install(World world, RenderSettings settings)
    {
        var render = new RenderWorld(world, settings);
        world.SetService(render);
        world.AddSystem(FramePhase.Draw, render, DrawOrder);
        return render;
    }

    /// <summary>Tells the pipeline the window's drawable size in pixels.</summary>
    public void SetWindowSize(int width, int height) =>
        Letterbox = new Letterbox(width, height, VirtualWidth, VirtualHeight);

    /// <summary>A material by name: the built-in Default, Flash and Additive, or one from "materials.json".</summary>
    public Material GetMaterial(string name)
    {
        if (FindMaterial(name) is { } material)
        {
            return material;
        }

        if (_warnedMaterials.Add(name))
        {
            Log.Warning($"Material '{name}' not found; using Default.");
        }

        return Material.Default;
    }

    /// <summary>The material of that name, or null (no warning).</summary>
    public Material? FindMaterial(string name)
    {
        if (Settings.Materials.TryGetValue(name, out var material))
        {
            return material;
        }

        return name switch
        {
            "Default" => Material.Default,
            "Flash" => Material.Flash,
            "Additive" => Material.Additive,
            _ => null,
        };
    }

    /// <summary>Draws <paramref name="overlay"/> over the world every frame; lower orders draw first.</summary>
    public void AddOverlay(IOverlayRenderer overlay, int order = 0)
    {
        var index = _overlays.Count;
        while (index > 0 && _overlays[index - 1].Order > order)
        {
            index--;
        }

        _overlays.Insert(index, (order, overlay));
    }

    /// <summary>Stops drawing <paramref name="overlay"/>.</summary>
    public void RemoveOverlay(IOverlayRenderer overlay)
    {
        for (var i = _overlays.Count - 1; i >= 0; i--)
        {
            if (_overlays[i].Overlay == overlay)
            {
                _overlays.RemoveAt(i);
            }
        }
    }

    public void Run(FramePhase phase) => Render();

    /// <summary>Builds this frame's lists and hands them to the backend.</summary>
    public void Render()
    {
        var camera = MainCamera;
        BuildWorld(camera);
        var sorted = _builder.Sorted;
        var under = Settings.FirstLayerOverOverlay < 0 ? sorted.Length : _builder.CountBelowLayer(Settings.FirstLayerOverOverlay);
        var over = sorted[under..];
        _overlay.Begin();
        for (var i = 0; i < _overlays.Count; i++)
        {
            if (_overlays[i].Order >= LayersOverOverlayOrder && !over.IsEmpty)
            {
                _overlay.Add(over);
                over = default;
            }

            _overlays[i].Overlay.DrawOverlay(_overlay);
        }

        _overlay.Add(over);
        Backend?.Render(new RenderFrame(camera?.BackgroundColor ?? Settings.Background, Letterbox, sorted[..under], _overlay.Items));
    }

    internal void Add(Renderer renderer) => _renderers.Add(renderer);

    internal void Remove(Renderer renderer) => _renderers.Remove(renderer);

    internal void AddCamera(Camera camera) => _cameras.Add(camera);

    internal void RemoveCamera(Camera camera) => _cameras.Remove(camera);

    private void BuildWorld(Camera? camera)
    {
        if (camera is null)
        {
            _builder.Begin(default, VirtualWidth, VirtualHeight, false);
            if (!_warnedNoCamera && _renderers.Count > 0)
            {
                _warnedNoCamera = true;
                Log.Warning("Nothing is drawn: there is no enabled camera.");
            }

            return;
        }

        _builder.Begin(camera.WorldToCanvasMatrix, VirtualWidth, VirtualHeight, camera.PixelPerfect);
        _renderers.BeginIteration();
        try
        {
            var count = _renderers.IterationCount;
            for (var i = 0; i < count; i++)
            {
                if (_renderers.At(i) is not { } renderer)
                {
                    continue;
                }

                _builder.SetRenderer(LayerOf(renderer), renderer.SortingOrder, renderer.Material);
                renderer.Collect(_builder);
            }
        }
        finally
        {
            _renderers.EndIteration();
        }

        _builder.Sort();
    }

    private int LayerOf(Renderer renderer)
    {
        if (renderer.LayerIndex >= 0)
        {
            return renderer.LayerIndex;
        }

        var index = SortingLayers.IndexOf(renderer.SortingLayer);
        if (index < 0)
        {
            if (_warnedLayers.Add(renderer.SortingLayer))
            {
                Log.Warning($"Sorting layer '{renderer.SortingLayer}' (on '{renderer.Name}') is not in the table; drawing it on Default.");
            }

            index = SortingLayers.DefaultIndex;
        }

        renderer.LayerIndex = index;
        return index;
    }
}
