/*
 * Turns a track's rows into sound, in blocks of any length. Start binds a track and resets
 * position, channels and echo; each Render call then carries on from the frame where the last one
 * ended. Render cuts its block at row starts: TriggerRow updates the channel states there,
 * RenderChannel adds each channel to a dry scratch buffer, ApplyEcho works on their sum, and the
 * result is added to the caller's buffer under the gain ramp. Before a Start, or after Stop,
 * Render leaves the buffer untouched.
 */
namespace Deepwake.Engine.Audio;

/// <summary>
/// Plays one <see cref="MusicTrack"/> as a stream: advances the sequencer row by row and synthesizes the
/// channels into whatever block it is asked for. All state is allocated up front, so rendering and
/// starting a track allocate nothing. Rows start at whole-frame positions of one running row counter,
/// so the loop jump lands exactly where the next row of an unrolled song would.
/// </summary>
internal sealed class MusicRenderer
{
    private const int ScratchFrames = 512;
    /// <summary>
    /// Vibrato and filter cutoff are worked out once per this many frames, which keeps the sine and
    /// power calls out of the per-frame path.
    /// </summary>
    private const int ControlInterval = StateVariableFilter.UpdateInterval;
    private const float Dt = 1f / AudioFormat.SampleRate;

    private readonly ChannelState[] _channels = new ChannelState[MusicTrack.MaxChannels];
    private readonly float[] _dry = new float[ScratchFrames * 2];
    /// <summary>
    /// Sized for the longest echo a track file may ask for, so the _echoLength set by Start fits
    /// whatever the track.
    /// </summary>
    private readonly float[] _echoLeft = new float[(int)(MusicTrack.MaxEchoTime * AudioFormat.SampleRate) + 1];
    private readonly float[] _echoRight = new float[(int)(MusicTrack.MaxEchoTime * AudioFormat.SampleRate) + 1];

    private MusicTrack? _track;
    /// <summary>
    /// _order and _row point at the row TriggerRow plays next, not at the one sounding now.
    /// </summary>
    private int _order;
    private int _row;
    private long _rowCounter;
    private long _frame;
    private long _nextRowFrame;
    private int _echoIndex;
    private int _echoLength;
    private float _echoDamping;
    private float _echoStateLeft;
    private float _echoStateRight;

    /// <summary>The track being played, or null.</summary>
    public MusicTrack? Track => _track;

    /// <summary>Frames rendered since the track started.</summary>
    public long Position => _frame;

    /// <summary>Starts <paramref name="track"/> from its beginning, forgetting all ringing notes and echoes.</summary>
    public void Start(MusicTrack track)
    {
        _track = track;
        _order = 0;
        _row = 0;
        _rowCounter = 0;
        _frame = 0;
        _nextRowFrame = 0;
        for (var i = 0; i < _channels.Length; i++)
        {
            _channels[i] = default;
            if (i < track.Channels.Length)
            {
                // Oscillators are made here and not per note: a new note changes only Increment,
                // envelope and countdown.
                _channels[i].Oscillators(track.Channels[i].Instrument.Wave, (uint)(i + 1) * 0x27D4EB2Fu);
            }
        }
        Array.Clear(_echoLeft);
        Array.Clear(_echoRight);
        _echoIndex = 0;
        _echoLength = Math.Max(1, (int)(track.Echo.Time * AudioFormat.SampleRate));
        // Coefficient of a one-pole low-pass with its cutoff at Damping hertz: closer to 0 for a
        // low cutoff, which gives darker repeats, and closer to 1 for a high one.
        _echoDamping = 1f - MathF.Exp(-2f * MathF.PI * track.Echo.Damping / AudioFormat.SampleRate);
        _echoStateLeft = 0;
        _echoStateRight = 0;
    }

    /// <summary>Stops at once.</summary>
    public void Stop() => _track = null;

