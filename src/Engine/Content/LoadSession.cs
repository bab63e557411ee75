/*
 * Drives one load of content from JSON files to registered objects and a report. ReadAssets and
 * ReadPrefabs create and register objects that are still unfilled and queue them; Finish then
 * builds the prefab trees, sets all members and returns the report, so it must come after the
 * reads. BuildOverride stands apart from that sequence: it builds and fills one new template at
 * once. Faults do not stop a load but collect in _context, which moves to the right file and path
 * before each step.
 */
using System.Reflection;
using System.Text.Json;

namespace Deepwake.Engine.Content;

/// <summary>
/// One load of content files, in phases so that anything may refer to anything else in the same load:
/// every asset and every template root is created and registered first; then the prefab trees get their
/// children and components; then component members are set (so '#' paths and '@' templates exist);
/// last, data-asset members are set (so they can point into finished templates).
/// </summary>
internal sealed partial class LoadSession
{
    /// <summary>
    /// Lets content files carry comments and trailing commas; with the default options either would
    /// make the whole file unreadable.
    /// </summary>
    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private readonly World _world;
    private readonly AssetDatabase _assets;
    private readonly TypeRegistry _types;
    private readonly PrefabLibrary _prefabs;
    /// <summary>
    /// Shared with _reader, so faults in single values are reported under the file and path entered
    /// here.
    /// </summary>
    private readonly LoadContext _context = new();
    private readonly ValueReader _reader;
    /// <summary>
    /// Asset documents stay open until Finish, because the queued elements are views into them and
    /// cannot be read after disposal.
    /// </summary>
    private readonly List<JsonDocument> _documents = new();
    private readonly List<PendingAsset> _pendingAssets = new();
    private readonly List<PrefabEntry> _pendingPrefabs = new();
    private readonly List<PendingComponent> _pendingComponents = new();
    /// <summary>
    /// Type and reserved name pairs already reported, such as a type's full name followed by ".id".
    /// </summary>
    private readonly HashSet<string> _checkedTypes = new(StringComparer.Ordinal);

    public LoadSession(World world, AssetDatabase assets, TypeRegistry types, PrefabLibrary prefabs)
    {
        _world = world;
        _assets = assets;
        _types = types;
        _prefabs = prefabs;
        _reader = new ValueReader(_context, assets, types);
    }

