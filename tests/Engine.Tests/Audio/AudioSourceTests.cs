/*
 * Runs audio sources inside a test world and checks what reaches the mixer as simulated time
 * passes. Source and Listener build the scene objects, then a test steps the world with Run or
 * RunFor and looks at the component, at world.Audio.ActiveVoices or at the peaks of a
 * RecordingAudioOutput. Changes to objects are followed by at least one step before the voices are
 * checked. Sources from the helper don't start by themselves, so those tests choose when a sound
 * begins.
 */
using System.Numerics;
using Deepwake.Engine.Audio;

namespace Deepwake.Engine.Tests.Audio;

public class AudioSourceTests
{
    // Half a second at pitch 1.
    private static readonly AudioClip HalfSecond = AudioTestData.Constant(AudioFormat.SampleRate / 2);

    [Theory]
    [InlineData(1f, false)]
    [InlineData(2f, false)]
    [InlineData(0.5f, false)]
    [InlineData(2f, true)]
    public void Is_playing_turns_false_when_the_sound_ends_after_its_length_over_pitch(float pitch, bool oneShot)
    {
        using var world = TestWorlds.Create();
        var source = Source(world, Vector2.Zero);
        source.Pitch = pitch;
        if (oneShot)
        {
            source.PlayOneShot(HalfSecond);
        }
        else
        {
            source.Play();
        }

        // Length is in seconds at pitch 1, so pitch 2 gives 0.25 s and pitch 0.5 gives 1 s. The
        // checks sit 0.05 s on either side of that end.
        var length = HalfSecond.Length / pitch;
        world.RunFor(length - 0.05);
        Assert.True(source.IsPlaying);
        // PlaybackTime counts seconds of the clip, not of the world: at pitch 2, 0.2 s of running
        // reaches about 0.4. One-shots don't move it, so it stays 0.
        Assert.InRange(source.PlaybackTime, oneShot ? 0f : 0.4f, oneShot ? 0f : 0.5f);
        world.RunFor(0.1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, world.Audio.ActiveVoices);
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(20f, true)]
    [InlineData(28.5f, false)]
    [InlineData(500f, false)]
    public void A_positional_sound_fades_to_silence_at_max_distance(float distance, bool audible)
    {
        using var world = TestWorlds.Create();
        var output = RecordingAudioOutput.On(world);
        Listener(world, Vector2.Zero);
        var source = Source(world, new Vector2(0f, distance), spatialBlend: 1f);
        // The cases at 20 and 28.5 lie on either side of this limit.
        source.MaxDistance = 28f;

        source.Play();
        world.Run(5);

        // Out of range means silent, not stopped: the source still reports playing, so it can be
        // heard again when it comes closer.
        Assert.True(source.IsPlaying);
        Assert.Equal(audible, output.Peak > 0f);
    }

    [Fact]
    public void A_positional_sound_pans_by_the_listener_and_follows_its_object()
    {
        using var world = TestWorlds.Create();
        var output = RecordingAudioOutput.On(world);
        var listener = Listener(world, Vector2.Zero);
        var source = Source(world, new Vector2(-10f, 0f), spatialBlend: 1f);
        source.Play();

        world.Run(3);
        Assert.True(output.PeakLeft > output.PeakRight, "left of the listener");

        source.Transform.Position = new Vector3(10f, 0f, 0f);
        // This step lets the move reach the voice. Only then are the peaks cleared, so sound from
        // the old side can't count in the next comparison.
        world.Run(1);
        output.Reset();
        world.Run(3);
        Assert.True(output.PeakRight > output.PeakLeft, "moved to the right");

        // The source stays at x = 10; moving the listener to 20 puts it on the left again, so the
        // pan follows the offset and not the world position.
        listener.Transform.Position = new Vector3(20f, 0f, -10f);
        world.Run(1);
        output.Reset();
        world.Run(3);
        Assert.True(output.PeakLeft > output.PeakRight, "the listener moved past it");
    }

