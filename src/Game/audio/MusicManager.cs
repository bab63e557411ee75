using Deepwake.Engine;
using Deepwake.Engine.Audio;

namespace Deepwake.Game;

/// <summary>
/// The persistent music player: the first one created survives scene loads, and copies placed in later scenes
/// remove themselves, so the music goes on across scenes until one changes or stops it.
/// </summary>
public sealed class MusicManager : Component
{
    /// <summary>The music manager of the run.</summary>
    public static MusicManager? instance => Singleton.Of<MusicManager>();

    private MusicPlayer? _player;

    /// <summary>The tune playing or last played; null when the music was stopped or never set.</summary>
    public MusicTrack? Current => _player?.IsPlaying == true ? _player.Track : null;

    /// <summary>Plays <paramref name="clip"/> from its beginning (also when it is the tune already playing); null stops the music.</summary>
    public void ChangeMusic(MusicTrack? clip)
    {
        if (_player is null)
        {
            return;
        }

        if (clip is null)
        {
            _player.Stop();
            return;
        }

        _player.Play(clip);
    }

    /// <summary>Fades the music out.</summary>
    public void Stop() => _player?.Stop();

    protected override void Awake()
    {
        if (!Singleton.ClaimFirst(this))
        {
            return;
        }

        // Its own player, which never starts by itself: only ChangeMusic starts the music.
        _player = SceneObject.AddComponent(new MusicPlayer { PlayOnAwake = false });
    }
}
