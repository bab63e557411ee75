/*
 * Checks how music written as JSON is parsed, looped and mixed. Song puts an order list and a loop
 * index into one fixed text, and the tests parse it, some after planting a mistake. Playback tests
 * hand the track to an AudioMixer and pull blocks of samples from it, so time moves only as frames
 * are mixed. The tone is parsed once and shared, while other tracks are made inside the test that
 * uses them.
 */
using Deepwake.Engine.Audio;

namespace Deepwake.Engine.Tests.Audio;

public class MusicTests
{
    /// <summary>
    /// Parsed on first use, then shared, so callers must not change it. Sixteen steps in two
    /// seconds come to four steps a beat at 120 beats a minute.
    /// </summary>
    private static readonly Lazy<MusicTrack> SharedTone = new(() => MusicTrack.Parse("""
        {
          "tempo": 120,
          "instruments": { "lead": { "wave": "triangle", "envelope": { "attack": 0.01, "sustain": 1, "release": 0.05 } } },
          "channels": { "lead": { "instrument": "lead", "volume": 0.5 } },
          "patterns": { "A": { "lead": "A3 . . . . . . . . . . . . . . ." } },
          "order": ["A"]
        }
        """, "tone.json"));

    /// <summary>A steady tone, two seconds to the loop.</summary>
    public static MusicTrack Tone() => SharedTone.Value;

    // Notes ring across the loop point, the echo carries over it and the drums use noise: a loop that
    // restarted any of them, or landed a frame early or late, would differ from the unrolled song.
    private static string Song(string order, int loop) => $$"""
        {
          "tempo": 133,
          "rowsPerBeat": 4,
          "echo": { "time": 0.21, "feedback": 0.5, "mix": 0.4 },
          "instruments": {
            "pad": { "wave": "saw", "detune": 7, "vibrato": { "depth": 0.2, "rate": 5 },
              "envelope": { "attack": 0.3, "decay": 0.2, "sustain": 0.6, "release": 0.8 },
              "filter": { "type": "lowpass", "cutoff": 900, "envelope": 1 } },
            "kit": { "kit": {
              "k": { "layers": [ { "wave": "sine", "pitch": { "from": 150, "to": 40 }, "envelope": { "decay": 0.2 } } ] },
              "h": { "seed": 3, "layers": [ { "wave": "noise", "envelope": { "decay": 0.05 } } ] } } }
          },
          "channels": {
            "pad": { "instrument": "pad", "volume": 0.4, "pan": -0.3 },
            "drums": { "instrument": "kit", "pan": 0.2 }
          },
          "patterns": {
            "intro": { "pad": "C3 . . . . . . ." },
            "A": { "pad": ". . E3 . . . G3 .", "drums": "k . h . k h . h" },
            "B": { "pad": "- . . . A2 . . .", "drums": "k . . . k . h ." }
          },
          "order": [{{order}}],
          "loop": {{loop}}
        }
        """;

    [Fact]
    public void The_loop_is_seamless_so_the_looped_song_equals_the_unrolled_one()
    {
        // Loop index 1 sends the looped song back to A, giving intro, A, B+2, A, B+2, A and so on;
        // the unrolled one spells that out.
        var looped = MusicTrack.Parse(Song("\"intro\", \"A\", \"B+2\"", loop: 1), "looped.json");
        var unrolled = MusicTrack.Parse(Song("\"intro\", \"A\", \"B+2\", \"A\", \"B+2\", \"A\"", loop: 0), "unrolled.json");
        // A step lasts 60 / (133 * 4) = 0.1128 s. The looped song has 24 steps and repeats 16, so
        // 40 steps plus half a second make 5.01 s: past the second jump, yet short of the unrolled
        // song's end at 48 steps, 5.41 s.
        var frames = (int)((looped.Length + (looped.Length - looped.LoopStart) + 0.5f) * AudioFormat.SampleRate);

        // Different chunk sizes let the exact comparison also prove that block boundaries leave no
        // trace.
        var a = Render(looped, frames, chunk: 882);
        var b = Render(unrolled, frames, chunk: 1000);

        // Two silent renders would match as well, so sound is required first.
        Assert.True(AudioTestData.Rms(a) > 0.01f);
        var loopFrame = (int)(looped.Length * AudioFormat.SampleRate);
        Assert.True(AudioTestData.Rms(a.AsSpan((loopFrame - 500) * 2, 1000 * 2)) > 0.01f, "the loop point should not fall in silence");
        for (var i = 0; i < a.Length; i++)
        {
            if (a[i] != b[i])
            {
                Assert.Fail($"looped song differs from the unrolled one at frame {i / 2} (loop point at frame {loopFrame})");
            }
        }
    }