    [Theory]
    [InlineData(AudioBus.Effects, 1f, 0f, false)]
    [InlineData(AudioBus.Effects, 0f, 1f, true)]
    [InlineData(AudioBus.Music, 1f, 0f, true)]
    [InlineData(AudioBus.Music, 0f, 1f, false)]
    public void Output_chooses_the_bus_whose_volume_applies(AudioBus bus, float musicVolume, float effectsVolume, bool audible)
    {
        using var world = TestWorlds.Create();
        var output = RecordingAudioOutput.On(world);
        // One bus is at full volume and the other muted, so hearing the sound or not tells which
        // one it went through.
        world.Audio.MusicVolume = musicVolume;
        world.Audio.EffectsVolume = effectsVolume;
        var source = Source(world, Vector2.Zero);
        source.Output = bus;

        source.Play();
        world.Run(3);

        Assert.Equal(audible, output.Peak > 0f);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("disable")]
    public void Losing_the_object_or_component_stops_every_sound(string how)
    {
        using var world = TestWorlds.Create();
        var source = Source(world, Vector2.Zero);
        // Covers both kinds of sound at once: a loop that would never end by itself and a one-shot
        // still far from its end. Neither can finish naturally before the check.
        source.Loop = true;
        source.Play();
        source.PlayOneShot(HalfSecond);
        world.Run(2);
        Assert.Equal(2, world.Audio.ActiveVoices);

        switch (how)
        {
            case "destroy":
                source.SceneObject.Destroy();
                break;
            case "deactivate":
                source.SceneObject.SetActive(false);
                break;
            default:
                source.Enabled = false;
                break;
        }

        // Voices are required to be free after one further step, not directly after the change.
        world.Run(1);
        Assert.Equal(0, world.Audio.ActiveVoices);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_pooled_source_reused_many_times_leaks_no_voices_and_plays_without_allocating()
    {
        using var world = TestWorlds.Create();
        var source = Source(world, Vector2.Zero);
        // A loop doesn't run out, so a voice left behind by any reuse would still show in the
        // counts at the end.
        source.Loop = true;
        source.PlayOnAwake = true;
        var system = world.GetService<AudioSourceSystem>();

        void Reuse(int times)
        {
            for (var i = 0; i < times; i++)
            {
                source.SceneObject.SetActive(true);
                source.PlayOneShot(HalfSecond, 0.5f);
                source.PlayOneShot(HalfSecond);
                source.Transform.Position = new Vector3(i, 0f, 0f);
                world.Tick(TestWorlds.Frame);
                // Cuts the half-second one-shots off after a single tick, so their voices must be
                // given back by deactivation, not by reaching the end.
                source.SceneObject.SetActive(false);
            }
        }

        // Warms up first, so that one-time allocations are not charged to the hundred measured
        // reuses.
        Reuse(5);
        var allocated = Allocations.Steady(() => Reuse(100));

        world.Run(2);
        Assert.Equal(0, allocated);
        Assert.Equal(0, world.Audio.ActiveVoices);
        Assert.Equal(0, system.PlayingCount);
    }

    [Fact]
    public void Pause_holds_the_sound_until_unpause()
    {
        using var world = TestWorlds.Create();
        var source = Source(world, Vector2.Zero);
        source.Play();
        world.RunFor(0.1);

        source.Pause();
        var held = source.PlaybackTime;
        // Longer than the whole clip: a sound that kept running would have ended, and its time
        // would have moved on from the held value.
        world.RunFor(1);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(held, source.PlaybackTime);

        source.UnPause();
        world.RunFor(0.2);
        Assert.True(source.IsPlaying);
        // Resumes from the held time at pitch 1, so 0.2 s of running adds about 0.2. Starting over
        // would land near 0.2 instead of 0.3.
        Assert.InRange(source.PlaybackTime, held + 0.15f, held + 0.25f);
    }

    [Fact]
    public void Play_on_awake_plays_the_clip_of_a_copy_on_its_own_voice()
    {
        using var world = TestWorlds.Create();
        var template = world.CreateTemplate("Horn");
        template.AddComponent(new AudioSource { Clip = HalfSecond, Loop = true });

        var first = world.Instantiate(template).GetComponent<AudioSource>()!;
        // Copies the live object, not the template. Two voices are expected, so the template
        // itself stays silent and the copy doesn't share the voice of the first.
        var second = world.Instantiate(first.SceneObject).GetComponent<AudioSource>()!;
        world.Run(1);
        Assert.Equal(2, world.Audio.ActiveVoices);

        first.SceneObject.Destroy();
        world.Run(1);
        Assert.True(second.IsPlaying);
        Assert.Equal(1, world.Audio.ActiveVoices);
    }

    /// <summary>
    /// The default blend of 0 makes the sound non-positional, so tests that don't care about place
    /// need no listener.
    /// </summary>
    private static AudioSource Source(World world, Vector2 at, float spatialBlend = 0f)
    {
        var obj = world.CreateObject("Source");
        obj.Transform.Position = new Vector3(at, 0f);
        return (AudioSource)obj.AddComponent(new AudioSource { Clip = HalfSecond, PlayOnAwake = false, SpatialBlend = spatialBlend });
    }

    private static SceneObject Listener(World world, Vector2 at)
    {
        var camera = world.CreateObject("Camera");
        camera.Transform.Position = new Vector3(at, -10f);
        camera.AddComponent<AudioListener>();
        return camera;
    }
}
