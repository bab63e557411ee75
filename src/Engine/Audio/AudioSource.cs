using System.Numerics;

namespace Deepwake.Engine.Audio;

/// <summary>
/// Plays clips from its object's position: one main sound (<see cref="Play"/>, which may loop) and any number of
/// one-shots on top (<see cref="PlayOneShot"/>). Positional sounds follow the object while they play and fade
/// linearly from <see cref="MinDistance"/> to silence at <see cref="MaxDistance"/> from the
/// <see cref="AudioListener"/>. Disabling or destroying the component or its object stops its sounds.
/// Playing allocates nothing once the source has held as many one-shots at once as it ever will.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioMixer? _mixer;
    private AudioSourceSystem? _system;
    private VoiceHandle _voice;
    private OneShot[] _oneShots = [];
    private bool _paused;
    private float _startTime;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _mute;
    private float _spatialBlend;
    private float _minDistance = SpatialSettings.Default.MinDistance;
    private float _maxDistance = SpatialSettings.Default.MaxDistance;
    private float _panWidth = SpatialSettings.Default.PanWidth;

    internal int SystemSlot = -1;
    internal long PlacedVersion;

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Gain in [0, 1] of every sound of the source (one-shots multiply it by their own scale).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = AudioMixer.Unit(value);
            ApplyVolume();
        }
    }

    /// <summary>Speed multiplier of every sound of the source: 2 plays an octave up in half the time.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = AudioMixer.ClampPitch(value);
            ForEachVoice(static (mixer, voice, source) => mixer.SetPitch(voice, source._pitch));
        }
    }

    /// <summary>Whether the main sound starts again at the end of its clip (one-shots never loop).</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            _mixer?.SetLoop(_voice, value);
        }
    }

    /// <summary>Play <see cref="Clip"/> whenever the component is enabled (also on each reuse from a pool).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Silences the source; its sounds go on playing unheard.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>The bus the source's sounds go through: effects, or music for music played as clips. Read when a sound starts.</summary>
    public AudioBus Output { get; set; }

    /// <summary>0 = a plain 2D sound (no fading, no panning), 1 = fully positional; values between mix the two.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set
        {
            _spatialBlend = AudioMixer.Unit(value);
            ApplySpatial();
        }
    }

    /// <summary>Distance from the listener up to which a positional sound plays at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set
        {
            _minDistance = Math.Max(0f, value);
            ApplySpatial();
        }
    }

    /// <summary>Distance at and beyond which a positional sound is silent; the roll-off is linear from <see cref="MinDistance"/>.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set
        {
            _maxDistance = Math.Max(0f, value);
            ApplySpatial();
        }
    }

    /// <summary>Horizontal offset from the listener at which a positional sound is fully to one side.</summary>
    public float PanWidth
    {
        get => _panWidth;
        set
        {
            _panWidth = Math.Max(0f, value);
            ApplySpatial();
        }
    }

    /// <summary>Doppler strength. Kept with the source's other settings (and copied with them); the mixer applies no doppler shift.</summary>
    public float DopplerLevel { get; set; } = 1f;

    /// <summary>The fading and panning the source's sounds get.</summary>
    public SpatialSettings Spatial => new(_spatialBlend, _minDistance, Math.Max(_minDistance, _maxDistance), _panWidth);

    /// <summary>True while the main sound or a one-shot plays; false once they have all ended, and while paused.</summary>
    public bool IsPlaying => !_paused && HasVoices;

    /// <summary>True after <see cref="Pause"/> until <see cref="UnPause"/>, <see cref="Play"/> or <see cref="Stop"/>.</summary>
    public bool IsPaused => _paused;

    /// <summary>
    /// Seconds into <see cref="Clip"/> the main sound has reached. Setting it moves the playing sound, or sets where
    /// the next <see cref="Play"/> starts.
    /// </summary>
    public float PlaybackTime
    {
        get => _mixer is not null && _mixer.IsPlaying(_voice) ? _mixer.GetTime(_voice) : _startTime;
        set
        {
            if (_mixer is not null && _mixer.IsPlaying(_voice))
            {
                _mixer.SetTime(_voice, value);
            }
            else
            {
                _startTime = Math.Max(0f, value);
            }
        }
    }

    internal bool HasVoices
    {
        get
        {
            if (_mixer is null)
            {
                return false;
            }

            if (_mixer.IsPlaying(_voice))
            {
                return true;
            }

            foreach (ref readonly var shot in _oneShots.AsSpan())
            {
                if (_mixer.IsPlaying(shot.Voice))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Plays <see cref="Clip"/> from the start (or from <see cref="PlaybackTime"/> when set), replacing the main sound; one-shots go on.</summary>
    public void Play()
    {
        if (!CanPlay())
        {
            return;
        }

        _mixer!.Stop(_voice);
        Resume();
        _voice = Start(Clip, _volume, _loop);
        if (_startTime > 0f)
        {
            _mixer.SetTime(_voice, _startTime);
            _startTime = 0f;
        }
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever the source plays, at <see cref="Volume"/> times <paramref name="volumeScale"/> (at most 1).</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !CanPlay())
        {
            return;
        }

        Resume();
        var scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        var voice = Start(clip, _volume * scale, loop: false);
        if (voice.IsValid)
        {
            FreeShotSlot() = new OneShot(voice, scale);
        }
    }

    /// <summary>Stops the main sound and every one-shot.</summary>
    public void Stop()
    {
        _paused = false;
        _startTime = 0f;
        ForEachVoice(static (mixer, voice, _) => mixer.Stop(voice));
        _voice = VoiceHandle.None;
        _system?.Remove(this);
    }

    /// <summary>Holds every sound of the source where it is.</summary>
    public void Pause()
    {
        if (!_paused && HasVoices)
        {
            _paused = true;
            ForEachVoice(static (mixer, voice, _) => mixer.SetPaused(voice, true));
        }
    }

    /// <summary>Lets paused sounds go on from where they were.</summary>
    public void UnPause() => Resume();

    /// <inheritdoc />
    protected override void Awake()
    {
        _mixer = World.Audio;
        _system = World.GetService<AudioSourceSystem>();

        // A copy of a playing source arrives with its original's voices: they are not its own.
        _voice = VoiceHandle.None;
        Array.Clear(_oneShots);
        _paused = false;
        SystemSlot = -1;
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected override void OnDisable() => Stop();

    /// <summary>Moves the playing sounds to <paramref name="position"/> (the audio system's call when the object has moved).</summary>
    internal void PlaceVoices(Vector2 position)
    {
        _mixer!.SetPosition(_voice, position);
        foreach (ref readonly var shot in _oneShots.AsSpan())
        {
            _mixer.SetPosition(shot.Voice, position);
        }
    }

    private bool CanPlay()
    {
        if (_mixer is not null && IsActiveAndEnabled)
        {
            return true;
        }

        Log.WarningOnce("AudioSource.inactive", "An audio source that is not active and enabled cannot play; the sound is dropped.");
        return false;
    }

    private VoiceHandle Start(AudioClip? clip, float volume, bool loop)
    {
        var spatial = Spatial;
        var voice = _mixer!.PlayAt(clip, Transform.Position2D, spatial, _mute ? 0f : volume, _pitch, loop, Output);
        if (voice.IsValid)
        {
            PlacedVersion = Transform.Version;
            _system!.Add(this);
        }

        return voice;
    }

    private void Resume()
    {
        if (_paused)
        {
            _paused = false;
            ForEachVoice(static (mixer, voice, _) => mixer.SetPaused(voice, false));
        }
    }

    private ref OneShot FreeShotSlot()
    {
        for (var i = 0; i < _oneShots.Length; i++)
        {
            if (!_mixer!.IsPlaying(_oneShots[i].Voice))
            {
                return ref _oneShots[i];
            }
        }

        // Grows only when more one-shots overlap than ever before: steady play allocates nothing.
        var used = _oneShots.Length;
        Array.Resize(ref _oneShots, Math.Max(2, used * 2));
        return ref _oneShots[used];
    }

    private void ApplyVolume()
    {
        if (_mixer is null)
        {
            return;
        }

        var gain = _mute ? 0f : _volume;
        _mixer.SetVolume(_voice, gain);
        foreach (ref readonly var shot in _oneShots.AsSpan())
        {
            _mixer.SetVolume(shot.Voice, gain * shot.Scale);
        }
    }

    private void ApplySpatial() => ForEachVoice(static (mixer, voice, source) => mixer.SetSpatial(voice, source.Spatial));

    private void ForEachVoice(Action<AudioMixer, VoiceHandle, AudioSource> action)
    {
        if (_mixer is null)
        {
            return;
        }

        action(_mixer, _voice, this);
        foreach (ref readonly var shot in _oneShots.AsSpan())
        {
            action(_mixer, shot.Voice, this);
        }
    }

    private readonly record struct OneShot(VoiceHandle Voice, float Scale);
}
