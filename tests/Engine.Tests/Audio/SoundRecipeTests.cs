/*
 * Checks the path from a sound recipe in JSON to rendered samples. SoundRecipe.Parse turns the
 * text into layers or throws an AudioContentException naming the file and field,
 * SoundSynthesizer.Render turns a recipe into a clip, and SoundBank loads a folder of recipes and
 * collects the errors. Zap is the shared rich example: one test compares its parsed fields and
 * another renders it. The envelope is also tested alone, since it decides both loudness over time
 * and clip length.
 */
using Deepwake.Engine.Audio;

namespace Deepwake.Engine.Tests.Audio;

public class SoundRecipeTests
{
    /// <summary>
    /// The note inside the JSON and the comma after the last layer are part of the test: the parser
    /// must accept both.
    /// </summary>
    private const string Zap = """
        {
          "volume": 0.5,
          "seed": 7,
          // comments and trailing commas are allowed
          "layers": [
            { "wave": "square", "duty": 0.25, "dutyEnd": 0.5, "start": 0.01,
              "envelope": { "attack": 0.01, "decay": 0.02, "sustain": 0.5, "hold": 0.1, "release": 0.05 },
              "pitch": { "from": "A4", "to": 220, "time": 0.1, "curve": "linear" },
              "vibrato": { "depth": 1, "rate": 6 },
              "arpeggio": { "steps": [0, 7], "rate": 20, "loop": false },
              "filter": { "type": "highpass", "cutoff": 300, "cutoffEnd": 900, "resonance": 2 },
              "volume": 0.8, "drive": 3, "crush": { "bits": 6, "rate": 8000 } },
            { "wave": "noise", "envelope": { "decay": 0.05, "sustain": 0 } },
          ]
        }
        """;

    [Fact]
    public void Parsing_reads_every_field()
    {
        var recipe = SoundRecipe.Parse(Zap, "zap.json");

        Assert.Equal("zap", recipe.Name);
        Assert.Equal(0.5f, recipe.Volume);
        Assert.Equal(7u, recipe.Seed);
        Assert.Equal(2, recipe.Layers.Count);
        var layer = recipe.Layers[0];
        Assert.Equal(Waveform.Square, layer.Wave);
        Assert.Equal((0.25f, 0.5f, 0.01f), (layer.Duty, layer.DutyEnd, layer.Start));
        Assert.Equal(new Envelope(0.01f, 0.02f, 0.5f, 0.1f, 0.05f), layer.Envelope);
        // The note name A4 is read as 440 Hz, while the target is written as a plain frequency.
        Assert.Equal(new PitchSlide(440f, 220f, 0.1f, SlideCurve.Linear), layer.Pitch);
        Assert.Equal(new Vibrato(1f, 6f), layer.Vibrato);
        Assert.Equal([0, 7], layer.Arpeggio!.Steps);
        Assert.False(layer.Arpeggio.Loop);
        Assert.Equal(new FilterSettings(FilterType.HighPass, 300f, 900f, 2f, 0f), layer.Filter);
        Assert.Equal((0.8f, 3f, new BitCrush(6, 8000f)), (layer.Volume, layer.Drive, layer.Crush));
        Assert.Equal(Waveform.Noise, recipe.Layers[1].Wave);
        // The longest layer sets the length: start 0.01 + attack 0.01 + decay 0.02 + hold 0.1 +
        // release 0.05 = 0.19 s, against 0.05 s for the noise. Sustain is a level and adds no
        // time.
        Assert.Equal(0.19f, recipe.Length, 5);
    }

    /// <summary>
    /// A field is given as a path from the root, with layers counted from zero. Text that is not
    /// JSON has no field to name, so the path is empty. Saw without a pitch is refused, whereas
    /// noise needs none.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [ { "wave": "noise", "envelope": { "attack": -1, "decay": 0.1 } } ] }""", "layers[0].envelope.attack", "between 0 and 10")]
    [InlineData("""{ "layers": [ { "wave": "sqare", "envelope": { "decay": 0.1 } } ] }""", "layers[0].wave", "\"sqare\" is not one of")]
    [InlineData("""{ "layers": [ { "wave": "saw", "envelope": { "decay": 0.1 } } ] }""", "layers[0].pitch", "required")]
    [InlineData("""{ "layers": [ { "wave": "sine", "pitch": "H4", "envelope": { "decay": 0.1 } } ] }""", "layers[0].pitch", "not a note name")]
    [InlineData("""{ "layers": [ { "wave": "noise", "envlope": { "decay": 0.1 } } ] }""", "layers[0].envlope", "unknown field")]
    [InlineData("""{ "layers": [ { "wave": "noise", "envelope": { "decay": "long" } } ] }""", "layers[0].envelope.decay", "expected a number")]
    [InlineData("""{ "layers": [ { "wave": "noise", "envelope": { "decay": 0.1 }, "filter": { "type": "lowpass" } } ] }""", "layers[0].filter.cutoff", "required")]
    [InlineData("""{ "volume": 1 }""", "layers", "required")]
    [InlineData("""{ "layers": [ """, "", "not valid JSON")]
    public void A_parse_error_names_the_file_and_field(string json, string field, string problem)
    {
        var error = Assert.Throws<AudioContentException>(() => SoundRecipe.Parse(json, "broken.json"));

        Assert.Equal("broken.json", error.File);
        Assert.Equal(field, error.Field);
        Assert.Contains(problem, error.Message);
        Assert.StartsWith(field.Length > 0 ? $"broken.json: {field}: " : "broken.json: ", error.Message);
    }

