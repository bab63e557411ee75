/*
 * Reads a music track from JSON, checks it, and holds it in the form the renderer steps through.
 * Parse works in a fixed order because each stage needs the one before: channels refer to
 * instruments, a pattern's steps are read according to the channel's instrument, and the order
 * list refers to patterns. Errors are thrown through the ContentReader with the path of the
 * offending value, so a MusicTrack exists only when the whole file passed. The checks made here
 * let MusicRenderer index channels, rows and order entries without checking again.
 */
using System.Text.Json;

namespace Deepwake.Engine.Audio;

/// <summary>
/// A piece of music as patterns of notes played by synth instruments, in the order of an order list that
/// loops back to its loop point. Immutable; rendered on demand by the music channel, never as a whole.
/// </summary>
public sealed class MusicTrack
{
    /// <summary>Most channels a track may have.</summary>
    public const int MaxChannels = 8;

    /// <summary>Longest echo delay, in seconds.</summary>
    public const float MaxEchoTime = 1f;

    /// <summary>
    /// Cannot clash with other steps: 0 means nothing new, and notes and kit pieces are stored plus
    /// one, so they start at 1.
    /// </summary>
    internal const short NoteOff = -1;

    private MusicTrack(string name, float tempo, int rowsPerBeat, float volume, EchoSettings echo,
        ChannelInfo[] channels, OrderEntry[] order, int loopOrder)
    {
        Name = name;
        Tempo = tempo;
        RowsPerBeat = rowsPerBeat;
        Volume = volume;
        Echo = echo;
        Channels = channels;
        Order = order;
        LoopOrder = loopOrder;
        // Kept as a double with its fraction, since rounding here would shift the tempo. Tempo 120
        // with 4 rows per beat makes 480 rows a minute, so a row lasts an eighth of a second.
        FramesPerRow = AudioFormat.SampleRate * 60.0 / (tempo * rowsPerBeat);
        // LoopRow is the number of rows before the loop entry. Patterns of 16, 32 and 16 rows with
        // loopOrder 1 give LoopRow 16 and TotalRows 64.
        for (var i = 0; i < order.Length; i++)
        {
            if (i == loopOrder)
            {
                LoopRow = TotalRows;
            }

            TotalRows += order[i].Pattern.Rows;
        }
    }

    /// <summary>Name of the track (its file name without extension).</summary>
    public string Name { get; }

    /// <summary>Beats per minute.</summary>
    public float Tempo { get; }

    /// <summary>Pattern rows per beat.</summary>
    public int RowsPerBeat { get; }

    /// <summary>Number of channels.</summary>
    public int ChannelCount => Channels.Length;

    /// <summary>Seconds from the start to the end of the order list.</summary>
    public float Length => (float)(TotalRows * FramesPerRow / AudioFormat.SampleRate);

    /// <summary>Seconds from the start to the loop point, where playback resumes after the end.</summary>
    public float LoopStart => (float)(LoopRow * FramesPerRow / AudioFormat.SampleRate);

    internal float Volume { get; }
    internal EchoSettings Echo { get; }
    /// <summary>
    /// The position in this array is the channel's number elsewhere too: it indexes Pattern.Steps
    /// and the renderer's channel states.
    /// </summary>
    internal ChannelInfo[] Channels { get; }
    internal OrderEntry[] Order { get; }
    internal int LoopOrder { get; }
    internal double FramesPerRow { get; }
    internal int TotalRows { get; }
    internal int LoopRow { get; }

    /// <summary>Reads a track file; the track is named after the file.</summary>
    public static MusicTrack Load(string path) => Parse(ContentReader.ReadText(path), Path.GetFileName(path));

    /// <summary>Parses track JSON; <paramref name="fileName"/> names the track and appears in error messages.</summary>
    public static MusicTrack Parse(string json, string fileName)
    {
        var reader = new ContentReader(fileName);
        // JSON elements can be read only while the document is open, so everything the track keeps
        // is turned into its own objects before the return.
        using var document = reader.Open(json);
        var root = document.RootElement;
        reader.AllowOnly(root, "", "tempo", "rowsPerBeat", "volume", "echo", "instruments", "channels", "patterns", "order", "loop");

        var instruments = ReadInstruments(reader, root);
        var channels = ReadChannels(reader, root, instruments);
        var patterns = ReadPatterns(reader, root, channels);
        var order = ReadOrder(reader, root, patterns);
        // The upper limit depends on the order list, so it is checked separately below. ReadOrder
        // returns at least one entry, so the default of 0 always passes.
        var loop = reader.Integer(root, "", "loop", 0, 0, int.MaxValue);
        if (loop >= order.Length)
        {
            throw reader.Error("loop", $"must be a position in the order list, 0 to {order.Length - 1} (found {loop})");
        }

        return new MusicTrack(Path.GetFileNameWithoutExtension(fileName),
            reader.RequiredNumber(root, "", "tempo", 20f, 400f),
            reader.Integer(root, "", "rowsPerBeat", 4, 1, 16),
            reader.Number(root, "", "volume", 1f, 0f, 2f),
            ReadEcho(reader, root), channels, order, loop);
    }

