/*
 * Checks that the audio manager serves effects from a pool of child sources, grows that pool only
 * when allowed, and places each effect where it was asked for. CreateManager builds one manager in
 * the test's own world and ticks a frame before any check. The tests then call PlayClip or
 * GetSource and read the pool through the manager's children and the sounding voices through the
 * world's audio. Time passes only when a test runs the world, so effects started back to back
 * overlap.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Audio;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Audio;

public sealed class AudioManagerTests : IDisposable
{
    // Half a second of a quiet tone: long enough to still play a few frames later.
    private static readonly AudioClip Clip = new("tone", Enumerable.Range(0, AudioFormat.SampleRate / 2).Select(i => MathF.Sin(i * 0.05f) * 0.2f).ToArray());

    private readonly World _world = TestWorld.Create();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The source goes on before the manager, so it is already there as the pattern for the pool.
    /// The depth of -2 lets later checks see that a 2D effect position leaves the depth alone.
    /// </summary>
    private AudioManager CreateManager(bool notEnoughSource = true)
    {
        var obj = _world.CreateObject("Audio");
        obj.Transform.Position = new Vector3(0f, 0f, -2f);
        obj.AddComponent(new AudioSource { PlayOnAwake = false, SpatialBlend = 1f, MaxDistance = 24f, Output = AudioBus.Effects, DopplerLevel = 0.5f });
        var manager = obj.AddComponent(new AudioManager { NotEnoughSource = notEnoughSource });
        _world.Tick(TestWorld.Frame);
        return manager;
    }

    private static int Sources(AudioManager manager) => manager.Transform.ChildCount;

    [Fact]
    public void It_starts_with_ten_sources_set_up_like_its_own()
    {
        var manager = CreateManager();

        Assert.Same(manager, AudioManager.instance);
        Assert.Equal(10, Sources(manager));
        var pooled = manager.GetSource()!;
        Assert.Equal((1f, 24f, 0.5f, AudioBus.Effects), (pooled.SpatialBlend, pooled.MaxDistance, pooled.DopplerLevel, pooled.Output));
    }

    [Fact]
    public void The_eleventh_effect_of_a_frame_makes_an_eleventh_source_and_the_pool_keeps_it()
    {
        var manager = CreateManager();

        // No frame passes inside the loop, so the first ten calls occupy the ten starting sources
        // and the eleventh finds none free.
        for (var i = 0; i < 11; i++)
        {
            manager.PlayClip(Clip, new Vector2(i, 0f), 0.5f, 1f);
        }

        Assert.Equal(11, Sources(manager));
        Assert.Equal(11, _world.Audio.ActiveVoices);
        // Sixty frames are one second, twice the clip's length, so all eleven sources are free
        // before the second burst. If they stayed busy, that burst would push the pool to 22.
        _world.Run(60);
        Assert.Equal(0, _world.Audio.ActiveVoices);
        for (var i = 0; i < 11; i++)
        {
            manager.PlayClip(Clip, Vector2.Zero, 0.5f, 1f);
        }

        Assert.Equal(11, Sources(manager));
    }

    [Fact]
    public void Without_growth_the_eleventh_effect_is_dropped()
    {
        var manager = CreateManager(notEnoughSource: false);

        for (var i = 0; i < 11; i++)
        {
            manager.PlayClip(Clip, Vector2.Zero, 0.5f, 1f);
        }

        Assert.Equal(10, Sources(manager));
        Assert.Equal(10, _world.Audio.ActiveVoices);
        // With all ten sources busy and growth off, GetSource gives null, and the eleventh
        // PlayClip above has to get through that without throwing.
        Assert.Null(manager.GetSource());
    }

    [Fact]
    public void An_effect_moves_its_source_to_its_position_and_leaves_it_there()
    {
        var manager = CreateManager();

        manager.PlayClip(Clip, new Vector2(3f, 4f), 0.7f, 1.2f);
        var source = manager.Transform.GetChild(0).SceneObject.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        Assert.Equal((0.7f, 1.2f), (source.Volume, source.Pitch));
        _world.Run(60);

        Assert.False(source.IsPlaying);
        Assert.Equal(new Vector3(3f, 4f, -2f), source.Transform.Position);
    }

    [Fact]
    public void Busy_sources_are_passed_over_and_free_ones_reused()
    {
        var manager = CreateManager();

        manager.PlayClip(Clip, new Vector2(1f, 0f), 1f, 1f);
        manager.PlayClip(Clip, new Vector2(2f, 0f), 1f, 1f);

        Assert.Equal(new Vector3(1f, 0f, -2f), manager.Transform.GetChild(0).Position);
        Assert.Equal(new Vector3(2f, 0f, -2f), manager.Transform.GetChild(1).Position);
        // Children 0 and 1 are playing, so the search in child order stops at 2; once both tones
        // have ended it stops at 0 again.
        Assert.Same(manager.Transform.GetChild(2).SceneObject.GetComponent<AudioSource>(), manager.GetSource());
        _world.Run(60);
        Assert.Same(manager.Transform.GetChild(0).SceneObject.GetComponent<AudioSource>(), manager.GetSource());
    }

    [Fact]
    public void A_missing_clip_plays_nothing()
    {
        var manager = CreateManager(notEnoughSource: false);

        manager.PlayClip(null, new Vector2(3f, 4f), 1f, 1f);

        Assert.Equal(0, _world.Audio.ActiveVoices);
        // Child 0 is the source the next effect would take. Finding it still at the manager's own
        // position shows that a null clip does not even move a source.
        Assert.Equal(Vector3.Zero with { Z = -2f }, manager.Transform.GetChild(0).Position);
    }
}
