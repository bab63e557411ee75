using System.Text;
using System.Text.Json;
using Deepwake.Engine;

namespace Deepwake.Game.Scenes;

/// <summary>What a scene of the build list is for.</summary>
public enum SceneRole
{
    Menu,
    Hub,
    Tutorial,
    Level,
    Boss,
    Credits,
}

/// <summary>One scene of the build list: its index, name, the prefab it is made of, and its role.</summary>
public sealed record SceneEntry(int BuildIndex, string Name, string Prefab, SceneRole Role);

/// <summary>
/// The game's build list, read from "scenes/scenes.json" in the content folder: a scene's index is its place in
/// the list. It is read before the world exists (the command line's scene is checked against it before anything
/// opens) and then kept as a world service.
/// </summary>
public sealed class SceneList : IWorldService<SceneList>
{
    /// <summary>The list's file, relative to the content folder.</summary>
    public const string FileName = "scenes/scenes.json";

    private readonly SceneEntry[] _scenes;

    public SceneList(IReadOnlyList<SceneEntry> scenes, string? problem = null)
    {
        _scenes = [.. scenes];
        Problem = problem;
    }

    /// <summary>The scenes in build order.</summary>
    public IReadOnlyList<SceneEntry> Scenes => _scenes;

    /// <summary>Number of scenes in the list.</summary>
    public int Count => _scenes.Length;

    /// <summary>What was wrong with the file, or null when it read cleanly.</summary>
    public string? Problem { get; }

    public static SceneList Create(World world) => Load(world.GetService<ContentFolder>().Root);

    /// <summary>Reads the list under <paramref name="contentRoot"/>; faults are collected in <see cref="Problem"/>, never thrown.</summary>
    public static SceneList Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, FileName);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new SceneList([], $"{FileName} could not be read: {e.Message}");
        }

        return Parse(text);
    }

    /// <summary>Reads the list from its JSON text.</summary>
    public static SceneList Parse(string json)
    {
        var scenes = new List<SceneEntry>();
        var problems = new StringBuilder();
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!document.RootElement.TryGetProperty("scenes", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                return new SceneList([], $"{FileName}: expected an object with a \"scenes\" array");
            }

            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var item in list.EnumerateArray())
            {
                var index = scenes.Count;
                var name = Text(item, "name") ?? $"Scene {index}";
                var prefab = Text(item, "prefab") ?? "";
                if (prefab.Length == 0)
                {
                    Note(problems, $"scene {index} \"{name}\" names no prefab; it is left empty");
                }

                if (!names.Add(name))
                {
                    Note(problems, $"scene {index}: the name \"{name}\" is taken; it is called \"{name} ({index})\"");
                    name = $"{name} ({index})";
                }

                var roleText = Text(item, "role");
                if (!Enum.TryParse<SceneRole>(roleText, ignoreCase: true, out var role) || int.TryParse(roleText, out _))
                {
                    Note(problems, $"scene {index} \"{name}\": unknown role \"{roleText}\" (menu, hub, tutorial, level, boss or credits); taken as a level");
                    role = SceneRole.Level;
                }

                scenes.Add(new SceneEntry(index, name, prefab, role));
            }
        }
        catch (JsonException e)
        {
            return new SceneList([], $"{FileName} is not valid JSON: {e.Message}");
        }

        return new SceneList(scenes, problems.Length == 0 ? null : problems.ToString());
    }

    /// <summary>True when the build list has a scene at this index.</summary>
    public bool Contains(int buildIndex) => (uint)buildIndex < (uint)_scenes.Length;

    /// <summary>The scene at this index, or null.</summary>
    public SceneEntry? At(int buildIndex) => Contains(buildIndex) ? _scenes[buildIndex] : null;

    /// <summary>The index of the first scene of a role, or -1.</summary>
    public int IndexOf(SceneRole role)
    {
        for (var i = 0; i < _scenes.Length; i++)
        {
            if (_scenes[i].Role == role)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>"0 Home menu, 1 Hub, ...": the list as the messages about a wrong index show it.</summary>
    public string Describe()
    {
        if (_scenes.Length == 0)
        {
            return "the build list is empty";
        }

        var text = new StringBuilder("the build list has ");
        for (var i = 0; i < _scenes.Length; i++)
        {
            text.Append(i == 0 ? "" : ", ").Append(i).Append(' ').Append(_scenes[i].Name);
        }

        return text.ToString();
    }

    private static string? Text(JsonElement item, string key) =>
        item.ValueKind == JsonValueKind.Object && item.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static void Note(StringBuilder problems, string problem) =>
        problems.Append(problems.Length == 0 ? "" : "; ").Append(problem);
}
