using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Engine.Tests.Rendering;

/// <summary>A world with a recording backend, a 640×360 canvas at 16 pixels per unit, a camera at the origin and a 64×64 test page.</summary>
internal sealed class RenderFixture : IDisposable
{
    private readonly List<string> _names = new();

    public RenderFixture(bool pixelPerfect = false, int firstLayerOverOverlay = -1)
    {
        World = TestWorlds.Create();
        Render = RenderWorld.Install(World, new RenderSettings
        {
            PixelPerfect = pixelPerfect,
            SortingLayers = new SortingLayers(["Back", "Default", "Front"]),
            FirstLayerOverOverlay = firstLayerOverOverlay,
        });
        Render.Backend = Backend;
        Render.SetWindowSize(1280, 720);
        Camera = World.CreateObject("Camera").AddComponent<Camera>();
    }

    public World World { get; }

    public RenderWorld Render { get; }

    public RecordingRenderBackend Backend { get; } = new();

    public Camera Camera { get; }

    public Texture Page { get; } = new("test page", 64, 64);

    public Sprite MakeSprite(int width, int height, Vector2 pivot) => new("s", Page, new RectInt(0, 0, width, height), pivot);

    /// <summary>Adds a 4×4 sprite renderer with a picture of its own (its own source column), so draws can be named.</summary>
    public SpriteRenderer AddSprite(string name, Vector2 at, string layer = "Default", int order = 0)
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = new Vector3(at, 0f);
        var sprite = new Sprite(name, Page, new RectInt(_names.Count, 0, 4, 4), new Vector2(0.5f, 0.5f));
        _names.Add(name);
        return (SpriteRenderer)obj.AddComponent(new SpriteRenderer { Sprite = sprite, SortingLayer = layer, SortingOrder = order });
    }

    /// <summary>Draws a frame and names the sprites drawn, back to front.</summary>
    public List<string> DrawnNames()
    {
        World.Draw();
        var names = new List<string>();
        foreach (var draw in Backend.World)
        {
            names.Add(_names[draw.Source.X]);
        }

        return names;
    }

    public void Dispose() => World.Dispose();
}
