using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Deepwake.Engine.Content;

/// <summary>
/// One load of content files, in phases so that anything may refer to anything else in the same load:
/// every asset and every template root is created and registered first; then the prefab trees get their
/// children and components; then component members are set (so '#' paths and '@' templates exist);
/// last, data-asset members are set (so they can point into finished templates).
/// </summary>
internal sealed class LoadSession
{
    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private readonly World _world;
    private readonly AssetDatabase _assets;
    private readonly TypeRegistry _types;
    private readonly PrefabLibrary _prefabs;
    private readonly LoadContext _context = new();
    private readonly ValueReader _reader;
    private readonly List<JsonDocument> _documents = new();
    private readonly List<PendingAsset> _pendingAssets = new();
    private readonly List<PrefabEntry> _pendingPrefabs = new();
    private readonly List<PendingComponent> _pendingComponents = new();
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
            if (Parse(file, label) is not { } document)
            {
                continue;
            }

            _documents.Add(document);
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object)
            {
                CreateAsset(root, Path.GetFileNameWithoutExtension(file), label, "$", baseType);
            }
            else if (root.ValueKind == JsonValueKind.Array)
            {
                var index = 0;
                foreach (var entry in root.EnumerateArray())
                {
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
            using var document = Parse(file, label);
            if (document is null)
            {
                continue;
            }

            _context.Enter(label);
            var root = document.RootElement;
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

            var name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : id;
            var entry = new PrefabEntry(id, label, root.Clone(), _world.CreateTemplate(name));
            _prefabs.Add(entry);
            _pendingPrefabs.Add(entry);
        }
    }

    /// <summary>Builds a fresh template: a prefab with a layer of overrides on top.</summary>
    public SceneObject BuildOverride(PrefabEntry entry, JsonElement overrides, string label)
    {
        var template = _world.CreateTemplate(entry.Root.Name);
        var chain = ChainOf(entry, ownFaultsReported: true);
        chain.Add((label, overrides));
        if (overrides.ValueKind == JsonValueKind.Object && overrides.TryGetProperty("base", out _))
        {
            _context.Enter(label);
            _context.Push("base");
            _context.Report(ContentErrorKind.UnknownMember, "base", "overrides always build on the prefab being instantiated");
        }

        BuildTree(template, chain);
        FillComponents();
        return template;
    }

    /// <summary>Runs the remaining phases and reports what was loaded.</summary>
    public ContentReport Finish()
    {
        foreach (var entry in _pendingPrefabs)
        {
            BuildTree(entry.Root, ChainOf(entry));
        }

        FillComponents();
        _reader.TreeRoot = null;
        foreach (var pending in _pendingAssets)
        {
            _context.Enter(pending.File, pending.Path);
            _reader.ApplyMembers(pending.Asset, pending.Element, "id", "type");
        }

        foreach (var document in _documents)
        {
            document.Dispose();
        }

        // Entries are created before they are filled; grouping by file puts each file's faults together, in order.
        var errors = _context.Errors.OrderBy(static e => e.File, StringComparer.Ordinal).ToList();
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
        var files = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            yield return (file, Path.GetRelativePath(labelRoot, file).Replace('\\', '/'));
        }
    }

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
            type = _types.Find(typeName, baseType ?? typeof(object), out var problem, dataAssetsOnly: baseType is null);
            if (type is null)
            {
                _context.Report(ContentErrorKind.UnknownType, "type", problem!);
                return;
            }

            _context.Pop();
        }
        else if (type is null)
        {
            _context.Report(ContentErrorKind.UnknownType, "type", "the asset names no \"type\"");
            return;
        }

        var id = fileId;
        if (entry.TryGetProperty("id", out var idValue))
        {
            id = idValue.ValueKind == JsonValueKind.String ? idValue.GetString() : null;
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

        _assets.TryRegister(id, asset);
        _pendingAssets.Add(new PendingAsset(asset, entry, file, path));
    }

    // "id" and "type" at the top of an entry are the loader's; a member with such a name could never be set.
    private void CheckReservedNames(AuthoredType model, string reserved)
    {
        if (model.Members.ContainsKey(reserved) && _checkedTypes.Add(model.Type.FullName + "." + reserved))
        {
            _context.Report(ContentErrorKind.UnknownMember, reserved,
                $"{ValueReader.TypeName(model.Type)}.{reserved} cannot be authored: \"{reserved}\" is the loader's own key; rename the member");
        }
    }

    // Prefabs.

    /// <summary>The prefab's description and those of its bases, the furthest base first.</summary>
    /// <param name="ownFaultsReported">The prefab was built before, so faults of its own chain are not said again.</param>
    private List<(string File, JsonElement Element)> ChainOf(PrefabEntry entry, bool ownFaultsReported = false)
    {
        var chain = new List<(string, JsonElement)> { (entry.File, entry.Element) };
        var seen = new HashSet<string>(StringComparer.Ordinal) { entry.Id };
        var current = entry;
        while (current.Element.TryGetProperty("base", out var baseValue))
        {
            // A base's own faults are reported when that base is built.
            var quiet = ownFaultsReported || current != entry;
            _context.Enter(current.File);
            _context.Push("base");
            _context.Quiet += quiet ? 1 : 0;
            var next = NextBase(entry, baseValue, seen, ownFaultsReported);
            _context.Quiet -= quiet ? 1 : 0;
            if (next is null)
            {
                break;
            }

            chain.Insert(0, (next.File, next.Element));
            current = next;
        }

        return chain;
    }

    private PrefabEntry? NextBase(PrefabEntry entry, JsonElement baseValue, HashSet<string> seen, bool ownFaultsReported)
    {
        if (baseValue.ValueKind != JsonValueKind.String)
        {
            _context.Report(ContentErrorKind.WrongValue, "base", "the base is the name of another prefab");
            return null;
        }

        var baseId = baseValue.GetString()!;
        if (!_prefabs.TryGetEntry(baseId, out var next))
        {
            _context.Report(ContentErrorKind.MissingReference, "base", $"no prefab is named '{baseId}'");
            return null;
        }

        if (!seen.Add(baseId))
        {
            // Every prefab on the loop is broken, so each one says so in its own file.
            if (!ownFaultsReported)
            {
                _context.Enter(entry.File);
                _context.Push("base");
                _context.Report(ContentErrorKind.BaseCycle, "base", $"'{entry.Id}' is its own base through '{baseId}'", evenWhenQuiet: true);
            }

            return null;
        }

        return next;
    }

    private void BuildTree(SceneObject root, List<(string File, JsonElement Element)> chain)
    {
        for (var i = 0; i < chain.Count; i++)
        {
            // Bases are prefabs of their own whose load reports their faults; say them once.
            var quiet = i < chain.Count - 1;
            _context.Quiet += quiet ? 1 : 0;
            _context.Enter(chain[i].File);
            ApplyObject(root, chain[i].Element, isRoot: true, root);
            _context.Quiet -= quiet ? 1 : 0;
        }

        if (chain[^1].Element.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String)
        {
            root.Name = name.GetString()!;
        }
    }

    private void ApplyObject(SceneObject obj, JsonElement element, bool isRoot, SceneObject treeRoot)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            _context.Report(ContentErrorKind.WrongValue, null, "a prefab object is a JSON object");
            return;
        }

        foreach (var property in element.EnumerateObject())
        {
            var key = property.Name;
            var value = property.Value;
            _context.Push(key);
            switch (key)
            {
                case "name":
                    if (value.ValueKind != JsonValueKind.String)
                    {
                        _context.Report(ContentErrorKind.WrongValue, key, "a name is a string");
                    }

                    break;
                case "base" when isRoot:
                    break;
                case "tag":
                    if (_reader.TryRead(value, typeof(string), key, out var tag) && tag is string t)
                    {
                        obj.Tag = t;
                    }

                    break;
                case "layer":
                    ApplyLayer(obj, value);
                    break;
                case "active":
                    if (_reader.TryRead(value, typeof(bool), key, out var active))
                    {
                        obj.SetActive((bool)active!);
                    }

                    break;
                case "position":
                    if (_reader.TryRead(value, typeof(Vector3), key, out var position))
                    {
                        obj.Transform.LocalPosition = (Vector3)position!;
                    }

                    break;
                case "rotation":
                    if (_reader.TryRead(value, typeof(Quaternion), key, out var rotation))
                    {
                        obj.Transform.LocalRotation = (Quaternion)rotation!;
                    }

                    break;
                case "scale":
                    ApplyScale(obj, value);
                    break;
                case "components":
                    ApplyComponents(obj, value, treeRoot);
                    break;
                case "children":
                    ApplyChildren(obj, value, treeRoot);
                    break;
                default:
                    _context.Report(ContentErrorKind.UnknownMember, key,
                        "a prefab object has name, " + (isRoot ? "base, " : "") + "tag, layer, active, position, rotation, scale, components and children");
                    break;
            }

            _context.Pop();
        }
    }

    private void ApplyLayer(SceneObject obj, JsonElement value)
    {
        int? layer = null;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
        {
            layer = number;
        }
        else if (value.ValueKind == JsonValueKind.String)
        {
            layer = _prefabs.LayerResolver(value.GetString()!);
            if (layer is null)
            {
                _context.Report(ContentErrorKind.MissingReference, "layer", $"no layer is named '{value.GetString()}'");
                return;
            }
        }

        if (layer is not (>= 0 and <= 31))
        {
            _context.Report(ContentErrorKind.WrongValue, "layer", $"expected a layer name or a number from 0 to 31, found {value.GetRawText()}");
            return;
        }

        obj.Layer = layer.Value;
    }

    private void ApplyScale(SceneObject obj, JsonElement value)
    {
        Span<float> v = stackalloc float[3];
        if (ValueReader.TryReadFloat(value, out var uniform))
        {
            obj.Transform.LocalScale = new Vector3(uniform);
            return;
        }

        var count = ValueReader.ReadFloats(value, v);
        if (count < 2)
        {
            _context.Report(ContentErrorKind.WrongValue, "scale", $"expected a number, [x, y] or [x, y, z], found {value.GetRawText()}");
            return;
        }

        obj.Transform.LocalScale = new Vector3(v[0], v[1], count == 3 ? v[2] : 1f);
    }

    private void ApplyComponents(SceneObject obj, JsonElement value, SceneObject treeRoot)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            _context.Report(ContentErrorKind.WrongValue, "components", "components are an array of objects");
            return;
        }

        // Each entry takes over the first component of its type not taken yet, or adds one.
        var taken = new List<Component>();
        var index = 0;
        foreach (var entry in value.EnumerateArray())
        {
            _context.Push(index++);
            if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var typeValue) || typeValue.ValueKind != JsonValueKind.String)
            {
                _context.Report(ContentErrorKind.WrongValue, "type", "a component is an object with a \"type\" naming its class");
                _context.Pop();
                continue;
            }

            var type = _types.FindComponent(typeValue.GetString()!, out var problem);
            var component = type is null ? null : Claim(obj, type, taken) ?? AddComponent(obj, type);
            if (type is null)
            {
                _context.Push("type");
                _context.Report(ContentErrorKind.UnknownType, "type", problem!);
                _context.Pop();
            }

            if (component is not null)
            {
                CheckReservedNames(_types.ModelOf(type!), "type");
                taken.Add(component);
                _pendingComponents.Add(new PendingComponent(component, entry, _context.File, _context.Path, _context.Quiet > 0, treeRoot));
            }

            _context.Pop();
        }
    }

    private static Component? Claim(SceneObject obj, Type type, List<Component> taken)
    {
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            if (c.GetType() == type && !taken.Contains(c))
            {
                return c;
            }
        }

        return null;
    }

    private Component? AddComponent(SceneObject obj, Type type)
    {
        var model = _types.ModelOf(type);
        try
        {
            if (model.CreateProblem is null)
            {
                return obj.AddComponent((Component)model.Create());
            }
        }
        catch (TargetInvocationException e)
        {
            _context.Report(ContentErrorKind.CannotCreate, null, $"creating a {type.Name} failed: {e.InnerException?.Message}");
            return null;
        }

        _context.Report(ContentErrorKind.CannotCreate, null, model.CreateProblem);
        return null;
    }

    private void ApplyChildren(SceneObject obj, JsonElement value, SceneObject treeRoot)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            _context.Report(ContentErrorKind.WrongValue, "children", "children are an array of objects");
            return;
        }

        // An entry whose name matches a child made by a base (and not yet taken) overrides it; others add children.
        var existing = obj.Transform.ChildCount;
        var taken = new List<Transform>();
        var index = 0;
        foreach (var entry in value.EnumerateArray())
        {
            _context.Push(index++);
            if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("name", out var nameValue) || nameValue.ValueKind != JsonValueKind.String)
            {
                _context.Report(ContentErrorKind.WrongValue, "name", "a child is an object with a \"name\"");
                _context.Pop();
                continue;
            }

            var name = nameValue.GetString()!;
            Transform? child = null;
            for (var i = 0; i < existing && child is null; i++)
            {
                var candidate = obj.Transform.GetChild(i);
                if (candidate.SceneObject.Name == name && !taken.Contains(candidate))
                {
                    child = candidate;
                }
            }

            child ??= obj.AddChild(name).Transform;
            taken.Add(child);
            ApplyObject(child.SceneObject, entry, isRoot: false, treeRoot);
            _context.Pop();
        }
    }

    private void FillComponents()
    {
        foreach (var pending in _pendingComponents)
        {
            _context.Enter(pending.File, pending.Path);
            _context.Quiet += pending.Quiet ? 1 : 0;
            _reader.TreeRoot = pending.TreeRoot;
            _reader.ApplyMembers(pending.Component, pending.Element, "type");
            _context.Quiet -= pending.Quiet ? 1 : 0;
        }

        _pendingComponents.Clear();
        _reader.TreeRoot = null;
    }

    private readonly record struct PendingAsset(object Asset, JsonElement Element, string File, string Path);

    private readonly record struct PendingComponent(Component Component, JsonElement Element, string File, string Path, bool Quiet, SceneObject TreeRoot);
}

/// <summary>A loaded prefab: its name, the file it came from, its description (kept for variants and overrides) and its template.</summary>
internal sealed record PrefabEntry(string Id, string File, JsonElement Element, SceneObject Root);
