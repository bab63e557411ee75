using System.Text.Json;

namespace Deepwake.Engine.Audio;

/// <summary>How a pitch slide moves between its two frequencies.</summary>
public enum SlideCurve
{
    /// <summary>Even steps in musical pitch (the natural-sounding slide).</summary>
    Exponential,
    /// <summary>Even steps in Hz: lingers high, then drops fast.</summary>
    Linear,
}

/// <summary>Frequency of a layer over time: from <paramref name="From"/> to <paramref name="To"/> Hz in <paramref name="Time"/> seconds (0 = the whole layer).</summary>
public readonly record struct PitchSlide(float From, float To, float Time, SlideCurve Curve);

/// <summary>Periodic pitch wobble: <paramref name="Depth"/> semitones either way, <paramref name="Rate"/> times a second.</summary>
public readonly record struct Vibrato(float Depth, float Rate);

/// <summary>Pitch jumps: steps through <see cref="Steps"/> (semitones) at <see cref="Rate"/> steps a second.</summary>
public sealed record Arpeggio(IReadOnlyList<int> Steps, float Rate, bool Loop);

/// <summary>Grit: quantise to <paramref name="Bits"/> bits (0 = off) and hold each value at <paramref name="Rate"/> Hz (0 = off).</summary>
public readonly record struct BitCrush(int Bits, float Rate);

/// <summary>One layer of a sound: oscillator, envelope, pitch movement, filter and grit.</summary>
public sealed class SynthLayer
{
    /// <summary>Oscillator shape.</summary>
    public Waveform Wave { get; init; } = Waveform.Square;
    /// <summary>Square duty cycle at the start, in (0, 1).</summary>
    public float Duty { get; init; } = 0.5f;
    /// <summary>Square duty cycle at the end of the layer.</summary>
    public float DutyEnd { get; init; } = 0.5f;
    /// <summary>Seconds of silence before the layer starts.</summary>
    public float Start { get; init; }
    /// <summary>Loudness over time; its length is the layer's length.</summary>
    public Envelope Envelope { get; init; }
    /// <summary>Frequency over time; for noise, how often a new random value is drawn (white noise when 0).</summary>
    public PitchSlide Pitch { get; init; }
    /// <summary>Pitch wobble.</summary>
    public Vibrato Vibrato { get; init; }
    /// <summary>Pitch jumps, or null.</summary>
    public Arpeggio? Arpeggio { get; init; }
    /// <summary>Filter after the envelope.</summary>
    public FilterSettings Filter { get; init; }
    /// <summary>Layer gain.</summary>
    public float Volume { get; init; } = 1f;
    /// <summary>Soft-clip drive (0 = off; 2 to 8 for grit).</summary>
    public float Drive { get; init; }
    /// <summary>Bit and rate reduction.</summary>
    public BitCrush Crush { get; init; }

    /// <summary>Seconds from the start of the sound to the end of this layer.</summary>
    public float End => Start + Envelope.Length;
}

/// <summary>A sound effect described as layers mixed together; rendered once by <see cref="SoundSynthesizer"/>.</summary>
public sealed class SoundRecipe
{
    /// <summary>Name of the sound (its file name without extension).</summary>
    public required string Name { get; init; }
    /// <summary>Gain of the whole sound.</summary>
    public float Volume { get; init; } = 1f;
    /// <summary>Seed of the noise oscillators: the same seed renders the same sound.</summary>
    public uint Seed { get; init; } = 1;
    /// <summary>The layers, mixed together.</summary>
    public required IReadOnlyList<SynthLayer> Layers { get; init; }

    /// <summary>Length of the rendered sound in seconds.</summary>
    public float Length
    {
        get
        {
            float length = 0;
            foreach (var layer in Layers)
            {
                length = MathF.Max(length, layer.End);
            }

            return length;
        }
    }

    /// <summary>Reads a recipe file; the sound is named after the file.</summary>
    public static SoundRecipe Load(string path) => Parse(ContentReader.ReadText(path), Path.GetFileName(path));