    [Fact]
    public void A_track_knows_its_length_and_loop_point()
    {
        var track = MusicTrack.Parse(Song("\"intro\", \"A\", \"B\"", loop: 1), "song.json");

        // Three patterns of 8 rows last 2.707 s, and the loop starts after the intro's 8 rows, at
        // 0.902 s.
        var row = 60f / (133 * 4);
        Assert.Equal(24 * row, track.Length, 4);
        Assert.Equal(8 * row, track.LoopStart, 4);
        Assert.Equal(2, track.ChannelCount);
    }

    [Theory]
    [InlineData("\"intro\", \"C\"", 0, "order[1]", "no pattern is named \"C\"")]
    [InlineData("\"intro\"", 3, "loop", "position in the order list")]
    public void A_parse_error_in_order_or_loop_names_the_field(string order, int loop, string field, string problem)
    {
        var error = Assert.Throws<AudioContentException>(() => MusicTrack.Parse(Song(order, loop), "song.json"));

        Assert.Equal(field, error.Field);
        Assert.Contains(problem, error.Message);
    }

    [Theory]
    [InlineData("\"A\": { \"pad\": \"C3 X9\" }", "patterns.A.pad (step 2)", "\"X9\" is not a note")]
    [InlineData("\"A\": { \"drums\": \"k . s\" }", "patterns.A.drums (step 3)", "\"s\" is not a piece")]
    [InlineData("\"A\": { \"pad\": \"C3 .\", \"drums\": \"k\" }", "patterns.A.drums", "has 1 steps where the pattern's other channels have 2")]
    [InlineData("\"A\": { \"bass\": \"C3\" }", "patterns.A.bass", "no channel has this name")]
    public void A_parse_error_in_a_pattern_names_the_pattern_and_channel(string patterns, string field, string problem)
    {
        // The replaced text must match Song's intro line exactly, or no mistake is planted. Only
        // the intro is in the order, so patterns that are not played are checked too. Steps count
        // from one: X9 is step 2.
        var json = Song("\"intro\"", 0).Replace("\"intro\": { \"pad\": \"C3 . . . . . . .\" },", patterns + ", \"intro\": { \"pad\": \"C3\" },");

        var error = Assert.Throws<AudioContentException>(() => MusicTrack.Parse(json, "song.json"));

        Assert.Equal(field, error.Field);
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void Changing_track_crossfades_and_restarts_from_the_beginning()
    {
        using var mixer = new AudioMixer();
        var song = MusicTrack.Parse(Song("\"intro\", \"A\"", loop: 1), "song.json");
        mixer.Music.Play(Tone(), fadeSeconds: 0);
        AudioTestData.Mix(mixer, 44100);

        mixer.Music.Play(song, fadeSeconds: 0.5f);

        Assert.Same(song, mixer.Music.Current);
        Assert.Equal(0, mixer.Music.Position);
        AudioTestData.Mix(mixer, 44100);
        Assert.Equal(1.0, mixer.Music.Position, 3);
        mixer.Music.Stop(fadeSeconds: 0.1f);
        Assert.False(mixer.Music.IsPlaying);
        // IsPlaying is already false while the fade still has to be mixed: 0.1 s is 4410 frames,
        // and 512 more leave a margin before the exact-zero check.
        AudioTestData.Mix(mixer, 4410 + 512);
        Assert.Equal(0f, AudioTestData.Peak(AudioTestData.Mix(mixer, 512)));
    }

    [Fact]
    public void The_music_library_skips_broken_tracks_and_reports_a_missing_folder()
    {
        var folder = Directory.CreateTempSubdirectory("deepwake-music-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "broken.json"), """{ "tempo": 120 }""");
            var library = MusicLibrary.Load(folder);
            Assert.Empty(library.Tracks);
            Assert.StartsWith("broken.json: instruments:", Assert.Single(library.Errors));
        }
        finally
        {
            // The deletion also prepares the last check: a missing folder must yield one error,
            // not an exception.
            Directory.Delete(folder, recursive: true);
        }

        Assert.StartsWith("Music folder not found:", Assert.Single(MusicLibrary.Load(folder).Errors));
    }

    /// <summary>
    /// A fresh mixer with no fade keeps earlier playback and ramps out of the comparison. Both
    /// frames and chunk count stereo pairs, hence the doubling, and the last block shrinks to what
    /// is left.
    /// </summary>
    private static float[] Render(MusicTrack track, int frames, int chunk)
    {
        using var mixer = new AudioMixer();
        mixer.Music.Play(track, fadeSeconds: 0);
        var output = new float[frames * 2];
        for (var done = 0; done < frames; done += chunk)
        {
            mixer.Mix(output.AsSpan(done * 2, Math.Min(chunk, frames - done) * 2));
        }

        return output;
    }
}
