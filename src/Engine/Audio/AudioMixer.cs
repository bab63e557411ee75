using System.Numerics;

namespace Deepwake.Engine.Audio;

/// <summary>Which volume control a sound answers to.</summary>
public enum AudioBus
{
    /// <summary>Sound effects (<see cref="AudioMixer.EffectsVolume"/>).</summary>
    Effects,

    /// <summary>Music (<see cref="AudioMixer.MusicVolume"/>), like the music channel.</summary>
    Music,
}

/// <summary>
/// The audio service: a fixed pool of voices playing clips, a music channel, and the master, music and
/// effects buses. Owned by the world and driven once per frame on the main thread through
/// <see cref="Update"/>, which lets the output pull mixed frames. Starting sounds and mixing allocate nothing.
/// When every voice is busy, a new sound takes over the quietest one (the oldest among equals).
/// </summary>
public sealed class AudioMixer : IDisposable
{
    /// <summary>Voice count used when none is given.</summary>
    public const int DefaultMaxVoices = 32;

    /// <summary>Lowest pitch multiplier; lower values are raised to it.</summary>
    public const float MinPitch = 1f / 64f;

    /// <summary>Highest pitch multiplier; higher values are lowered to it.</summary>
    public const float MaxPitch = 64f;

    // Volume changes ramp over one block; long requests are split so ramps stay short.
    private const int BlockFrames = 512;
    // Cut-off sounds fade out in about 3 ms instead of clicking.
    private static readonly float DeclickDecay = MathF.Exp(-1f / (0.003f * AudioFormat.SampleRate));
    private const float ClipKnee = 0.75f;

    private readonly Voice[] _voices;
    private IAudioOutput _output;
    private long _started;
    private float _declickLeft;
    private float _declickRight;
    private float _masterVolume = 1f;
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;

