using Deepwake.Engine;
using Deepwake.Engine.Audio;

namespace Deepwake.Game;

/// <summary>A scene's tune: when the scene starts, optionally stops the music, then plays <see cref="LevelMusic"/> if set.</summary>
public sealed class LoadMusic : Component
{
    /// <summary>The tune of this scene; none keeps whatever plays (or the silence after <see cref="stop"/>).</summary>
    public MusicTrack? LevelMusic;

    /// <summary>Stop the music when the scene starts.</summary>
    public bool stop;

    protected override void Start()
    {
        var music = MusicManager.instance;
        if (!music.IsAlive())
        {
            return;
        }

        if (stop)
        {
            music.Stop();
        }

        if (LevelMusic is not null)
        {
            music.ChangeMusic(LevelMusic);
        }
    }
}
