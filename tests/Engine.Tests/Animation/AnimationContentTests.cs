/*
 * Checks that animation JSON becomes playable clips and controllers, and that faults in it are
 * logged without stopping the load. The first test loads the content folder into a world's
 * library, gives the resulting controller to an animator and follows the sprite, position and
 * colour it drives. The other tests need no world: they hand JSON to a library of their own,
 * through a temporary folder or as a string, and read the captured log.
 */
using Deepwake.Engine.Animation;

namespace Deepwake.Engine.Tests.Animation;

public sealed class AnimationContentTests
{
    /// <summary>
    /// The content's clips look their frames up by these names, so a frame renamed there must be
    /// renamed here.
    /// </summary>
    private static readonly string[] DiverSprites =
        ["diver_idle_0", "diver_idle_1", "diver_idle_2", "diver_idle_3", "diver_swim_0", "diver_swim_1", "diver_swim_2", "diver_swim_3"];

    // A controller shaped like the game's diver: idle and swim loops with curves, and a hit flash.
    private static string ContentFolder() => Path.Combine(TestWorlds.ContentRoot, "animation");

    [Fact]
    public void The_diver_bobs_swims_and_flashes_when_hit()
    {
        // Capture starts before the load, so the empty log demanded at the end covers reading the
        // files as well as playing them.
        using var log = Log.Capture();
        using var world = TestWorlds.Create();
        var library = world.GetService<AnimationLibrary>();
        Assert.True(library.LoadFolder(ContentFolder()) >= 1);
        AnimationFixture.Sprites(world, DiverSprites);
        var diver = world.CreateObject("diver");
        var body = diver.AddChild("Body");
        var renderer = body.AddComponent<SpriteRenderer>();
        var animator = body.AddComponent<Animator>();
        animator.Controller = library.FindController("diver");

        world.RunFor(0.25);
        Assert.Equal("idle", animator.CurrentStateName);
        Assert.Equal("diver_idle_1", renderer.Shown());
        Assert.True(body.Transform.LocalPosition.Y > 0f);

        animator.SetBool("swim", true);
        world.Tick(TestWorlds.Frame);
        Assert.Equal(("swim", "diver_swim_0"), (animator.CurrentStateName, renderer.Shown()));

        animator.SetTrigger("hit");
        world.RunFor(0.05);
        Assert.Equal("hit", animator.CurrentStateName);
        Assert.True(renderer.Color.G < 0.5f);
        // The bool is still on, so the hit ends in swimming, and the colour must return to white
        // instead of keeping the flash's last value.
        world.RunFor(0.3);
        Assert.Equal("swim", animator.CurrentStateName);
        Assert.Equal(Color.White, renderer.Color);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Each row breaks one rule of the format; the fragment is the part of the message that tells
    /// an author what to mend.
    /// </summary>
    [Theory]
    [InlineData("""{ "states": { "idle": {} }, "transitions": [{ "from": "idle", "to": "idle", "when": "jump" }] }""", "unknown parameter 'jump'")]
    [InlineData("""{ "states": { "idle": "missing_clip" } }""", "no clip 'missing_clip'")]
    [InlineData("""{ "parameters": { "hp": "int" }, "states": { "a": {} }, "transitions": [{ "from": "a", "to": "a", "when": "hp" }] }""", "needs a comparison")]
    [InlineData("""{ "states": { "a": {} }, "transitions": [{ "from": "a", "to": "b", "exitTime": 1 }] }""", "no state 'b'")]
    [InlineData("""{ "states": { "a": {} }, "transitions": [{ "from": "a", "to": "a" }] }""", "needs \"when\" conditions")]
    [InlineData("""{ "parameters": { "x": "string" }, "states": { "a": {} } }""", "parameters.x")]
    [InlineData("""{ "states": {} }""", "at least one state")]
    [InlineData("""{ "states": { "a": { "clip": "c" } }, "clips": { "c": { "frames": [{ "duration": 1 }] } } }""", "frames[0]: missing \"sprite\"")]
    [InlineData("""{ "states": """, "not valid JSON")]
    public void A_bad_file_is_reported_with_its_place_and_the_others_still_load(string badController, string fragment)
    {
        using var log = Log.Capture();
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("walk.clip.json"), """{ "frameRate": 8, "frames": ["w0", "w1"] }""");
        File.WriteAllText(folder.File("bad.controller.json"), badController);
        File.WriteAllText(folder.File("good.controller.json"), """{ "states": { "walk": "walk" } }""");
        var library = new AnimationLibrary();

        // The walk clip and the good controller make two; the rejected file is not counted.
        Assert.Equal(2, library.LoadFolder(folder.Path));

        // The state finds its clip by name in a different file of the folder.
        Assert.NotNull(library.FindController("good")?.FindState("walk")?.Clip);
        Assert.Null(library.FindController("bad"));
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("bad.controller.json", error.Message);
        Assert.Contains(fragment, error.Message);
    }

    [Fact]
    public void Unknown_fields_are_warned_about_and_skipped()
    {
        using var log = Log.Capture();
        var library = new AnimationLibrary();
        var clip = library.AddClip("""{ "framerate": 8, "frames": ["a"] }""", "typo");
        // Field names are case-sensitive: "framerate" is not "frameRate", so the 8 is dropped and
        // the clip keeps the default of 12.
        Assert.Equal(12f, clip.FrameRate);
        Assert.Equal(1, log.Count(LogLevel.Warning, "'framerate'"));
    }
}