    /// <summary>Adds the next frames of the track to <paramref name="stereo"/>, with a gain ramping linearly from <paramref name="gainFrom"/> to <paramref name="gainTo"/>.</summary>
    public void Render(Span<float> stereo, float gainFrom, float gainTo)
    {
        var track = _track;
        if (track is null)
        {
            return;
        }

        var frames = stereo.Length / 2;
        var gainStep = frames > 0 ? (gainTo - gainFrom) / frames : 0;
        // The ramp starts exactly at gainFrom and its last frame stays one step short of gainTo,
        // where the next block begins: 0 to 1 over 4 frames gives 0, 0.25, 0.5, 0.75.
        var gain = gainFrom * track.Volume;
        gainStep *= track.Volume;
        var done = 0;
        while (done < frames)
        {
            if (_frame == _nextRowFrame)
            {
                TriggerRow(track);
            }

            // A piece ends at the block's end, the next row or the scratch size, whichever comes
            // first. With 1000 frames wanted and a row due in 700, the pieces are 512 and 188,
            // then the row triggers and 300 follow.
            var count = (int)Math.Min(Math.Min(frames - done, _nextRowFrame - _frame), ScratchFrames);
            var dry = _dry.AsSpan(0, count * 2);
            dry.Clear();
            for (var c = 0; c < track.Channels.Length; c++)
            {
                RenderChannel(ref _channels[c], in track.Channels[c], dry);
            }

            if (track.Echo.Time > 0)
            {
                ApplyEcho(track.Echo, dry);
            }

            var target = stereo.Slice(done * 2, count * 2);
            for (var i = 0; i < target.Length; i += 2)
            {
                target[i] += dry[i] * gain;
                target[i + 1] += dry[i + 1] * gain;
                gain += gainStep;
            }
            done += count;
            _frame += count;
        }
    }

    private void TriggerRow(MusicTrack track)
    {
        var entry = track.Order[_order];
        for (var c = 0; c < track.Channels.Length; c++)
        {
            var step = entry.Pattern.Steps[c][_row];
            if (step == 0)
            {
                continue;
            }

            ref var channel = ref _channels[c];
            var instrument = track.Channels[c].Instrument;
            if (instrument.Kit is { } kit)
            {
                // Note-off steps are passed over on a kit channel, so a hit rings to its end
                // unless the next hit on that channel replaces it.
                if (step > 0)
                {
                    channel.Hit = kit[step - 1];
                    channel.HitPosition = 0;
                }
            }
            else if (step == MusicTrack.NoteOff)
            {
                channel.Envelope.Close();
            }
            else
            {
                // Steps hold the note plus one, so step 61 in an entry transposed by 5 plays note
                // 65. The clamp keeps far transpositions within 0 to 127.
                var note = Math.Clamp(step - 1 + entry.Transpose, 0, 127);
                channel.Increment = Notes.Frequency(note) / AudioFormat.SampleRate;
                channel.Envelope.Open();
                // Makes the first frame of the note refresh vibrato and cutoff, instead of keeping
                // the previous note's values for the rest of the interval.
                channel.Countdown = 0;
            }
        }

        if (++_row >= entry.Pattern.Rows)
        {
            _row = 0;
            if (++_order >= track.Order.Length)
            {
                _order = track.LoopOrder;
            }
        }
        // Computed from the count of all rows since the start, not by adding to the last row's
        // frame, so rounding never builds up. At 5512.5 frames per row, rows start at 0, 5512,
        // 11025 and 16537.
        _nextRowFrame = (long)Math.Floor(++_rowCounter * track.FramesPerRow);
    }