    /// <summary>Parses recipe JSON; <paramref name="fileName"/> names the sound and appears in error messages.</summary>
    public static SoundRecipe Parse(string json, string fileName)
    {
        var reader = new ContentReader(fileName);
        using var document = reader.Open(json);
        return Read(reader, document.RootElement, "", Path.GetFileNameWithoutExtension(fileName));
    }

    internal static SoundRecipe Read(ContentReader reader, JsonElement root, string path, string name)
    {
        reader.AllowOnly(root, path, "volume", "seed", "layers");
        var layersPath = ContentReader.Join(path, "layers");
        var layersElement = reader.RequiredChild(root, path, "layers", JsonValueKind.Array);
        var layers = new List<SynthLayer>();
        var index = 0;
        foreach (var layer in layersElement.EnumerateArray())
        {
            layers.Add(ReadLayer(reader, layer, $"{layersPath}[{index++}]"));
        }

        if (layers.Count == 0)
        {
            throw reader.Error(layersPath, "needs at least one layer");
        }

        return new SoundRecipe
        {
            Name = name,
            Volume = reader.Number(root, path, "volume", 1f, 0f, 2f),
            Seed = (uint)reader.Integer(root, path, "seed", 1, 0, int.MaxValue),
            Layers = layers,
        };
    }

    private static SynthLayer ReadLayer(ContentReader reader, JsonElement layer, string path)
    {
        reader.AllowOnly(layer, path, "wave", "duty", "dutyEnd", "start", "envelope", "pitch", "vibrato", "arpeggio",
            "filter", "volume", "drive", "crush");
        var wave = ReadWave(reader, layer, path);
        var duty = reader.Number(layer, path, "duty", 0.5f, 0.01f, 0.99f);
        if (!reader.Has(layer, "pitch") && wave != Waveform.Noise)
        {
            throw reader.Error(ContentReader.Join(path, "pitch"), $"is required for a {wave.ToString().ToLowerInvariant()} wave");
        }

        var envelopePath = ContentReader.Join(path, "envelope");
        var envelope = reader.RequiredChild(layer, path, "envelope", JsonValueKind.Object);
        return new SynthLayer
        {
            Wave = wave,
            Duty = duty,
            DutyEnd = reader.Number(layer, path, "dutyEnd", duty, 0.01f, 0.99f),
            Start = reader.Number(layer, path, "start", 0f, 0f, 10f),
            Envelope = ReadEnvelope(reader, envelope, envelopePath, oneShot: true),
            Pitch = ReadPitch(reader, layer, path),
            Vibrato = ReadVibrato(reader, layer, path),
            Arpeggio = ReadArpeggio(reader, layer, path),
            Filter = ReadFilter(reader, layer, path),
            Volume = reader.Number(layer, path, "volume", 1f, 0f, 2f),
            Drive = reader.Number(layer, path, "drive", 0f, 0f, 20f),
            Crush = ReadCrush(reader, layer, path),
        };
    }

    internal static Waveform ReadWave(ContentReader reader, JsonElement obj, string path) =>
        reader.Choice(obj, path, "wave", Waveform.Square,
            ("square", Waveform.Square), ("triangle", Waveform.Triangle), ("saw", Waveform.Saw),
            ("sine", Waveform.Sine), ("noise", Waveform.Noise));

    internal static Envelope ReadEnvelope(ContentReader reader, JsonElement envelope, string path, bool oneShot)
    {
        if (oneShot)
        {
            reader.AllowOnly(envelope, path, "attack", "decay", "sustain", "hold", "release");
        }
        else
        {
            reader.AllowOnly(envelope, path, "attack", "decay", "sustain", "release");
        }

        var shape = new Envelope(
            reader.Number(envelope, path, "attack", 0f, 0f, 10f),
            reader.Number(envelope, path, "decay", 0f, 0f, 10f),
            reader.Number(envelope, path, "sustain", oneShot ? 1f : 0.8f, 0f, 1f),
            oneShot ? reader.Number(envelope, path, "hold", 0f, 0f, 10f) : 0f,
            reader.Number(envelope, path, "release", oneShot ? 0f : 0.05f, 0f, 10f));
        if (oneShot && shape.Length <= 0)
        {
            throw reader.Error(path, "has no length: give attack, decay, hold or release a value above 0");
        }

        return shape;
    }

