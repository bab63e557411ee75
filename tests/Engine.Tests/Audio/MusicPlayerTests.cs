/*
 * Checks how music player components share the one music channel of a world. Adding a player with
 * a track starts it without a call to Play, and the tests then read the track and position from
 * world.Audio.Music.
 */
using Deepwake.Engine.Audio;

namespace Deepwake.Engine.Tests.Audio;

public class MusicPlayerTests
{
    [Fact]
    public void A_second_player_of_the_same_track_leaves_the_music_going_when_it_is_destroyed()
    {
        using var world = TestWorlds.Create();
        var track = MusicTests.Tone();
        var owner = Player(world, track);
        world.RunFor(0.5);
        Assert.True(owner.IsPlaying);

        var copy = Player(world, track);
        copy.SceneObject.Destroy();
        world.RunFor(0.5);

        Assert.Same(track, world.Audio.Music.Current);
        // Two runs of 0.5 s add up to about 1 s. Had the second player restarted the track, the
        // position would be near 0.5.
        Assert.InRange(world.Audio.Music.Position, 0.9, 1.1);
        Assert.True(owner.IsPlaying);

        owner.SceneObject.Destroy();
        world.Run(1);
        Assert.False(world.Audio.Music.IsPlaying);
    }

    [Fact]
    public void Play_changes_the_track_and_restarts_it()
    {
        using var world = TestWorlds.Create();
        var first = MusicTests.Tone();
        var player = Player(world, first);
        world.RunFor(0.5);

        var second = MusicTrack.Parse("""
            {
              "tempo": 90,
              "instruments": { "lead": { "wave": "square", "envelope": { "attack": 0.01, "sustain": 1 } } },
              "channels": { "lead": { "instrument": "lead", "volume": 0.5 } },
              "patterns": { "A": { "lead": "C4 . . . E4 . . ." } },
              "order": ["A"]
            }
            """, "other.json");
        player.Play(second);
        world.Run(1);

        Assert.Same(second, world.Audio.Music.Current);
        // The first track had reached about 0.5 s, so a position near 0 shows that the new one
        // began at its start.
        Assert.InRange(world.Audio.Music.Position, 0, 0.05);
        player.Stop();
        Assert.False(player.IsPlaying);
    }

    private static MusicPlayer Player(World world, MusicTrack track) =>
        (MusicPlayer)world.CreateObject("Music").AddComponent(new MusicPlayer { Track = track });
}
