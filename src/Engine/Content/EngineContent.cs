using System.Diagnostics;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Audio;

namespace Deepwake.Engine.Content;

/// <summary>What the start-up content load brought in, and how long it took.</summary>
/// <param name="Sprites">Sprites in the sprite library (the built-in placeholder and white pixel included).</param>
/// <param name="Tiles">Tiles of the tile library.</param>
/// <param name="Sounds">Clips of the sound bank.</param>
/// <param name="MusicTracks">Tracks of the music library.</param>
/// <param name="AnimationClips">Clips of the animation library (a controller's own clips are not counted).</param>
/// <param name="AnimatorControllers">Controllers of the animation library.</param>
/// <param name="Report">The data assets and prefabs read, and their faults.</param>
/// <param name="Elapsed">Wall-clock time of the whole load.</param>
public sealed record EngineContentSummary(
    int Sprites, int Tiles, int Sounds, int MusicTracks, int AnimationClips, int AnimatorControllers, ContentReport Report, TimeSpan Elapsed)
{
    /// <summary>One line for the log: counts and the time taken.</summary>
    public override string ToString() =>
        $"Content loaded in {Elapsed.TotalMilliseconds:0} ms: {Sprites} sprites, {Tiles} tiles, {Sounds} sounds, {MusicTracks} music tracks, " +
        $"{AnimatorControllers} animator controllers, {AnimationClips} animation clips, {Report.AssetCount} assets, " +
        $"{Report.PrefabCount} prefabs, {Report.Errors.Count} asset and prefab errors.";
}

/// <summary>
/// The start-up content load: the sprite, tile, sound, music and animation libraries become world services, the
/// asset database learns to resolve their ids (so data assets and prefabs can name sprites, tiles, clips, tracks,
/// controllers and materials) and prefabs the physics layer names, then the data assets and prefabs of the content
/// root are read. Faults are logged; the game goes on with what loaded.
/// </summary>
public static class EngineContent
{
    /// <summary>Folder of the animation files under the content root.</summary>
    public const string AnimationFolder = "animation";

    /// <summary>
    /// Loads the content under <paramref name="contentRoot"/> (by default the world's <see cref="ContentFolder"/>)
    /// into <paramref name="world"/>. Call once per world, before the first scene; the summary is also kept as a
    /// world service.
    /// </summary>
    public static EngineContentSummary Load(World world, string? contentRoot = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.FindService<EngineContentSummary>() is not null)
        {
            throw new InvalidOperationException("The content of this world is loaded already.");
        }

        var watch = Stopwatch.StartNew();
        if (contentRoot is not null)
        {
            world.SetService(new ContentFolder(contentRoot));
        }

        var folder = world.GetService<ContentFolder>();

        // The libraries that only read files load on other threads while the world's own services load here.
        var spriteTask = LoadBeside(world, () => SpriteLibrary.Load(folder.PathOf("sprites")));
        var soundTask = LoadBeside(world, () => SoundBank.Load(folder.PathOf(SoundBank.Folder)));
        var musicTask = LoadBeside(world, () => MusicLibrary.Load(folder.PathOf(MusicLibrary.Folder)));
        var render = world.GetService<RenderWorld>();
        var animation = world.GetService<AnimationLibrary>();
        animation.LoadFolder(folder.PathOf(AnimationFolder));

        var sprites = Finish(world, spriteTask);
        // The tile library registers its own resolver.
        var tiles = world.GetService<TileLibrary>();
        var bank = Finish(world, soundTask);
        var music = Finish(world, musicTask);
        LogErrors("Sound recipe", bank.Errors);
        LogErrors("Music track", music.Errors);

        var assets = world.GetService<AssetDatabase>();
        assets.AddResolver(sprites.Find);
        assets.AddResolver(bank.Get);
        assets.AddResolver(music.Get);
        assets.AddResolver(animation.FindController);
        assets.AddResolver(animation.FindClip);
        assets.AddResolver(render.FindMaterial);

        // Prefabs name their layers from the physics table, read when the first name is looked up.
        world.GetService<PrefabLibrary>().LayerResolver = name => world.GetService<PhysicsLayers>().FindLayer(name);

        var report = world.GetService<ContentLoader>().Load(folder.Root);
        report.LogErrors();

        var summary = new EngineContentSummary(
            sprites.Count, tiles.Count, bank.Count, music.Tracks.Count, animation.Clips.Count, animation.Controllers.Count, report, watch.Elapsed);
        world.SetService(summary);
        Log.Info(summary.ToString());
        return summary;
    }

    private static Task<T> LoadBeside<T>(World world, Func<T> load)
        where T : class =>
        world.FindService<T>() is { } loaded ? Task.FromResult(loaded) : Task.Run(load);

    private static T Finish<T>(World world, Task<T> loading)
        where T : class
    {
        var loaded = loading.GetAwaiter().GetResult();
        world.SetService(loaded);
        return loaded;
    }

    private static void LogErrors(string kind, IReadOnlyList<string> errors)
    {
        foreach (var error in errors)
        {
            Log.Error($"{kind} skipped: {error}");
        }
    }
}