    private static PitchSlide ReadPitch(ContentReader reader, JsonElement layer, string path)
    {
        if (!layer.TryGetProperty("pitch", out var pitch) || pitch.ValueKind == JsonValueKind.Null)
        {
            return default;
        }

        path = ContentReader.Join(path, "pitch");
        if (pitch.ValueKind != JsonValueKind.Object)
        {
            var constant = reader.Frequency(pitch, path);
            return new PitchSlide(constant, constant, 0, SlideCurve.Exponential);
        }
        reader.AllowOnly(pitch, path, "from", "to", "time", "curve");
        if (!pitch.TryGetProperty("from", out var fromElement))
        {
            throw reader.Error(ContentReader.Join(path, "from"), "is required");
        }

        var from = reader.Frequency(fromElement, ContentReader.Join(path, "from"));
        var to = pitch.TryGetProperty("to", out var toElement) ? reader.Frequency(toElement, ContentReader.Join(path, "to")) : from;
        return new PitchSlide(from, to, reader.Number(pitch, path, "time", 0f, 0f, 10f),
            reader.Choice(pitch, path, "curve", SlideCurve.Exponential, ("exponential", SlideCurve.Exponential), ("linear", SlideCurve.Linear)));
    }

    internal static Vibrato ReadVibrato(ContentReader reader, JsonElement obj, string path)
    {
        if (reader.Section(obj, ref path, "vibrato", "depth", "rate") is not { } v)
        {
            return default;
        }

        return new Vibrato(reader.RequiredNumber(v, path, "depth", 0f, 24f), reader.RequiredNumber(v, path, "rate", 0f, 50f));
    }

    private static Arpeggio? ReadArpeggio(ContentReader reader, JsonElement layer, string path)
    {
        if (reader.Section(layer, ref path, "arpeggio", "steps", "rate", "loop") is not { } a)
        {
            return null;
        }

        var stepsPath = ContentReader.Join(path, "steps");
        var stepsElement = reader.RequiredChild(a, path, "steps", JsonValueKind.Array);
        var steps = new List<int>();
        var index = 0;
        foreach (var step in stepsElement.EnumerateArray())
        {
            var semitones = reader.Number(step, $"{stepsPath}[{index++}]", -48f, 48f);
            steps.Add((int)MathF.Round(semitones));
        }
        if (steps.Count == 0)
        {
            throw reader.Error(stepsPath, "needs at least one step");
        }

        return new Arpeggio(steps, reader.RequiredNumber(a, path, "rate", 0.1f, 100f), reader.Boolean(a, path, "loop", true));
    }

    internal static FilterSettings ReadFilter(ContentReader reader, JsonElement obj, string path)
    {
        if (reader.Section(obj, ref path, "filter", "type", "cutoff", "cutoffEnd", "resonance", "envelope") is not { } f)
        {
            return FilterSettings.Off;
        }

        var type = reader.Choice(f, path, "type", FilterType.LowPass,
            ("lowpass", FilterType.LowPass), ("highpass", FilterType.HighPass), ("bandpass", FilterType.BandPass));
        var cutoff = reader.RequiredNumber(f, path, "cutoff", 20f, 20000f);
        return new FilterSettings(type, cutoff,
            reader.Number(f, path, "cutoffEnd", cutoff, 20f, 20000f),
            reader.Number(f, path, "resonance", 0.707f, 0.1f, 20f),
            reader.Number(f, path, "envelope", 0f, -8f, 8f));
    }

    private static BitCrush ReadCrush(ContentReader reader, JsonElement layer, string path)
    {
        if (reader.Section(layer, ref path, "crush", "bits", "rate") is not { } c)
        {
            return default;
        }

        return new BitCrush(reader.Integer(c, path, "bits", 0, 0, 16), reader.Number(c, path, "rate", 0f, 0f, AudioFormat.SampleRate));
    }
}