    /// <summary>Creates the mixer with <paramref name="maxVoices"/> voices, feeding <paramref name="output"/> (silent when null), which it then owns.</summary>
    public AudioMixer(IAudioOutput? output = null, int maxVoices = DefaultMaxVoices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVoices, 1);
        _voices = new Voice[maxVoices];
        _output = output ?? new SilentAudioOutput();
        Music = new MusicChannel();
    }

    /// <summary>Where the mix goes.</summary>
    public IAudioOutput Output => _output;

    /// <summary>Sends the mix to another output from now on (the window's device, once it exists); the old one is disposed.</summary>
    public void ReplaceOutput(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (ReferenceEquals(output, _output))
        {
            return;
        }

        _output.Dispose();
        _output = output;
    }

    /// <summary>The music channel (on the music bus).</summary>
    public MusicChannel Music { get; }

    /// <summary>Number of voices: at most this many sounds play at once.</summary>
    public int MaxVoices => _voices.Length;

    /// <summary>Number of sounds playing.</summary>
    public int ActiveVoices
    {
        get
        {
            var count = 0;
            foreach (ref readonly var voice in _voices.AsSpan())
            {
                count += voice.Clip is null ? 0 : 1;
            }

            return count;
        }
    }

    /// <summary>Gain in [0, 1] applied to everything.</summary>
    public float MasterVolume { get => _masterVolume; set => _masterVolume = Unit(value); }

    /// <summary>Gain in [0, 1] of the music bus.</summary>
    public float MusicVolume { get => _musicVolume; set => _musicVolume = Unit(value); }

    /// <summary>Gain in [0, 1] of the effects bus (every voice not sent to the music bus).</summary>
    public float EffectsVolume { get => _effectsVolume; set => _effectsVolume = Unit(value); }

    /// <summary>Where positional sounds are heard from: the camera's position on the plane of play.</summary>
    public Vector2 ListenerPosition { get; set; }

    /// <summary>Fading and panning of sounds played with <see cref="PlayAt(AudioClip?, Vector2, float, float, bool, AudioBus)"/>.</summary>
    public SpatialSettings DefaultSpatial { get; set; } = SpatialSettings.Default;

    /// <summary>
    /// Plays <paramref name="clip"/> as a 2D sound. Volume is clamped to [0, 1]; pitch is a speed multiplier
    /// (2 = an octave up in half the time); pan in [-1, 1]. A null clip plays nothing and returns <see cref="VoiceHandle.None"/>.
    /// </summary>
    public VoiceHandle Play(AudioClip? clip, float volume = 1f, float pitch = 1f, float pan = 0f, bool loop = false, AudioBus bus = AudioBus.Effects) =>
        Start(clip, volume, pitch, pan, loop, bus, positional: false, default, default);

    /// <summary>Plays <paramref name="clip"/> at <paramref name="position"/> with <see cref="DefaultSpatial"/>.</summary>
    public VoiceHandle PlayAt(AudioClip? clip, Vector2 position, float volume = 1f, float pitch = 1f, bool loop = false, AudioBus bus = AudioBus.Effects) =>
        Start(clip, volume, pitch, 0f, loop, bus, positional: true, position, DefaultSpatial);

    /// <summary>Plays <paramref name="clip"/> at <paramref name="position"/>, fading and panning by <paramref name="spatial"/>.</summary>
    public VoiceHandle PlayAt(AudioClip? clip, Vector2 position, in SpatialSettings spatial, float volume = 1f, float pitch = 1f, bool loop = false, AudioBus bus = AudioBus.Effects) =>
        Start(clip, volume, pitch, 0f, loop, bus, positional: true, position, spatial);

    /// <summary>True while the sound of <paramref name="handle"/> plays or is paused (until it ends, is stopped or loses its voice).</summary>
    public bool IsPlaying(VoiceHandle handle) => Find(handle) >= 0;

    /// <summary>True while the sound of <paramref name="handle"/> is paused.</summary>
    public bool IsPaused(VoiceHandle handle)
    {
        var index = Find(handle);
        return index >= 0 && _voices[index].Paused;
    }

    /// <summary>
    /// Holds the sound where it is (silent, keeping its voice) or lets it go on. A paused sound is the first to give
    /// its voice up when every voice is busy.
    /// </summary>
    public void SetPaused(VoiceHandle handle, bool paused)
    {
        var index = Find(handle);
        if (index < 0)
        {
            return;
        }

        ref var voice = ref _voices[index];
        if (paused && !voice.Paused)
        {
            Declick(ref voice);
            voice.Mixed = false;
        }
        voice.Paused = paused;
    }

    /// <summary>Seconds into its clip the sound has reached (0 for a stale handle); a looping sound counts from its last loop.</summary>
    public float GetTime(VoiceHandle handle)
    {
        var index = Find(handle);
        return index >= 0 ? (float)(_voices[index].Position / AudioFormat.SampleRate) : 0f;
    }

    /// <summary>Moves the sound to <paramref name="seconds"/> into its clip (clamped to the clip).</summary>
    public void SetTime(VoiceHandle handle, float seconds)
    {
        var index = Find(handle);
        if (index < 0)
        {
            return;
        }

        ref var voice = ref _voices[index];
        var frames = float.IsNaN(seconds) ? 0 : (double)seconds * AudioFormat.SampleRate;
        voice.Position = Math.Clamp(frames, 0, voice.Clip!.FrameCount);
    }

    /// <summary>Stops the sound (with a fade of a few milliseconds).</summary>
    public void Stop(VoiceHandle handle)
    {
        var index = Find(handle);
        if (index >= 0)
        {
            Release(ref _voices[index]);
        }
    }

    /// <summary>Stops every sound; the music goes on.</summary>
    public void StopAll()
    {
        foreach (ref var voice in _voices.AsSpan())
        {
            if (voice.Clip is not null)
            {
                Release(ref voice);
            }
        }
    }

    /// <summary>Changes the volume of a playing sound (clamped to [0, 1]); the change is smoothed over a few milliseconds.</summary>
    public void SetVolume(VoiceHandle handle, float volume)
    {
        var index = Find(handle);
        if (index >= 0)
        {
            _voices[index].Volume = Unit(volume);
        }
    }

    /// <summary>Changes the pitch multiplier of a playing sound.</summary>
    public void SetPitch(VoiceHandle handle, float pitch)
    {
        var index = Find(handle);
        if (index >= 0)
        {
            _voices[index].Pitch = ClampPitch(pitch);
        }
    }

    /// <summary>Changes the stereo pan of a playing sound (added to its positional pan).</summary>
    public void SetPan(VoiceHandle handle, float pan)
    {
        var index = Find(handle);
        if (index >= 0)
        {
            _voices[index].Pan = float.IsNaN(pan) ? 0f : Math.Clamp(pan, -1f, 1f);
        }
    }

    /// <summary>Moves a positional sound.</summary>
    public void SetPosition(VoiceHandle handle, Vector2 position)
    {
        var index = Find(handle);
        if (index >= 0)
        {
            _voices[index].Source = position;
        }
    }

    /// <summary>Changes how a positional sound fades and pans with distance.</summary>
    public void SetSpatial(VoiceHandle handle, in SpatialSettings spatial)
    {
        var index = Find(handle);
        if (index >= 0)
        {
            _voices[index].Spatial = spatial;
        }
    }

    /// <summary>Makes a playing sound loop, or lets it end at the end of its clip.</summary>
    public void SetLoop(VoiceHandle handle, bool loop)
    {
        var index = Find(handle);
        if (index >= 0)
        {
            _voices[index].Loop = loop;
        }
    }

    /// <summary>Lets the output pull the frames it needs. Call once per frame with the real (unscaled) frame time.</summary>
    public void Update(float deltaSeconds) => _output.Pump(this, deltaSeconds);

    /// <summary>Renders the next interleaved stereo frames (left, right) into <paramref name="stereo"/>, replacing its contents.</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        for (var done = 0; done < frames; done += BlockFrames)
        {
            MixBlock(stereo.Slice(done * 2, Math.Min(BlockFrames, frames - done) * 2));
        }
    }

    /// <summary>Disposes the output.</summary>
    public void Dispose() => _output.Dispose();

    private VoiceHandle Start(AudioClip? clip, float volume, float pitch, float pan, bool loop, AudioBus bus, bool positional, Vector2 position, in SpatialSettings spatial)
    {
        if (clip is null || clip.FrameCount == 0)
        {
            return VoiceHandle.None;
        }

        var index = FreeVoice();
        ref var voice = ref _voices[index];
        if (voice.Clip is not null)
        {
            Release(ref voice);
        }

        var generation = voice.Generation + 1;
        voice = new Voice
        {
            Clip = clip,
            Volume = Unit(volume),
            Pitch = ClampPitch(pitch),
            Pan = float.IsNaN(pan) ? 0f : Math.Clamp(pan, -1f, 1f),
            Loop = loop,
            Bus = bus,
            Positional = positional,
            Source = position,
            Spatial = spatial,
            Generation = generation <= 0 ? 1 : generation,
            Started = ++_started,
        };
        return new VoiceHandle(index, voice.Generation);
    }

    private int FreeVoice()
    {
        var quietest = 0;
        var quietestGain = float.MaxValue;
        var quietestStart = long.MaxValue;
        for (var i = 0; i < _voices.Length; i++)
        {
            ref var voice = ref _voices[i];
            if (voice.Clip is null)
            {
                return i;
            }

            var (left, right) = TargetGains(ref voice, 1f);
            var gain = voice.Paused ? 0f : MathF.Max(left, right);
            if (gain < quietestGain || (gain == quietestGain && voice.Started < quietestStart))
            {
                quietest = i;
                quietestGain = gain;
                quietestStart = voice.Started;
            }
        }
        return quietest;
    }

    private int Find(VoiceHandle handle)
    {
        if ((uint)handle.Index >= (uint)_voices.Length || handle.Generation == 0)
        {
            return -1;
        }

        ref var voice = ref _voices[handle.Index];
        return voice.Generation == handle.Generation && voice.Clip is not null ? handle.Index : -1;
    }

    private void Release(ref Voice voice)
    {
        Declick(ref voice);
        voice.Clip = null;
    }

    // Hands the voice's current output to the declick tail, so cutting it never pops.
    private void Declick(ref Voice voice)
    {
        if (voice.Mixed && !voice.Paused && voice.Clip is { } clip)
        {
            var sample = SampleAt(clip.Data, voice.Position, voice.Loop);
            _declickLeft += sample * voice.GainLeft;
            _declickRight += sample * voice.GainRight;
        }
    }

    private (float Left, float Right) TargetGains(ref Voice voice, float bus)
    {
        var gain = voice.Volume * bus;
        var pan = voice.Pan;
        if (voice.Positional)
        {
            var (spatialGain, spatialPan) = Spatial.Evaluate(voice.Source, ListenerPosition, in voice.Spatial);
            gain *= spatialGain;
            pan += spatialPan;
        }
        var (left, right) = Spatial.PanGains(pan);
        return (left * gain, right * gain);
    }

    private void MixBlock(Span<float> block)
    {
        var effects = _masterVolume * _effectsVolume;
        var music = _masterVolume * _musicVolume;
        Music.Render(block, music);
        foreach (ref var voice in _voices.AsSpan())
        {
            if (voice.Clip is not null && !voice.Paused)
            {
                MixVoice(ref voice, block, voice.Bus == AudioBus.Music ? music : effects);
            }
        }

        float declickLeft = _declickLeft, declickRight = _declickRight;
        for (var i = 0; i < block.Length; i += 2)
        {
            block[i] = SoftClip(block[i] + declickLeft);
            block[i + 1] = SoftClip(block[i + 1] + declickRight);
            declickLeft *= DeclickDecay;
            declickRight *= DeclickDecay;
        }
        _declickLeft = MathF.Abs(declickLeft) < 1e-6f ? 0f : declickLeft;
        _declickRight = MathF.Abs(declickRight) < 1e-6f ? 0f : declickRight;
    }

    private void MixVoice(ref Voice voice, Span<float> block, float bus)
    {
        var (targetLeft, targetRight) = TargetGains(ref voice, bus);
        if (!voice.Mixed)
        {
            // A new sound starts at its full level: ramping it in would blunt its attack.
            voice.GainLeft = targetLeft;
            voice.GainRight = targetRight;
            voice.Mixed = true;
        }
        var frames = block.Length / 2;
        float left = voice.GainLeft, right = voice.GainRight;
        float stepLeft = (targetLeft - left) / frames, stepRight = (targetRight - right) / frames;

        var data = voice.Clip!.Data;
        var length = data.Length;
        var position = voice.Position;
        double step = voice.Pitch;
        var loop = voice.Loop;
        for (var i = 0; i < block.Length; i += 2)
        {
            if (position >= length)
            {
                if (!loop)
                {
                    break;
                }

                position -= Math.Floor(position / length) * length;
            }
            var index = (int)position;
            var fraction = (float)(position - index);
            var a = data[index];
            var b = index + 1 < length ? data[index + 1] : loop ? data[0] : 0f;
            var sample = a + (b - a) * fraction;
            left += stepLeft;
            right += stepRight;
            block[i] += sample * left;
            block[i + 1] += sample * right;
            position += step;
        }

        voice.Position = position;
        voice.GainLeft = targetLeft;
        voice.GainRight = targetRight;
        if (!loop && position >= length)
        {
            voice.Clip = null;
        }
    }

    private static float SampleAt(float[] data, double position, bool loop)
    {
        if (position >= data.Length)
        {
            if (!loop)
            {
                return 0f;
            }

            position -= Math.Floor(position / data.Length) * data.Length;
        }
        return data[(int)position];
    }

    // Transparent below the knee, then bends smoothly towards 1 so a pile of explosions does not crackle.
    private static float SoftClip(float x)
    {
        var magnitude = MathF.Abs(x);
        if (magnitude <= ClipKnee)
        {
            return x;
        }

        var over = (magnitude - ClipKnee) / (1f - ClipKnee);
        return MathF.CopySign(ClipKnee + (1f - ClipKnee) * over / (1f + over), x);
    }

    /// <summary>A gain clamped to [0, 1] (NaN is silence).</summary>
    internal static float Unit(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    /// <summary>A pitch clamped to [<see cref="MinPitch"/>, <see cref="MaxPitch"/>] (NaN is 1).</summary>
    internal static float ClampPitch(float pitch) => float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, MinPitch, MaxPitch);

    private struct Voice
    {
        public AudioClip? Clip;
        public double Position;
        public float Volume;
        public float Pitch;
        public float Pan;
        public bool Loop;
        public bool Paused;
        public AudioBus Bus;
        public bool Positional;
        public bool Mixed;
        public Vector2 Source;
        public SpatialSettings Spatial;
        public float GainLeft;
        public float GainRight;
        public int Generation;
        public long Started;
    }
}
