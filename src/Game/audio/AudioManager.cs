using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Audio;

namespace Deepwake.Game;

/// <summary>
/// The scene's sound effects: a pool of audio sources on child objects, each effect played as a one-shot on a
/// free source moved to the effect's position, so that it pans and fades with its distance from the listener.
/// The pool starts at ten sources and only grows, and then only while <see cref="NotEnoughSource"/> is set.
/// </summary>
public sealed class AudioManager : Component
{
    private const int StartingSources = 10;

    /// <summary>The scene's audio manager; a later one replaces an earlier one.</summary>
    public static AudioManager? instance => Singleton.Of<AudioManager>();

    /// <summary>The manager's own source: the template whose settings every pooled source copies.</summary>
    public AudioSource? src;

    /// <summary>When every source is busy, make another (true) or drop the effect (false).</summary>
    public bool NotEnoughSource = true;

    /// <summary>Not consulted.</summary>
    public List<AudioManager> Audios = new();

    /// <summary>Plays <paramref name="sfx"/> once at <paramref name="pos"/>; dropped when no source is free and the pool may not grow.</summary>
    public void PlayClip(AudioClip? sfx, Vector2 pos, float vol, float pitch)
    {
        if (sfx is null)
        {
            return;
        }

        var source = GetSource();
        if (source is null)
        {
            return;
        }

        source.Volume = vol;
        source.Pitch = pitch;
        var transform = source.Transform;
        transform.Position = new Vector3(pos, transform.Position.Z);
        source.PlayOneShot(sfx);
    }

    /// <summary>The first pooled source that is not playing, a new one when all are busy and the pool may grow, else null.</summary>
    public AudioSource? GetSource()
    {
        var children = Transform.ChildCount;
        for (var i = 0; i < children; i++)
        {
            var source = Transform.GetChild(i).SceneObject.GetComponent<AudioSource>();
            if (source is not null && !source.IsPlaying)
            {
                return source;
            }
        }

        return NotEnoughSource ? CreateSource() : null;
    }

    /// <summary>Adds a source on a new child object, set up like <see cref="src"/>.</summary>
    public AudioSource CreateSource()
    {
        var child = SceneObject.AddChild("Audio source");
        var source = child.AddComponent(new AudioSource { PlayOnAwake = false });
        if (src is not null)
        {
            // The roll-off of every source is linear from its minimum to its maximum distance.
            source.SpatialBlend = src.SpatialBlend;
            source.Output = src.Output;
            source.MaxDistance = src.MaxDistance;
            source.DopplerLevel = src.DopplerLevel;
        }

        return source;
    }

    protected override void Awake()
    {
        src = GetComponent<AudioSource>();
        Singleton.Publish(this);
    }

    protected override void Start()
    {
        for (var i = 0; i < StartingSources; i++)
        {
            CreateSource();
        }
    }
}
