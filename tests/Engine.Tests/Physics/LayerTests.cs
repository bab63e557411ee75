/*
 * Checks the layer table: how names become mask bits, how bad JSON is refused, what a file that
 * can't be read falls back to, and that ignored pairs pass through each other. Parse throws on bad
 * input, while LoadOrDefault logs the problem and returns a usable table.
 */
using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Engine.Tests.Physics;

public sealed class LayerTests
{
    [Fact]
    public void Unknown_names_in_a_mask_are_reported_once_and_left_out()
    {
        using var log = Log.Capture();
        var layers = PhysicsLayers.Parse("""{ "layers": ["Default", "Tile"] }""");

        // Tile is layer 1, so its bit is 1 << 1 = 2, and the unknown Lava adds nothing. The second
        // call must not log again.
        Assert.Equal(2, layers.GetMask("Tile", "Lava"));
        Assert.Equal(2, layers.GetMask("Lava", "Tile"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "Lava"));
    }

    [Theory]
    [InlineData("not json", "")]
    [InlineData("""{ "names": [] }""", "layers")]
    [InlineData("""{ "layers": ["A", "A"] }""", "twice")]
    [InlineData("""{ "layers": ["A"], "ignore": [["A", "B"]] }""", "unknown layer")]
    [InlineData("""{ "layers": ["A"], "ignore": [["A"]] }""", "pair")]
    [InlineData("""{ "layers": [1] }""", "not a string")]
    public void A_malformed_table_is_refused_with_the_reason(string json, string reason)
    {
        var e = Record.Exception(() => PhysicsLayers.Parse(json));

        // Comes before the message check so that input accepted by mistake, which leaves e null,
        // fails here.
        Assert.True(e is FormatException or System.Text.Json.JsonException, e?.GetType().Name);
        Assert.Contains(reason, e!.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_or_broken_file_gives_the_default_table_and_says_so()
    {
        using var folder = new TempFolder();
        using var log = Log.Capture();
        // Cut off in the middle of the array, so the file exists but does not parse. That is
        // logged as an error, a missing file only as a warning.
        File.WriteAllText(folder.File("broken.json"), "{ \"layers\": [");

        var missing = PhysicsLayers.LoadOrDefault(folder.File("absent.json"));
        var broken = PhysicsLayers.LoadOrDefault(folder.File("broken.json"));

        Assert.Equal("Default", missing.LayerToName(0));
        Assert.Equal("Default", broken.LayerToName(0));
        Assert.Equal(1, log.Count(LogLevel.Warning, "absent.json"));
        Assert.Equal(1, log.Count(LogLevel.Error, "broken.json"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ignored_layer_pairs_neither_collide_nor_trigger(bool trigger)
    {
        using var world = TestWorlds.Create();
        // Has to come before the first Wall or Ball, since they look up their layer numbers
        // through the world's physics.
        world.SetService(PhysicsLayers.Parse("""{ "layers": ["Default", "Ghost", "Tile"], "ignore": [["Ghost", "Tile"]] }"""));
        var wall = world.Wall(new Vector2(3f, 0f), new Vector2(1f, 4f), trigger: trigger);
        var recorder = wall.SceneObject.AddComponent<ContactRecorder>();
        var ghost = world.Ball(Vector2.Zero, layer: "Ghost");
        ghost.Velocity = new Vector2(10f, 0f);

        world.Steps(50);

        // Fifty steps of 0.02 s at speed 10 cover about 10 units, well past the wall's far face at
        // 3.5. A solid wall would hold the ball at x = 2. A trigger would not stop it, so for that
        // row the empty recorder is the real check.
        Assert.True(ghost.Position.X > 6f);
        Assert.Empty(recorder.Calls);
    }
}
