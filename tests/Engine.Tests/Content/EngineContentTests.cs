/*
 * Loads whole content roots through EngineContent.Load and checks what ends up in the world's
 * services: first the root named by TestWorlds.ContentRoot, then small roots written to a
 * temporary folder. Each test opens a log capture and a world, loads, and then reads the returned
 * summary together with the libraries held by that world. The temporary roots are built with
 * Write, which has to finish before the load because the load reads the files from disk.
 */
using Deepwake.Engine.Animation;
using Deepwake.Engine.Audio;
using Deepwake.Engine.Content;

namespace Deepwake.Engine.Tests.Content;

public class EngineContentTests
{
    [Fact]
    public void A_content_root_loads_without_warnings_and_serves_the_libraries()
    {
        // Opened before the world and the load so that their entries are counted below.
        using var log = Log.Capture();
        using var world = TestWorlds.Create();

        var summary = EngineContent.Load(world, TestWorlds.ContentRoot);

        // Only data assets naming types this assembly lacks could fail here.
        Assert.All(summary.Report.Errors, error => Assert.Equal(ContentErrorKind.UnknownType, error.Kind));
        // Ties the report to the log: the number of error entries must equal the number of
        // reported errors, so none may be logged twice or left out.
        Assert.Equal(summary.Report.Errors.Count, log.Count(LogLevel.Error));
        Assert.Equal(0, log.Count(LogLevel.Warning));
        Assert.Equal(1, log.Count(LogLevel.Info, "Content loaded in"));
        // The load registers its summary as a service, and it must be the very instance returned,
        // not an equal one.
        Assert.Same(summary, world.FindService<EngineContentSummary>());
        Assert.NotNull(world.GetService<SoundBank>().Get("pistol_shot"));
        Assert.NotNull(world.GetService<MusicLibrary>().Get("sea_floor"));
        Assert.NotNull(world.GetService<AnimationLibrary>().FindController("diver"));
        var assets = world.GetService<AssetDatabase>();
        Assert.NotNull(assets.Get<Sprite>("diver"));
        Assert.NotNull(assets.Get<Tile>("water"));
        Assert.NotNull(assets.Get<AudioClip>("coin"));
        Assert.NotNull(assets.Get<MusicTrack>("hub"));
        Assert.NotNull(assets.Get<AnimatorController>("diver"));
        Assert.Equal("Glow", assets.Get<Material>("Glow")!.Name);
        // A world takes one engine load. The second call is made last so that the checks above see
        // the state left by the first.
        Assert.Throws<InvalidOperationException>(() => EngineContent.Load(world));
    }

    [Fact]
    public void Prefabs_name_sprites_clips_tracks_controllers_and_materials_by_id()
    {
        using var folder = new TempFolder();
        // Two rows of the palette key g draw the sprite whose id, dot, is named by both the clip's
        // frames and the prefab's renderer below.
        Write(folder, "sprites/dot.sprites", "palette\n  g #ffc95c gold\nsprite dot\n  gg\n  gg\n");
        Write(folder, "sounds/blip.json", """{ "layers": [{ "wave": "sine", "pitch": 440, "envelope": { "attack": 0.01, "release": 0.05 } }] }""");
        Write(folder, "music/hum.json", """
            { "tempo": 60, "instruments": { "i": { "wave": "sine", "envelope": { "attack": 0.01, "sustain": 1 } } },
              "channels": { "c": { "instrument": "i" } }, "patterns": { "A": { "c": "A2 . . ." } }, "order": ["A"] }
            """);
        // Starts a chain of ids: the clip names the sprite dot, the controller's state names the
        // clip pulse, and the prefab's Animator names the controller blinker. The ids of clip and
        // controller are their file names without the double suffix.
        Write(folder, "animation/pulse.clip.json", """{ "frameRate": 4, "frames": ["dot", "dot"] }""");
        Write(folder, "animation/blinker.controller.json", """{ "states": { "on": "pulse" } }""");
        Write(folder, "rendering/materials.json", """{ "materials": [{ "name": "Glow", "blend": "Additive" }] }""");
        Write(folder, "prefabs/beacon.json", """
            {
              "components": [
                { "type": "SpriteRenderer", "Sprite": "dot", "Material": "Glow" },
                { "type": "Animator", "Controller": "blinker" },
                { "type": "AudioSource", "Clip": "blip", "Output": "Music", "SpatialBlend": 1, "MaxDistance": 12 },
                { "type": "MusicPlayer", "Track": "hum" }
              ]
            }
            """);
        // The id blop differs from the existing blip by one letter, so the type is known and the
        // reference alone fails.
        Write(folder, "prefabs/broken.json", """{ "components": [{ "type": "AudioSource", "Clip": "blop" }] }""");
        using var log = Log.Capture();
        using var world = TestWorlds.Create();

        var summary = EngineContent.Load(world, folder.Path);

        // Single does two jobs: it proves the bad id is reported, and that the other files in the
        // folder load without an error.
        var error = Assert.Single(summary.Report.Errors);
        Assert.Contains("no AudioClip has the id 'blop'", error.Message, StringComparison.Ordinal);
        Assert.Equal(1, log.Count(LogLevel.Error, "blop"));
        var beacon = world.GetService<PrefabLibrary>().Require("beacon");
        var renderer = beacon.GetComponent<SpriteRenderer>()!;
        Assert.Equal(("dot", "Glow"), (renderer.Sprite!.Name, renderer.Material.Name));
        Assert.Equal("blinker", beacon.GetComponent<Animator>()!.Controller!.Name);
        var source = beacon.GetComponent<AudioSource>()!;
        Assert.Equal(("blip", AudioBus.Music, 12f), (source.Clip!.Name, source.Output, source.MaxDistance));
        Assert.Equal("hum", beacon.GetComponent<MusicPlayer>()!.Track!.Name);
    }

    [Fact]
    public void Prefabs_name_their_layers_from_the_physics_layer_table_of_the_content_root()
    {
        using var folder = new TempFolder();
        // A layer's number is its index in this list: Default 0, Wall 1, the empty entry 2, Tile
        // 3. The empty entry still takes up a number; if it were skipped, Tile would become 2.
        Write(folder, "physics/layers.json", """{ "layers": ["Default", "Wall", "", "Tile"] }""");
        Write(folder, "prefabs/wall.json", """{ "layer": "Wall", "children": [{ "name": "Floor", "layer": "Tile" }, { "name": "Plain", "layer": "Default" }] }""");
        Write(folder, "prefabs/lava.json", """{ "layer": "Lava" }""");
        using var log = Log.Capture();
        using var world = TestWorlds.Create();

        var summary = EngineContent.Load(world, folder.Path);

        var prefabs = world.GetService<PrefabLibrary>();
        var wall = prefabs.Require("wall");
        Assert.Equal((1, 3, 0), (wall.Layer, wall.Transform.Find("Floor")!.SceneObject.Layer, wall.Transform.Find("Plain")!.SceneObject.Layer));
        var error = Assert.Single(summary.Report.Errors);
        Assert.Contains("no layer is named 'Lava'", error.Message, StringComparison.Ordinal);
        // An unknown layer name is reported, yet the prefab is still registered and stays on layer
        // 0.
        Assert.Equal(0, prefabs.Require("lava").Layer);
    }

    /// <summary>
    /// Creates the parent folder first, because WriteAllText throws when the directory does not
    /// exist.
    /// </summary>
    private static void Write(TempFolder folder, string relative, string text)
    {
        var path = folder.File(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