    private static void RenderChannel(ref ChannelState channel, in MusicTrack.ChannelInfo info, Span<float> dry)
    {
        var (left, right) = Spatial.PanGains(info.Pan);
        left *= info.Volume;
        right *= info.Volume;
        var instrument = info.Instrument;
        if (instrument.Kit is not null)
        {
            if (channel.Hit is not { } hit)
            {
                return;
            }

            var samples = hit.Data;
            var position = channel.HitPosition;
            var volume = instrument.Volume;
            // Clips are read as one sample per frame and panned here, so position moves by 1 while
            // i moves by 2. A hit longer than this piece resumes from HitPosition in the next.
            for (var i = 0; i < dry.Length && position < samples.Length; i += 2, position++)
            {
                var x = samples[position] * volume;
                dry[i] += x * left;
                dry[i + 1] += x * right;
            }
            channel.HitPosition = position;
            if (position >= samples.Length)
            {
                channel.Hit = null;
            }

            return;
        }

        if (channel.Envelope.IsIdle)
        {
            return;
        }

        var shape = instrument.Envelope;
        var filter = instrument.Filter;
        var filtered = filter.Type != FilterType.None;
        var duty = instrument.Duty;
        // With a second oscillator added in, halving keeps the peak of the sum no higher than that
        // of one oscillator.
        var gain = instrument.Volume * (instrument.DetuneRatio > 0 ? 0.5f : 1f);
        for (var i = 0; i < dry.Length; i += 2)
        {
            var level = channel.Envelope.Next(in shape, Dt);
            // Reloading with ControlInterval - 1 makes this branch run once every ControlInterval
            // frames: the frame that reloads, then that many minus one that only count down.
            if (channel.Countdown-- <= 0)
            {
                channel.Countdown = ControlInterval - 1;
                float semitones = 0;
                if (instrument.Vibrato.Depth > 0)
                {
                    channel.VibratoPhase += instrument.Vibrato.Rate * ControlInterval * Dt;
                    channel.VibratoPhase -= MathF.Floor(channel.VibratoPhase);
                    semitones = instrument.Vibrato.Depth * MathF.Sin(2f * MathF.PI * channel.VibratoPhase);
                }
                // Semitones to a frequency ratio: 12 up doubles the pitch, 0 leaves it at 1.
                channel.Wobble = semitones == 0 ? 1f : MathF.Pow(2f, semitones / 12f);
                if (filtered)
                {
                    var cutoff = filter.Cutoff;
                    if (filter.EnvelopeOctaves != 0)
                    {
                        cutoff *= MathF.Pow(2f, filter.EnvelopeOctaves * level);
                    }

                    channel.Filter.SetCutoff(cutoff, filter.Resonance);
                }
            }

            var increment = channel.Increment * channel.Wobble;
            var x = channel.Main.Next(increment, duty);
            if (instrument.DetuneRatio > 0)
            {
                x += channel.Detuned.Next(increment * instrument.DetuneRatio, duty);
            }

            x *= level * gain;
            if (filtered)
            {
                x = channel.Filter.Process(x, filter.Type);
            }

            dry[i] += x * left;
            dry[i + 1] += x * right;
        }
        // Once the note has died away the filter's memory is cleared, so the next note does not
        // start with what is left of this one.
        if (channel.Envelope.IsIdle)
        {
            channel.Filter.Reset();
        }
    }

    // Ping-pong echo: each side feeds the other, through a low-pass, so repeats darken as they fade.
    private void ApplyEcho(MusicTrack.EchoSettings echo, Span<float> dry)
    {
        var index = _echoIndex;
        var length = _echoLength;
        var feedback = echo.Feedback;
        var mix = echo.Mix;
        var damping = _echoDamping;
        var stateLeft = _echoStateLeft;
        var stateRight = _echoStateRight;
        for (var i = 0; i < dry.Length; i += 2)
        {
            // The slot is read before it is overwritten, which makes the delay exactly length
            // frames. With a time of 0.25 s, a sound on the left repeats on the left after 0.25 s,
            // then on the right after 0.5 s, scaled by feedback.
            var delayedLeft = _echoLeft[index];
            var delayedRight = _echoRight[index];
            stateLeft += (dry[i] + delayedRight * feedback - stateLeft) * damping;
            stateRight += (dry[i + 1] + delayedLeft * feedback - stateRight) * damping;
            _echoLeft[index] = stateLeft;
            _echoRight[index] = stateRight;
            dry[i] += delayedLeft * mix;
            dry[i + 1] += delayedRight * mix;
            if (++index >= length)
            {
                index = 0;
            }
        }
        _echoIndex = index;
        _echoStateLeft = stateLeft;
        _echoStateRight = stateRight;
    }

    /// <summary>
    /// A mutable struct kept in an array: reach it by ref, as Render and TriggerRow do, since
    /// changes to a copy would be lost.
    /// </summary>
    private struct ChannelState
    {
        public Oscillator Main;
        public Oscillator Detuned;
        public GatedEnvelope Envelope;
        public StateVariableFilter Filter;
        public double Increment;
        public float Wobble;
        public float VibratoPhase;
        public int Countdown;
        public AudioClip? Hit;
        public int HitPosition;

        public void Oscillators(Waveform wave, uint seed)
        {
            Main = new Oscillator(wave, seed);
            Detuned = new Oscillator(wave, seed ^ 0x5BD1E995u);
            Wobble = 1f;
        }
    }
}