    private static EchoSettings ReadEcho(ContentReader reader, JsonElement root)
    {
        var path = "";
        if (reader.Section(root, ref path, "echo", "time", "feedback", "mix", "damping") is not { } echo)
        {
            // The default has Time 0, which the renderer takes as no echo. A section that is
            // present needs at least 0.01 s, so the two cannot be confused.
            return default;
        }

        return new EchoSettings(
            reader.RequiredNumber(echo, path, "time", 0.01f, MaxEchoTime),
            reader.Number(echo, path, "feedback", 0.3f, 0f, 0.95f),
            reader.Number(echo, path, "mix", 0.3f, 0f, 1f),
            reader.Number(echo, path, "damping", 4000f, 100f, 20000f));
    }

    private static Dictionary<string, Instrument> ReadInstruments(ContentReader reader, JsonElement root)
    {
        var element = reader.RequiredChild(root, "", "instruments", JsonValueKind.Object);
        var instruments = new Dictionary<string, Instrument>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            var path = "instruments." + property.Name;
            var value = property.Value;
            // Has to come before TryGetProperty, which throws an exception of its own on a value
            // that is not an object.
            reader.RequireObject(value, path);
            instruments[property.Name] = value.TryGetProperty("kit", out _)
                ? ReadKit(reader, value, path)
                : ReadSynth(reader, value, path);
        }
        return instruments;
    }

    private static Instrument ReadSynth(ContentReader reader, JsonElement value, string path)
    {
        reader.AllowOnly(value, path, "wave", "duty", "envelope", "filter", "vibrato", "detune", "volume");
        var envelope = reader.Child(value, path, "envelope", JsonValueKind.Object);
        // Given in hundredths of a semitone, up to one semitone: 12 becomes a ratio of about
        // 1.007. Zero is stored as ratio 0, not 1, which tells the renderer to leave out the
        // second oscillator.
        var detune = reader.Number(value, path, "detune", 0f, 0f, 100f);
        return new Instrument
        {
            Wave = SoundRecipe.ReadWave(reader, value, path),
            Duty = reader.Number(value, path, "duty", 0.5f, 0.01f, 0.99f),
            Envelope = envelope is { } e
                ? SoundRecipe.ReadEnvelope(reader, e, ContentReader.Join(path, "envelope"), oneShot: false)
                : new Envelope(0.005f, 0f, 1f, 0f, 0.05f),
            Filter = SoundRecipe.ReadFilter(reader, value, path),
            Vibrato = SoundRecipe.ReadVibrato(reader, value, path),
            DetuneRatio = detune > 0 ? MathF.Pow(2f, detune / 1200f) : 0f,
            Volume = reader.Number(value, path, "volume", 1f, 0f, 2f),
        };
    }

    private static Instrument ReadKit(ContentReader reader, JsonElement value, string path)
    {
        reader.AllowOnly(value, path, "kit", "volume");
        var kitPath = ContentReader.Join(path, "kit");
        var kit = reader.RequiredChild(value, path, "kit", JsonValueKind.Object);
        // Names and clips grow together, so a piece has the same index in both; a step stores that
        // index plus one.
        var names = new List<string>();
        var clips = new List<AudioClip>();
        foreach (var piece in kit.EnumerateObject())
        {
            var piecePath = ContentReader.Join(kitPath, piece.Name);
            // ReadSteps gives these a meaning of their own: "." and "-" are tested before piece
            // names, and spaces and "|" split the text, so no step could ever call such a piece.
            if (piece.Name is "." or "-" || piece.Name.Contains(' ') || piece.Name.Contains('|'))
            {
                throw reader.Error(piecePath, "a kit piece name cannot be \".\", \"-\" or hold spaces or \"|\"");
            }

            names.Add(piece.Name);
            // Each piece is synthesized to samples while loading, so playing a hit only reads them
            // back.
            clips.Add(SoundSynthesizer.Render(SoundRecipe.Read(reader, piece.Value, piecePath, piece.Name)));
        }
        if (clips.Count == 0)
        {
            throw reader.Error(kitPath, "needs at least one piece");
        }

        return new Instrument { KitNames = names.ToArray(), Kit = clips.ToArray(), Volume = reader.Number(value, path, "volume", 1f, 0f, 2f) };
    }

    private static ChannelInfo[] ReadChannels(ContentReader reader, JsonElement root, Dictionary<string, Instrument> instruments)
    {
        var element = reader.RequiredChild(root, "", "channels", JsonValueKind.Object);
        // Channels are numbered in the order the file lists them. Several may name the same
        // instrument and then share one Instrument object; what differs while playing is kept per
        // channel in the renderer.
        var channels = new List<ChannelInfo>();
        foreach (var property in element.EnumerateObject())
        {
            var path = "channels." + property.Name;
            reader.AllowOnly(property.Value, path, "instrument", "volume", "pan");
            var instrumentName = reader.String(property.Value, path, "instrument") ?? throw reader.Error(path + ".instrument", "is required");
            if (!instruments.TryGetValue(instrumentName, out var instrument))
            {
                throw reader.Error(path + ".instrument", $"no instrument is named \"{instrumentName}\"");
            }

            channels.Add(new ChannelInfo(property.Name, instrument,
                reader.Number(property.Value, path, "volume", 1f, 0f, 2f),
                reader.Number(property.Value, path, "pan", 0f, -1f, 1f)));
        }
        // The renderer allocates its channel states once, for MaxChannels, so a longer list would
        // run past them.
        if (channels.Count is 0 or > MaxChannels)
        {
            throw reader.Error("channels", $"needs 1 to {MaxChannels} channels (found {channels.Count})");
        }

        return channels.ToArray();
    }

    private static Dictionary<string, Pattern> ReadPatterns(ContentReader reader, JsonElement root, ChannelInfo[] channels)
    {
        var element = reader.RequiredChild(root, "", "patterns", JsonValueKind.Object);
        var patterns = new Dictionary<string, Pattern>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            var path = "patterns." + property.Name;
            reader.RequireObject(property.Value, path);
            var steps = new short[channels.Length][];
            // Stays -1 until a first channel has been read. An empty pattern leaves -1 and a
            // channel without steps gives 0; the check after the loop rejects both.
            var rows = -1;
            foreach (var lane in property.Value.EnumerateObject())
            {
                var lanePath = ContentReader.Join(path, lane.Name);
                var channel = Array.FindIndex(channels, c => c.Name == lane.Name);
                if (channel < 0)
                {
                    throw reader.Error(lanePath, "no channel has this name");
                }

                steps[channel] = ReadSteps(reader, lane.Value, lanePath, channels[channel].Instrument);
                // The renderer moves through all channels with a single row index, so they must be
                // equally long.
                if (rows >= 0 && steps[channel].Length != rows)
                {
                    throw reader.Error(lanePath, $"has {steps[channel].Length} steps where the pattern's other channels have {rows}");
                }

                rows = steps[channel].Length;
            }
            if (rows <= 0)
            {
                throw reader.Error(path, "needs at least one channel with at least one step");
            }

            for (var i = 0; i < steps.Length; i++)
            {
                // A channel the pattern leaves out gets zeros, meaning nothing new: a note held
                // from the pattern before goes on sounding and is not cut off.
                steps[i] ??= new short[rows];
            }

            patterns[property.Name] = new Pattern(property.Name, rows, steps);
        }
        return patterns;
    }

    private static short[] ReadSteps(ContentReader reader, JsonElement value, string path, Instrument instrument)
    {
        var text = new System.Text.StringBuilder();
        if (value.ValueKind == JsonValueKind.String)
        {
            text.Append(value.GetString());
        }
        else if (value.ValueKind == JsonValueKind.Array)
        {
            var index = 0;
            foreach (var line in value.EnumerateArray())
            {
                if (line.ValueKind != JsonValueKind.String)
                {
                    throw reader.Error($"{path}[{index}]", "expected a line of steps");
                }

                // The added space keeps the last step of one line apart from the first of the
                // next; without it, lines ending in "C4" and starting with "E4" would join into
                // "C4E4".
                text.Append(line.GetString()).Append(' ');
                index++;
            }
        }
        else
        {
            throw reader.Error(path, "expected a line of steps or a list of lines");
        }

        var steps = new List<short>();
        // Bar marks and line breaks only separate, and runs of them count once: "C4 . | - ." gives
        // four steps, the note plus one, 0, -1 and 0.
        foreach (var token in text.ToString().Split((char[])[' ', '\t', '\n', '\r', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            var where = $"{path} (step {steps.Count + 1})";
            if (token == ".")
            {
                steps.Add(0);
            }
            else if (token == "-")
            {
                steps.Add(NoteOff);
            }
            else if (instrument.Kit is not null)
            {
                var piece = Array.IndexOf(instrument.KitNames!, token);
                if (piece < 0)
                {
                    throw reader.Error(where, $"\"{token}\" is not a piece of this channel's kit ({string.Join(", ", instrument.KitNames!)})");
                }

                steps.Add((short)(piece + 1));
            }
            else if (Notes.TryParse(token, out var note))
            {
                // Plus one, so that note number 0 is not taken for a step with nothing new.
                steps.Add((short)(note + 1));
            }
            else
            {
                throw reader.Error(where, $"\"{token}\" is not a note (such as C4, F#2 or Bb3), \".\" or \"-\"");
            }
        }
        return steps.ToArray();
    }

    private static OrderEntry[] ReadOrder(ContentReader reader, JsonElement root, Dictionary<string, Pattern> patterns)
    {
        var element = reader.RequiredChild(root, "", "order", JsonValueKind.Array);
        var order = new List<OrderEntry>();
        foreach (var entry in element.EnumerateArray())
        {
            var path = $"order[{order.Count}]";
            if (entry.ValueKind != JsonValueKind.String)
            {
                throw reader.Error(path, "expected a pattern name such as \"A\" or \"A+5\" (transposed 5 semitones)");
            }

            var text = entry.GetString() ?? "";
            // The last sign splits name from transposition: "A+5" is pattern A up 5, "A-3" is A
            // down 3. A sign in first place belongs to the name, and when no whole number follows
            // the sign, as in "intro-b", the full text is the name and transpose is 0. "part-2+0"
            // plays the pattern "part-2" as written.
            var sign = text.LastIndexOfAny(['+', '-']);
            var transpose = 0;
            var name = text;
            if (sign > 0 && int.TryParse(text.AsSpan(sign), System.Globalization.NumberStyles.AllowLeadingSign,
                    System.Globalization.CultureInfo.InvariantCulture, out transpose))
            {
                name = text[..sign];
            }

            if (!patterns.TryGetValue(name, out var pattern))
            {
                throw reader.Error(path, $"no pattern is named \"{name}\"");
            }

            order.Add(new OrderEntry(pattern, transpose));
        }
        // Playback reads the first entry as soon as a track starts, so an empty list cannot be
        // allowed.
        if (order.Count == 0)
        {
            throw reader.Error("order", "needs at least one pattern");
        }

        return order.ToArray();
    }

    /// <summary>
    /// Time is in seconds and Damping is the cutoff in hertz of the low-pass in the echo loop.
    /// </summary>
    internal readonly record struct EchoSettings(float Time, float Feedback, float Mix, float Damping);

    /// <summary>
    /// Comes in two kinds, told apart by Kit. When Kit is set, the renderer plays its clips and
    /// uses only Volume besides; when it is null, the oscillator, envelope and filter settings
    /// apply. KitNames is set together with Kit and serves only to read steps.
    /// </summary>
    internal sealed class Instrument
    {
        public Waveform Wave { get; init; }
        public float Duty { get; init; } = 0.5f;
        public Envelope Envelope { get; init; }
        public FilterSettings Filter { get; init; }
        public Vibrato Vibrato { get; init; }
        /// <summary>Frequency ratio of a second, detuned oscillator; 0 when there is none.</summary>
        public float DetuneRatio { get; init; }
        public float Volume { get; init; } = 1f;
        public AudioClip[]? Kit { get; init; }
        public string[]? KitNames { get; init; }
    }

    internal readonly record struct ChannelInfo(string Name, Instrument Instrument, float Volume, float Pan);

    /// <summary>Steps per channel: 0 nothing new, -1 note off, n > 0 note n - 1 (or kit piece n - 1).</summary>
    internal sealed record Pattern(string Name, int Rows, short[][] Steps);

    /// <summary>
    /// Entries may share one Pattern object, so a repeated pattern is stored once. Transpose is in
    /// semitones, applied when a row is triggered, and has no effect on kit channels.
    /// </summary>
    internal readonly record struct OrderEntry(Pattern Pattern, int Transpose);
}
