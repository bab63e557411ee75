/*
 * Checks what happens to the music and its keepers when one scene replaces another. Scene
 * registers a builder that makes a new music manager on each load and, if asked, a LoadMusic that
 * names a tune or stops the music. The tests load scene 0, run some frames, load scene 1, and then
 * compare the static instance with the world's music channel. The last test puts the soundtrack
 * keeper through the same change of scenes.
 */
using Deepwake.Engine;
using Deepwake.Engine.Audio;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Audio;

public sealed class MusicManagerTests(SharedContent content) : IClassFixture<SharedContent>, IDisposable
{
    private readonly World _world = TestWorld.CreateWithContent(content);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The null-forgiving mark only quiets the compiler: a null track handed to Scene would mean no
    /// tune loader at all, not an error.
    /// </summary>
    private MusicTrack Track(string name) => _world.GetService<MusicLibrary>().Get(name)!;

    private MusicChannel Music => _world.Audio.Music;

    private List<T> All<T>()
        where T : Component
    {
        var found = new List<T>();
        // Inactive objects count too, so a duplicate manager that was merely switched off would
        // still fail the Single checks.
        _world.FindObjectsOfType(found, includeInactive: true);
        return found;
    }

    // Each scene holds a music manager (as the game's scenes do) and, optionally, a tune loader.
    private void Scene(int index, MusicTrack? tune = null, bool stop = false) =>
        _world.Scenes.Register(index, "Scene " + index, world =>
        {
            world.CreateObject("Music").AddComponent<MusicManager>();
            if (tune is not null || stop)
            {
                world.CreateObject("Tune").AddComponent(new LoadMusic { LevelMusic = tune, stop = stop });
            }
        });

    [Fact]
    public void The_first_manager_plays_its_scenes_tune_and_survives_the_next_scene()
    {
        Scene(0, Track("hub"));
        Scene(1);
        _world.Scenes.LoadScene(0);
        _world.Run(30);
        var first = MusicManager.instance!;
        var before = Music.Position;

        // Scene 1 brings a second manager but no tune, so the newcomer has to give way without
        // touching the channel.
        _world.Scenes.LoadScene(1);
        _world.Run(30);

        Assert.Same(first, MusicManager.instance);
        Assert.False(first.IsDestroyed);
        Assert.Single(All<MusicManager>());
        Assert.Same(Track("hub"), Music.Current);
        Assert.InRange(Music.Position, before + 0.4, before + 0.6); // it went on for the 30 frames, no restart
    }

    [Fact]
    public void A_scene_with_its_own_tune_restarts_the_music_with_it()
    {
        Scene(0, Track("hub"));
        Scene(1, Track("sea_floor"));
        _world.Scenes.LoadScene(0);
        _world.Run(30);

        _world.Scenes.LoadScene(1);
        // Two frames are about 0.03 seconds, while the hub tune had already run for half a second,
        // so a position carried over would fail the 0.1 limit.
        _world.Run(2);

        Assert.Same(Track("sea_floor"), Music.Current);
        Assert.Same(Track("sea_floor"), MusicManager.instance!.Current);
        Assert.True(Music.Position < 0.1, "it starts from the beginning");
    }

    [Fact]
    public void A_scene_that_stops_the_music_and_names_no_tune_is_silent()
    {
        Scene(0, Track("hub"));
        Scene(1, stop: true);
        _world.Scenes.LoadScene(0);
        _world.Run(30);

        _world.Scenes.LoadScene(1);
        // Silence is checked a second after the load, so the stop need not be complete in its
        // first frame.
        _world.Run(60);

        Assert.False(Music.IsPlaying);
        Assert.Null(MusicManager.instance!.Current);
    }

    [Fact]
    public void The_soundtrack_keeper_survives_and_its_copies_remove_themselves()
    {
        _world.Scenes.Register(0, "A", world => world.CreateObject("Soundtrack").AddComponent<SoundtrackSystem>());
        _world.Scenes.Register(1, "B", world => world.CreateObject("Soundtrack").AddComponent<SoundtrackSystem>());
        _world.Scenes.LoadScene(0);
        _world.Run(1);
        var first = SoundtrackSystem.instance;

        _world.Scenes.LoadScene(1);
        _world.Run(1);

        // Both scenes build a keeper of their own; the same instance and a count of one together
        // show that the newer copy went, not the older.
        Assert.Same(first, SoundtrackSystem.instance);
        Assert.Single(All<SoundtrackSystem>());
    }
}
