using Deepwake.Engine;
using Deepwake.Engine.Audio;
using Deepwake.Engine.Content;
using Deepwake.Engine.Input;

namespace Deepwake.Game.Tests.Core;

/// <summary>Headless worlds for game tests: seeded, fixed frame length, hook exceptions surface.</summary>
internal static class TestWorld
{
    public const double Frame = 1d / 60d;

    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public static World Create() => new(new WorldOptions { Seed = 1, RethrowExceptions = true });

    /// <summary>
    /// A test world with the game's real content loaded, as the game loads it at start-up; the file libraries
    /// come from <paramref name="shared"/> when given, so a test class reads them once.
    /// </summary>
    public static World CreateWithContent(SharedContent? shared = null, IInputSource? input = null)
    {
        var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true, InputSource = input });
        shared?.LendTo(world);
        GameContent.Load(world, ContentRoot);
        return world;
    }

    /// <summary>A world with the game's content and the generated level of <paramref name="seed"/> loaded, before its first frame.</summary>
    public static World LoadLevel(SharedContent shared, int seed, bool enemies = true)
    {
        var world = CreateWithContent(shared);
        world.Random.Reseed(seed);
        Deepwake.Game.Scenes.GameScenes.Register(world);
        world.Scenes.LoadScene(Deepwake.Game.Scenes.SeaFloorLevel.BuildIndex);
        if (!enemies)
        {
            world.LeaveOutEnemies();
        }

        return world;
    }

    /// <summary>The level just loaded places no enemies of its mix (for tests of what the level does without them).</summary>
    public static void LeaveOutEnemies(this World world) => world.FindObjectOfType<LevelEnemies>()!.mix = null;

    public static void Run(this World world, int frames, double frameSeconds = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Tick(frameSeconds);
        }
    }

    /// <summary>Holds a key down for one frame, then lets it go for one.</summary>
    public static void Tap(this World world, VirtualInputSource input, KeyCode key)
    {
        input.Press(key);
        world.Run(1);
        input.Release(key);
        world.Run(1);
    }

    /// <summary>Holds a button of the first pad down for one frame, then lets it go for one.</summary>
    public static void TapPad(this World world, VirtualInputSource input, GamepadButton button)
    {
        input.SetButton(0, button, true);
        world.Run(1);
        input.SetButton(0, button, false);
        world.Run(1);
    }
}

/// <summary>
/// The game's sprites, sounds and music, read once for a test class (a class fixture) and lent to each of its
/// worlds. They are never changed by play, and the tests of one class run one after another.
/// </summary>
public sealed class SharedContent
{
    private readonly SpriteLibrary _sprites = SpriteLibrary.Load(Path.Combine(TestWorld.ContentRoot, "sprites"));
    private readonly SoundBank _sounds = SoundBank.Load(Path.Combine(TestWorld.ContentRoot, SoundBank.Folder));
    private readonly MusicLibrary _music = MusicLibrary.Load(Path.Combine(TestWorld.ContentRoot, MusicLibrary.Folder));

    internal SoundBank Sounds => _sounds;

    internal MusicLibrary Music => _music;

    internal void LendTo(World world)
    {
        world.SetService(_sprites);
        world.SetService(_sounds);
        world.SetService(_music);
    }
}
