/*
 * Checks the mixer by playing clips of constant level and reading back the samples it writes. Most
 * tests start a sound, pull a block of interleaved stereo floats through AudioTestData.Mix and
 * compare the last frame, where output[^2] is left and output[^1] is right. As the input level is
 * known, the expected output is that level times the gains in force, and reading the end of a
 * block leaves a gain change room to settle. Where it matters who owns a voice, IsPlaying and
 * ActiveVoices are asked as well. The silent-output test instead drives the mixer by elapsed time
 * through Update.
 */
using System.Numerics;
using Deepwake.Engine.Audio;

namespace Deepwake.Engine.Tests.Audio;

public class AudioMixerTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.25f)]
    [InlineData(3f)]
    public void Pitch_resamples_the_clip_to_its_length_over_pitch(float pitch)
    {
        const int frames = 4410;
        using var mixer = new AudioMixer();
        var handle = mixer.Play(AudioTestData.Constant(frames), pitch: pitch);

        // The extra 1000 frames let the clip run out inside the block, so the count below measures
        // the clip and not the buffer. At pitch 3 it lasts 4410 / 3 = 1470 frames of 2470.
        var output = AudioTestData.Mix(mixer, (int)(frames / pitch) + 1000);

        var sounding = 0;
        // Steps over the left samples alone, so a stereo frame counts once.
        for (var i = 0; i < output.Length; i += 2)
        {
            sounding += output[i] != 0 ? 1 : 0;
        }

        Assert.InRange(sounding, frames / pitch - 1, frames / pitch + 1);
        Assert.False(mixer.IsPlaying(handle));
    }

    [Fact]
    public void A_looped_sound_keeps_playing_until_stopped()
    {
        using var mixer = new AudioMixer();
        var handle = mixer.Play(AudioTestData.Constant(100), loop: true);

        // 2000 frames are twenty passes over the 100-frame clip, so a full level in the last frame
        // means it wrapped around.
        var output = AudioTestData.Mix(mixer, 2000);
        Assert.True(mixer.IsPlaying(handle));
        Assert.Equal(0.25f, output[^2], 4);

        mixer.Stop(handle);
        Assert.False(mixer.IsPlaying(handle));
        // The handle goes dead as soon as Stop returns, but the sound itself is only required to
        // be gone by the end of this block.
        var after = AudioTestData.Mix(mixer, 2000);
        Assert.Equal(0f, after[^2], 4);
    }

    [Fact]
    public void A_full_pool_steals_the_oldest_voice_and_never_throws()
    {
        using var mixer = new AudioMixer(maxVoices: 4);
        var clip = AudioTestData.Constant(44100);
        var handles = new VoiceHandle[10];

        for (var i = 0; i < handles.Length; i++)
        {
            // Equal volumes leave age to decide: ten starts into four voices drop handles 0 to 5
            // and keep 6 to 9.
            handles[i] = mixer.Play(clip, volume: 0.5f);
        }

        Assert.Equal(4, mixer.ActiveVoices);
        for (var i = 0; i < 6; i++)
        {
            Assert.False(mixer.IsPlaying(handles[i]));
        }

        for (var i = 6; i < 10; i++)
        {
            Assert.True(mixer.IsPlaying(handles[i]));
        }
    }

    [Fact]
    public void A_full_pool_steals_the_quietest_voice_first()
    {
        using var mixer = new AudioMixer(maxVoices: 3);
        var clip = AudioTestData.Constant(44100);
        var loud = mixer.Play(clip, volume: 1f);
        var quiet = mixer.Play(clip, volume: 0.1f);
        // Has the same volume as the loud voice but sits 1000 units from the listener. The loud
        // one is older, so it survives only if voices are ranked by their gain after distance,
        // before age.
        var faraway = mixer.PlayAt(clip, new Vector2(1000, 0), volume: 1f);

        var newest = mixer.Play(clip);
        var next = mixer.Play(clip);

        Assert.False(mixer.IsPlaying(faraway));
        Assert.False(mixer.IsPlaying(quiet));
        Assert.True(mixer.IsPlaying(loud));
        Assert.True(mixer.IsPlaying(newest) && mixer.IsPlaying(next));
    }

    [Fact]
    public void A_stale_handle_does_nothing_to_the_voice_that_reused_its_slot()
    {
        using var mixer = new AudioMixer(maxVoices: 1);
        var clip = AudioTestData.Constant(44100);
        var stale = mixer.Play(clip);
        var current = mixer.Play(clip, volume: 0.5f);

        // With one voice both handles carry the same slot index, so the mixer must tell them apart
        // by more than that index. Had the stale volume or stop got through, the level below would
        // not be 0.25 * 0.5 = 0.125.
        mixer.SetVolume(stale, 0f);
        mixer.SetPitch(stale, 4f);
        mixer.Stop(stale);

        Assert.Equal(stale.Index, current.Index);
        Assert.True(mixer.IsPlaying(current));
        var output = AudioTestData.Mix(mixer, 512);
        Assert.Equal(0.125f, output[^2], 4);
        Assert.False(mixer.IsPlaying(VoiceHandle.None));
    }

    [Fact]
    public void A_handle_changes_the_volume_and_pitch_of_its_sound()
    {
        using var mixer = new AudioMixer();
        var handle = mixer.Play(AudioTestData.Constant(44100, 0.5f));
        AudioTestData.Mix(mixer, 512);

        mixer.SetVolume(handle, 0.5f);
        // The output of this block is dropped, which gives the new volume time to settle before
        // 0.5 * 0.5 = 0.25 is expected.
        AudioTestData.Mix(mixer, 512);
        var output = AudioTestData.Mix(mixer, 512);

        Assert.Equal(0.25f, output[^2], 4);
    }

    [Fact]
    public void Nothing_to_play_returns_no_handle()
    {
        using var mixer = new AudioMixer();

        Assert.Equal(VoiceHandle.None, mixer.Play(null));
        // A clip without samples counts as nothing to play, just like null: no exception and no
        // voice taken.
        Assert.Equal(VoiceHandle.None, mixer.Play(new AudioClip("empty", [])));
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(6f, 0.5f)]
    [InlineData(10f, 0f)]
    [InlineData(50f, 0f)]
    public void Roll_off_is_linear_between_min_and_max_distance(float distance, float expected)
    {
        // At distance 6 the gain is (10 - 6) / (10 - 2) = 0.5; nearer than 2 it stays at 1 and
        // from 10 on it stays at 0.
        Assert.Equal(expected, Spatial.RollOff(distance, 2f, 10f), 5);

        var (gain, _) = Spatial.Evaluate(new Vector2(0, distance), Vector2.Zero, new SpatialSettings(1f, 2f, 10f, 10f));
        Assert.Equal(expected, gain, 5);
        // Half the blend puts only half the gain under the roll-off: at distance 6 that is 0.5 +
        // 0.5 * 0.5 = 0.75, and past the maximum 0.5 remains.
        var (half, _) = Spatial.Evaluate(new Vector2(0, distance), Vector2.Zero, new SpatialSettings(0.5f, 2f, 10f, 10f));
        Assert.Equal(0.5f + 0.5f * expected, half, 5);
        Assert.Equal((1f, 0f), Spatial.Evaluate(new Vector2(0, distance), Vector2.Zero, SpatialSettings.TwoD));
    }

    [Theory]
    [InlineData(-5f, -1)]
    [InlineData(5f, 1)]
    public void A_positional_sound_pans_towards_its_side(float x, int side)
    {
        using var mixer = new AudioMixer { ListenerPosition = new Vector2(100, 50) };
        // Five units is inside the minimum distance of 20, so roll-off plays no part. The pan is 5
        // / 10 = 0.5: the near side keeps 0.25 and the far side drops to 0.125. A listener away
        // from the origin makes sure the offset between the two is what counts.
        mixer.PlayAt(AudioTestData.Constant(44100), mixer.ListenerPosition + new Vector2(x, 0), new SpatialSettings(1f, 20f, 40f, 10f));

        var output = AudioTestData.Mix(mixer, 256);

        float left = output[^2], right = output[^1];
        Assert.Equal(side, Math.Sign(right - left));
        Assert.Equal(0.25f, MathF.Max(left, right), 4);
        Assert.Equal(0.125f, MathF.Min(left, right), 4);
    }

    [Fact]
    public void A_positional_sound_beyond_max_distance_is_silent()
    {
        using var mixer = new AudioMixer();
        var handle = mixer.PlayAt(AudioTestData.Constant(44100), new Vector2(0, 30), new SpatialSettings(1f, 5f, 20f, 10f));

        Assert.Equal(0f, AudioTestData.Peak(AudioTestData.Mix(mixer, 512)));

        // The silent voice must have stayed alive for this to work. At 12.5 the gain is (20 -
        // 12.5) / (20 - 5) = 0.5, so 0.25 becomes 0.125.
        mixer.SetPosition(handle, new Vector2(0, 12.5f));
        AudioTestData.Mix(mixer, 512);
        var output = AudioTestData.Mix(mixer, 512);
        Assert.Equal(0.125f, output[^2], 4);
    }

    /// <summary>
    /// The clip level is 0.2, so effects at 0.25 give 0.05. The last row mutes the music bus to
    /// show that effects don't pass through it.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.2f)]
    [InlineData(0.5f, 1f, 1f, 0.1f)]
    [InlineData(1f, 0.25f, 1f, 0.05f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 1f, 0f)]
    [InlineData(1f, 1f, 0f, 0.2f)]
    public void Buses_scale_the_effects(float master, float effects, float music, float expected)
    {
        using var mixer = new AudioMixer { MasterVolume = master, EffectsVolume = effects, MusicVolume = music };
        mixer.Play(AudioTestData.Constant(44100, 0.2f));

        var output = AudioTestData.Mix(mixer, 512);

        Assert.Equal(expected, output[^2], 4);
        Assert.Equal(expected, output[^1], 4);
    }

    [Fact]
    public void Buses_scale_the_music()
    {
        var track = MusicTests.Tone();
        // Builds a new mixer per call, so the levels compared come from the same opening stretch
        // of the track. No fade is used, as a ramp would blur the ratios.
        float Level(float master, float music, float effects)
        {
            using var mixer = new AudioMixer { MasterVolume = master, MusicVolume = music, EffectsVolume = effects };
            mixer.Music.Play(track, fadeSeconds: 0);
            return AudioTestData.Rms(AudioTestData.Mix(mixer, 8820));
        }

        var full = Level(1, 1, 1);
        // Rules out silence first, since the ratios below would also hold if the full level were
        // 0.
        Assert.InRange(full, 0.01f, 0.7f);
        Assert.Equal(full * 0.5f, Level(0.5f, 1, 1), 4);
        Assert.Equal(full * 0.25f, Level(1, 0.25f, 1), 4);
        Assert.Equal(full, Level(1, 1, 0), 4);
        Assert.Equal(0f, Level(1, 0, 1));
    }

    [Fact]
    public void Volumes_are_clamped_to_the_unit_range()
    {
        // NaN has to be handled on its own, as Math.Clamp would let it through; here it must
        // become 0.
        using var mixer = new AudioMixer { MasterVolume = 2f, MusicVolume = -1f, EffectsVolume = float.NaN };

        Assert.Equal((1f, 0f, 0f), (mixer.MasterVolume, mixer.MusicVolume, mixer.EffectsVolume));
    }

    [Fact]
    public void The_silent_output_plays_sounds_out_in_real_time()
    {
        using var mixer = new AudioMixer(new SilentAudioOutput());
        var handle = mixer.PlayAt(AudioTestData.Constant(AudioFormat.SampleRate / 10), new Vector2(3, 4));
        mixer.Music.Play(MusicTests.Tone());

        // The clip lasts 0.1 s. Five updates reach about 0.083 s, so it still sounds; two more
        // reach about 0.117 s, past its end.
        for (var frame = 0; frame < 5; frame++)
        {
            mixer.Update(1f / 60f);
        }

        Assert.True(mixer.IsPlaying(handle));
        for (var frame = 0; frame < 2; frame++)
        {
            mixer.Update(1f / 60f);
        }

        Assert.False(mixer.IsPlaying(handle));
        Assert.False(mixer.Output.IsAudible);
        Assert.True(mixer.Music.IsPlaying);
        // 1/60 is not exact as a float, so turning elapsed time into whole frames may come out one
        // short.
        Assert.InRange(((SilentAudioOutput)mixer.Output).FramesMixed, 7 * AudioFormat.SampleRate / 60 - 1, 7 * AudioFormat.SampleRate / 60);
    }

    [Fact]
    public void Playing_and_mixing_allocate_nothing()
    {
        using var mixer = new AudioMixer();
        var clip = AudioTestData.Constant(44100);
        var buffer = new float[882 * 2];
        mixer.Music.Play(MusicTests.Tone());
        // Starts voices and music once before measuring, so first-use costs stay out of the count.
        for (var i = 0; i < 40; i++)
        {
            mixer.PlayAt(clip, new Vector2(i, 0), 0.5f, 1.3f);
        }

        mixer.Mix(buffer);

        var allocated = Allocations.Steady(() =>
        {
            for (var i = 0; i < 40; i++)
            {
                var handle = mixer.PlayAt(clip, new Vector2(i, 0), 0.5f, 0.7f);
                mixer.SetVolume(handle, 0.4f);
                mixer.Mix(buffer);
            }
            mixer.Music.Play(MusicTests.Tone());
            mixer.Mix(buffer);
        });

        Assert.Equal(0, allocated);
    }
}