    [Fact]
    public void Rendering_is_deterministic_and_not_silent()
    {
        var recipe = SoundRecipe.Parse(Zap, "zap.json");

        var first = SoundSynthesizer.Render(recipe);
        var second = SoundSynthesizer.Render(recipe);
        // Only the seed differs, 8 for 7, so any change in the samples comes from the random
        // parts, such as the noise layer.
        var reseeded = SoundSynthesizer.Render(new SoundRecipe { Name = "zap", Volume = recipe.Volume, Seed = 8, Layers = recipe.Layers });

        Assert.Equal(first.Samples.ToArray(), second.Samples.ToArray());
        Assert.NotEqual(first.Samples.ToArray(), reseeded.Samples.ToArray());
        Assert.InRange(AudioTestData.Rms(first.Samples), 0.02f, 1f);
        Assert.InRange(AudioTestData.Peak(first.Samples), 0.1f, 1f);
    }

    /// <summary>
    /// Sustain is fixed at 0.5 and must not count. The rows add up to 0.18 s and 0.5 s, which at
    /// 44,100 frames a second is 7938 and 22050 frames; the second also shows that the silent start
    /// belongs to the clip.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 0.02f, 0.1f, 0.05f, 0f)]
    [InlineData(0f, 0.3f, 0f, 0f, 0.2f)]
    public void The_rendered_length_is_the_start_plus_the_envelope(float attack, float decay, float hold, float release, float start)
    {
        var layer = new SynthLayer
        {
            Wave = Waveform.Sine,
            Pitch = new PitchSlide(440, 440, 0, SlideCurve.Exponential),
            Start = start,
            Envelope = new Envelope(attack, decay, 0.5f, hold, release),
        };

        var clip = SoundSynthesizer.Render(new SoundRecipe { Name = "tone", Layers = [layer] });

        var expected = (int)MathF.Round((start + attack + decay + hold + release) * AudioFormat.SampleRate);
        Assert.Equal(expected, clip.FrameCount);
        Assert.Equal(expected / (float)AudioFormat.SampleRate, clip.Length, 6);
        Assert.Equal(0f, clip.Samples[0]);
    }

    [Fact]
    public void The_envelope_follows_its_stages()
    {
        var envelope = new Envelope(Attack: 0.1f, Decay: 0.1f, Sustain: 0.5f, Hold: 0.2f, Release: 0.1f);

        // Attack ends at 0.1 s, decay at 0.2, hold at 0.4 and release at 0.5. Halfway up the
        // attack the level is 0.5, it peaks at 0.1 s, and 0.3 s falls in the hold, at the sustain
        // level.
        Assert.Equal(0.5f, envelope.LevelAt(0.05f), 4);
        Assert.Equal(1f, envelope.LevelAt(0.1f), 4);
        Assert.Equal(0.5f, envelope.LevelAt(0.3f), 4);
        Assert.Equal(0f, envelope.LevelAt(0.5f), 4);
        Assert.Equal(0.5f, envelope.Length, 6);
    }

    [Fact]
    public void The_sound_bank_skips_broken_recipes_and_reports_them()
    {
        var folder = Directory.CreateTempSubdirectory("deepwake-sounds-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "good.json"), """{ "layers": [ { "wave": "noise", "envelope": { "decay": 0.05 } } ] }""");
            File.WriteAllText(Path.Combine(folder, "bad.json"), """{ "layers": [ { "wave": "noise", "envelope": { "decay": 99 } } ] }""");

            var bank = SoundBank.Load(folder);

            // One refused file must not cost the others: good is stored under its file name, and
            // bad gives null from Get plus one error naming its field.
            Assert.NotNull(bank.Get("good"));
            Assert.Null(bank.Get("bad"));
            var error = Assert.Single(bank.Errors);
            Assert.StartsWith("bad.json: layers[0].envelope.decay:", error);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