    /// <summary>Creates and registers the data assets of every JSON file under <paramref name="folder"/>.</summary>
    /// <param name="baseType">Every asset is one of these (entries may name a subtype); null: entries name [DataAsset] types.</param>
    public void ReadAssets(string folder, string labelRoot, Type? baseType)
    {
        foreach (var (file, label) in Files(folder, labelRoot))
        {
            // Parse has already reported the fault, so the file is just passed over.
            if (Parse(file, label) is not { } document)
            {
                continue;
            }

            _documents.Add(document);
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object)
            {
                // A file with a single object may leave out its id: the file name without
                // extension stands in, so rope.json gives "rope".
                CreateAsset(root, Path.GetFileNameWithoutExtension(file), label, "$", baseType);
            }
            else if (root.ValueKind == JsonValueKind.Array)
            {
                var index = 0;
                foreach (var entry in root.EnumerateArray())
                {
                    // One file name cannot serve several entries, so null is passed and each must
                    // bring its own id. The path "$[2]" marks the third entry.
                    CreateAsset(entry, null, label, $"$[{index++}]", baseType);
                }
            }
            else
            {
                _context.Enter(label);
                _context.Report(ContentErrorKind.Unreadable, null, "an asset file holds one object or an array of objects");
            }
        }
    }

    /// <summary>Creates and registers one empty template per JSON file under <paramref name="folder"/>.</summary>
    public void ReadPrefabs(string folder, string labelRoot)
    {
        foreach (var (file, label) in Files(folder, labelRoot))
        {
            // Unlike asset documents, this one is disposed at the end of each turn; the entry
            // keeps a clone of the root.
            using var document = Parse(file, label);
            if (document is null)
            {
                continue;
            }

            _context.Enter(label);
            var root = document.RootElement;
            // The folder is not part of the id, so bosses/crab.json and enemies/crab.json clash.
            // Files are read in sorted order, so the one in bosses is registered and the other
            // reported.
            var id = Path.GetFileNameWithoutExtension(file);
            if (root.ValueKind != JsonValueKind.Object)
            {
                _context.Report(ContentErrorKind.Unreadable, null, "a prefab file holds one object");
                continue;
            }

            if (_prefabs.TryGetEntry(id, out var other))
            {
                _context.Report(ContentErrorKind.DuplicateId, null, $"the prefab name '{id}' is already taken by {other.File}");
                continue;
            }

            // A name that is not a string falls back to the id here; ApplyObject reports it when
            // the tree is built.
            var name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : id;
            // Clone detaches the description from the document about to be disposed. The template
            // is made now, still empty, so that other content can refer to it before its tree
            // exists.
            var entry = new PrefabEntry(id, label, root.Clone(), _world.CreateTemplate(name));
            _prefabs.Add(entry);
            _pendingPrefabs.Add(entry);
        }
    }

    /// <summary>Builds a fresh template: a prefab with a layer of overrides on top.</summary>
    public SceneObject BuildOverride(PrefabEntry entry, JsonElement overrides, string label)
    {
        // Works on a new template, so the prefab's registered one is left as it is.
        var template = _world.CreateTemplate(entry.Root.Name);
        var chain = ChainOf(entry, ownFaultsReported: true);
        // Placed last, the overrides are applied on top of everything else and are the only
        // description whose faults BuildTree lets through.
        chain.Add((label, overrides));
        // ApplyObject passes over "base" on a root, so it has to be reported here. The build goes
        // on without it.
        if (overrides.ValueKind == JsonValueKind.Object && overrides.TryGetProperty("base", out _))
        {
            _context.Enter(label);
            _context.Push("base");
            _context.Report(ContentErrorKind.UnknownMember, "base", "overrides always build on the prefab being instantiated");
        }

        BuildTree(template, chain);
        // Fills this template before it is returned; no call to Finish is needed for it.
        FillComponents();
        return template;
    }

    /// <summary>Runs the remaining phases and reports what was loaded.</summary>
    public ContentReport Finish()
    {
        foreach (var entry in _pendingPrefabs)
        {
            // A chain is made of descriptions and not of built trees, so a prefab may be built
            // before its bases and the order of this loop does not matter.
            BuildTree(entry.Root, ChainOf(entry));
        }

        // Waits for the loop above to end, so a component can refer to objects in any prefab of
        // this load.
        FillComponents();
        _reader.TreeRoot = null;
        foreach (var pending in _pendingAssets)
        {
            _context.Enter(pending.File, pending.Path);
            // "id" and "type" are the loader's own keys in an asset entry, already used by
            // CreateAsset.
            _reader.ApplyMembers(pending.Asset, pending.Element, "id", "type");
        }

        foreach (var document in _documents)
        {
            // Only now are the queued elements done with; disposing earlier would make
            // ApplyMembers fail.
            document.Dispose();
        }

        // Entries are created before they are filled; grouping by file puts each file's faults together, in order.
        var errors = _context.Errors.OrderBy(static e => e.File, StringComparer.Ordinal).ToList();
        // The counts are read before the queues are cleared. An asset counts once it is created,
        // even if some of its members could not be set.
        var report = new ContentReport(errors, _pendingAssets.Count, _pendingPrefabs.Count);
        _documents.Clear();
        _pendingAssets.Clear();
        _pendingPrefabs.Clear();
        return report;
    }

    /// <summary>Reports a folder that is not there.</summary>
    public void ReportMissingFolder(string folder)
    {
        _context.Enter(folder);
        _context.Report(ContentErrorKind.Unreadable, null, "the folder does not exist");
    }

    private static IEnumerable<(string File, string Label)> Files(string folder, string labelRoot)
    {
        // The folder must exist, or GetFiles throws once the caller starts to enumerate.
        // Subfolders are included.
        var files = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories);
        // GetFiles promises no order. Sorting by ordinal makes the same file win a duplicate id on
        // every run and machine.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            // Labels are relative and use forward slashes, so error texts read the same on every
            // platform.
            yield return (file, Path.GetRelativePath(labelRoot, file).Replace('\\', '/'));
        }
    }

    /// <summary>
    /// Returns null after reporting when the file is not valid JSON or cannot be read; other
    /// exceptions pass through. On success the caller owns the document and must dispose it.
    /// </summary>
    private JsonDocument? Parse(string file, string label)
    {
        _context.Enter(label);
        try
        {
            return JsonDocument.Parse(File.ReadAllBytes(file), ParseOptions);
        }
        catch (JsonException e)
        {
            _context.Report(ContentErrorKind.Unreadable, null, $"not valid JSON: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _context.Report(ContentErrorKind.Unreadable, null, $"cannot be read: {e.Message}");
        }

        return null;
    }

    // Assets.

    private void CreateAsset(JsonElement entry, string? fileId, string file, string path, Type? baseType)
    {
        // Several returns below leave a pushed step on the path; this call clears it for the next
        // entry.
        _context.Enter(file, path);
        if (entry.ValueKind != JsonValueKind.Object)
        {
            _context.Report(ContentErrorKind.Unreadable, null, "an asset entry is an object");
            return;
        }

        var type = baseType;
        if (entry.TryGetProperty("type", out var typeValue))
        {
            _context.Push("type");
            var typeName = typeValue.ValueKind == JsonValueKind.String ? typeValue.GetString()! : "";
            // With a base type the name is looked up among that type's kind; without one, only
            // data asset types are considered.
            type = _types.Find(typeName, baseType ?? typeof(object), out var problem, dataAssetsOnly: baseType is null);
            if (type is null)
            {
                _context.Report(ContentErrorKind.UnknownType, "type", problem!);
                return;
            }

            // Later faults concern the entry as a whole, so the path goes back to it.
            _context.Pop();
        }
        else if (type is null)
        {
            _context.Report(ContentErrorKind.UnknownType, "type", "the asset names no \"type\"");
            return;
        }

        var id = fileId;
        // An authored id beats the file name: rope.json with the id "hook" is registered as
        // "hook".
        if (entry.TryGetProperty("id", out var idValue))
        {
            id = idValue.ValueKind == JsonValueKind.String ? idValue.GetString() : null;
            // '#' and '@' begin object paths and template references in values, so an id starting
            // with one could not be told apart from them.
            if (string.IsNullOrEmpty(id) || id[0] is '#' or '@')
            {
                _context.Push("id");
                _context.Report(ContentErrorKind.WrongValue, "id", "an id is a non-empty string that does not start with '#' or '@'");
                return;
            }
        }
        else if (id is null)
        {
            _context.Report(ContentErrorKind.WrongValue, "id", "entries of an array each need an \"id\"");
            return;
        }

        // Checked before the object is created, so a duplicate costs no constructor call and the
        // first holder of the id stays.
        if (_assets.Contains(type, id))
        {
            _context.Report(ContentErrorKind.DuplicateId, "id", $"a {ValueReader.TypeName(type)} with id '{id}' already exists");
            return;
        }

        var model = _types.ModelOf(type);
        CheckReservedNames(model, "id");
        CheckReservedNames(model, "type");
        if (model.CreateProblem is not null)
        {
            _context.Report(ContentErrorKind.CannotCreate, null, model.CreateProblem);
            return;
        }

        object asset;
        try
        {
            asset = model.Create();
        }
        catch (TargetInvocationException e)
        {
            _context.Report(ContentErrorKind.CannotCreate, null, $"creating a {ValueReader.TypeName(type)} failed: {e.InnerException?.Message}");
            return;
        }

        // The result is not looked at; this relies on the Contains check above. Registering before
        // any member is set is what allows assets to refer to each other in either direction.
        _assets.TryRegister(id, asset);
        _pendingAssets.Add(new PendingAsset(asset, entry, file, path));
    }

    // "id" and "type" at the top of an entry are the loader's; a member with such a name could never be set.
    private void CheckReservedNames(AuthoredType model, string reserved)
    {
        // The pair is recorded only if the type has such a member, so fifty entries of one
        // offending type give one error.
        if (model.Members.ContainsKey(reserved) && _checkedTypes.Add(model.Type.FullName + "." + reserved))
        {
            _context.Report(ContentErrorKind.UnknownMember, reserved,
                $"{ValueReader.TypeName(model.Type)}.{reserved} cannot be authored: \"{reserved}\" is the loader's own key; rename the member");
        }
    }

    /// <summary>
    /// A registered asset whose members are still to be set. Element is valid only while its
    /// document in _documents is open.
    /// </summary>
    private readonly record struct PendingAsset(object Asset, JsonElement Element, string File, string Path);
}

/// <summary>A loaded prefab: its name, the file it came from, its description (kept for variants and overrides) and its template.</summary>
internal sealed record PrefabEntry(string Id, string File, JsonElement Element, SceneObject Root);
