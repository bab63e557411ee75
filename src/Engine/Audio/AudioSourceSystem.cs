namespace Deepwake.Engine.Audio;

/// <summary>
/// Once a frame, after the late updates and just before the mixer runs: hears from the active
/// <see cref="AudioListener"/> and moves the sounds of playing <see cref="AudioSource"/>s whose objects moved.
/// Sources drop out of the walk as soon as their sounds have ended.
/// </summary>
internal sealed class AudioSourceSystem : IWorldService<AudioSourceSystem>, IFrameSystem
{
    /// <summary>Order within <see cref="FramePhase.FrameEnd"/>: last but the mixer itself.</summary>
    public const int Order = int.MaxValue - 1;

    private readonly SlotList<AudioSource> _playing = new(static (s, slot) => s.SystemSlot = slot, static s => s.SystemSlot);
    private readonly List<AudioListener> _listeners = [];
    private readonly AudioMixer _mixer;

    private AudioSourceSystem(AudioMixer mixer) => _mixer = mixer;

    /// <summary>Sources with sounds that may still play.</summary>
    public int PlayingCount => _playing.Count;

    /// <summary>The listener heard from: the most recently enabled one.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    public static AudioSourceSystem Create(World world)
    {
        var system = new AudioSourceSystem(world.Audio);
        world.AddSystem(FramePhase.FrameEnd, system, Order);
        return system;
    }

    public void Add(AudioSource source) => _playing.Add(source);

    public void Remove(AudioSource source) => _playing.Remove(source);

    public void AddListener(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
        if (_listeners.Count > 1)
        {
            Log.WarningOnce("AudioListener.several", $"{_listeners.Count} audio listeners are enabled; sounds are heard from the latest, on '{listener.Name}'.");
        }
    }

    public void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    public void Run(FramePhase phase)
    {
        if (Listener is { } listener)
        {
            _mixer.ListenerPosition = listener.Transform.Position2D;
        }

        _playing.BeginIteration();
        try
        {
            var count = _playing.IterationCount;
            for (var i = 0; i < count; i++)
            {
                if (_playing.At(i) is not { } source)
                {
                    continue;
                }

                if (!source.HasVoices)
                {
                    _playing.Remove(source);
                    continue;
                }

                var version = source.Transform.Version;
                if (version != source.PlacedVersion)
                {
                    source.PlacedVersion = version;
                    source.PlaceVoices(source.Transform.Position2D);
                }
            }
        }
        finally
        {
            _playing.EndIteration();
        }
    }
}
