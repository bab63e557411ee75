namespace Deepwake.Engine.Audio;

/// <summary>
/// The mixer's music: one track at a time, on the music bus. Changing the track crossfades from the old one;
/// playing a track always starts it from its beginning (also when it is the one already playing).
/// </summary>
public sealed class MusicChannel
{
    /// <summary>Crossfade and fade-out length used when none is given.</summary>
    public const float DefaultFade = 0.6f;

    private readonly Slot[] _slots = [new(), new()];
    private int _current = -1;
    private float _busGain = -1;

    internal MusicChannel()
    {
    }

    /// <summary>The track playing (or fading in), or null when the music is stopped.</summary>
    public MusicTrack? Current => _current >= 0 ? _slots[_current].Renderer.Track : null;

    /// <summary>True while a track plays.</summary>
    public bool IsPlaying => _current >= 0;

    // Grows with every start and stop, so a player can tell whether the music is still the one it started.
    internal int Generation { get; private set; }

    /// <summary>Seconds played of the current track since it started (the loop does not reset it).</summary>
    public double Position => _current >= 0 ? _slots[_current].Renderer.Position / (double)AudioFormat.SampleRate : 0;

    /// <summary>Starts <paramref name="track"/> from its beginning, crossfading over <paramref name="fadeSeconds"/> from whatever played.</summary>
    public void Play(MusicTrack track, float fadeSeconds = DefaultFade)
    {
        ArgumentNullException.ThrowIfNull(track);
        var step = FadeStep(fadeSeconds);
        var next = _current >= 0 ? 1 - _current
            : _slots[0].Gain <= _slots[1].Gain ? 0 : 1;
        var other = _slots[1 - next];
        if (_current >= 0)
        {
            other.FadeTo(0f, step);
        }

        var covering = other.IsAudible && float.IsFinite(step);

        var slot = _slots[next];
        slot.Renderer.Start(track);
        slot.Gain = covering ? 0f : 1f;
        slot.FadeTo(1f, step);
        _current = next;
        Generation++;
    }

    /// <summary>Fades the music out over <paramref name="fadeSeconds"/> (0 stops at once).</summary>
    public void Stop(float fadeSeconds = DefaultFade)
    {
        if (_current < 0)
        {
            return;
        }

        _slots[_current].FadeTo(0f, FadeStep(fadeSeconds));
        _current = -1;
        Generation++;
    }

    internal void Render(Span<float> stereo, float busGain)
    {
        var busFrom = _busGain < 0 ? busGain : _busGain;
        _busGain = busGain;
        var frames = stereo.Length / 2;
        foreach (var slot in _slots)
        {
            if (slot.Renderer.Track is null)
            {
                continue;
            }

            var from = slot.Gain;
            var to = slot.Advance(frames);
            slot.Renderer.Render(stereo, from * busFrom, to * busGain);
            if (to <= 0 && slot.Target <= 0)
            {
                slot.Renderer.Stop();
            }
        }
    }

    private static float FadeStep(float seconds) =>
        seconds > 0 ? 1f / (seconds * AudioFormat.SampleRate) : float.PositiveInfinity;

    private sealed class Slot
    {
        public readonly MusicRenderer Renderer = new();
        public float Gain;
        public float Target;
        private float _step = float.PositiveInfinity;

        public bool IsAudible => Renderer.Track is not null && Gain > 0;

        public void FadeTo(float target, float step)
        {
            Target = target;
            _step = step;
            if (float.IsPositiveInfinity(step))
            {
                Gain = target;
            }
        }

        public float Advance(int frames)
        {
            var delta = _step * frames;
            Gain = Gain < Target ? MathF.Min(Target, Gain + delta) : MathF.Max(Target, Gain - delta);
            return Gain;
        }
    }
}
