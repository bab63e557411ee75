namespace Deepwake.Engine.Audio;

/// <summary>
/// The mixer's music channel as a component: plays one <see cref="MusicTrack"/> at a time on the music bus,
/// crossfading when the track changes. There is one channel, so the last player to start a track is heard;
/// disabling or destroying a player stops the music only while it is the one that started it.
/// </summary>
public sealed class MusicPlayer : Component
{
    private MusicChannel? _channel;
    private int _generation = -1;

    /// <summary>The track <see cref="Play()"/> plays.</summary>
    public MusicTrack? Track { get; set; }

    /// <summary>
    /// Play <see cref="Track"/> when the component is enabled. When that track is already playing (started by
    /// another player, say one from an earlier scene) it goes on without a restart.
    /// </summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds of the crossfade into a new track and of the fade when stopping.</summary>
    public float FadeSeconds { get; set; } = MusicChannel.DefaultFade;

    /// <summary>True while the music this player started is playing.</summary>
    public bool IsPlaying => _channel is { IsPlaying: true } channel && channel.Generation == _generation;

    /// <summary>Starts <see cref="Track"/> from its beginning (also when it is playing already).</summary>
    public void Play()
    {
        if (Track is not null && _channel is not null)
        {
            _channel.Play(Track, FadeSeconds);
            _generation = _channel.Generation;
        }
    }

    /// <summary>Sets <see cref="Track"/> to <paramref name="track"/> and starts it from its beginning.</summary>
    public void Play(MusicTrack? track)
    {
        Track = track;
        Play();
    }

    /// <summary>Fades the music out, if this player started it.</summary>
    public void Stop()
    {
        if (IsPlaying)
        {
            _channel!.Stop(FadeSeconds);
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        _channel = World.Audio.Music;
        _generation = -1;
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (PlayOnAwake && Track is not null && !ReferenceEquals(_channel!.Current, Track))
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected override void OnDisable() => Stop();
}
