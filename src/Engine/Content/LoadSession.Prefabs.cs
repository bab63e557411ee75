/*
 * Turns prefab descriptions into trees of scene objects, in two passes. ChainOf lists a prefab's
 * description behind those of its bases, and BuildTree applies them one after another to the same
 * root, so that later values overwrite earlier ones. ApplyObject handles one object and recurses
 * through ApplyChildren. Components are only found or created in this pass; their JSON waits in
 * _pendingComponents until FillComponents sets the members, which has to come after the trees are
 * built. The shared _context carries the file, path and quiet count used by error reports, so each
 * raise of Quiet needs its matching drop.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Deepwake.Engine.Content;

/// <summary>Prefab trees: chains of bases, objects, components and children, then component members.</summary>
internal sealed partial class LoadSession
{
    /// <summary>The prefab's description and those of its bases, the furthest base first.</summary>
    /// <param name="ownFaultsReported">The prefab was built before, so faults of its own chain are not said again.</param>
    private List<(string File, JsonElement Element)> ChainOf(PrefabEntry entry, bool ownFaultsReported = false)
    {
        // The list begins with the prefab itself and each base goes in front of it: C based on B
        // based on A ends as [A, B, C].
        var chain = new List<(string, JsonElement)> { (entry.File, entry.Element) };
        // Holds the starting id from the outset, so a prefab that names itself as base is caught
        // on the first step.
        var seen = new HashSet<string>(StringComparer.Ordinal) { entry.Id };
        var current = entry;
        // TryGetProperty needs a JSON object; ReadPrefabs registers no entry with another kind of
        // root.
        while (current.Element.TryGetProperty("base", out var baseValue))
        {
            // A base's own faults are reported when that base is built.
            var quiet = ownFaultsReported || current != entry;
            _context.Enter(current.File);
            // This step is not popped, because the next Enter clears the path.
            _context.Push("base");
            // Quiet is a count and not a flag, so this adds to a silence already in force and
            // later takes away only its own share.
            _context.Quiet += quiet ? 1 : 0;
            var next = NextBase(entry, baseValue, seen, ownFaultsReported);
            _context.Quiet -= quiet ? 1 : 0;
            // A broken base ends the walk but does not discard the prefab: it is still built from
            // the descriptions gathered so far.
            if (next is null)
            {
                break;
            }

            chain.Insert(0, (next.File, next.Element));
            current = next;
        }

        return chain;
    }

    /// <summary>
    /// Looks up the entry that a "base" value names, or gives null, which ends the walk in ChainOf.
    /// Reports land on the right spot only because ChainOf has already entered the file and pushed
    /// "base".
    /// </summary>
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

        // Add returns false for an id already in the chain. With A based on B and B based on A,
        // the walk from A sees B, then A again, and stops with the chain [B, A]; without this
        // check it would not end.
        if (!seen.Add(baseId))
        {
            // Every prefab on the loop is broken, so each one says so in its own file.
            if (!ownFaultsReported)
            {
                // The walk may be inside a base's file by now, so the context goes back to the
                // starting prefab's file. Quiet is raised there too, hence the forced report.
                _context.Enter(entry.File);
                _context.Push("base");
                _context.Report(ContentErrorKind.BaseCycle, "base", $"'{entry.Id}' is its own base through '{baseId}'", evenWhenQuiet: true);
            }

            return null;
        }

        return next;
    }

    /// <summary>
    /// Applies the chain in order to one root. The last element is the only one whose faults are
    /// heard: for [A, B, C] that is C, and in BuildOverride it is the overrides.
    /// </summary>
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

        // Only the last description can name the root, so a base's name is not inherited. Without
        // a name here the root keeps the one its template was created with.
        if (chain[^1].Element.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String)
        {
            root.Name = name.GetString()!;
        }
    }

    /// <summary>
    /// Writes only the members present in the element, which is what lets a variant keep everything
    /// it does not mention. A value that cannot be read leaves what a base has set.
    /// </summary>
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
            // Matched by the Pop after the switch; the helpers called in between return early on
            // faults but never skip it.
            _context.Push(key);
            switch (key)
            {
                // Only the kind is checked here. BuildTree sets a root's name, and ApplyChildren
                // uses a child's name to find or create it.
                case "name":
                    if (value.ValueKind != JsonValueKind.String)
                    {
                        _context.Report(ContentErrorKind.WrongValue, key, "a name is a string");
                    }

                    break;
                // ChainOf has already followed a root's base. On a child the guard fails and the
                // key falls to the default case, where it is reported as unknown.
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

    /// <summary>
    /// Accepts an index or a name. A fault leaves the layer as it was.
    /// </summary>
    private void ApplyLayer(SceneObject obj, JsonElement value)
    {
        int? layer = null;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
        {
            layer = number;
        }
        else if (value.ValueKind == JsonValueKind.String)
        {
            // Names go through the library's resolver; an unknown one returns at once, so that it
            // is not reported a second time by the range check.
            layer = _prefabs.LayerResolver(value.GetString()!);
            if (layer is null)
            {
                _context.Report(ContentErrorKind.MissingReference, "layer", $"no layer is named '{value.GetString()}'");
                return;
            }
        }

        // A null layer fails this pattern as well, so the one check catches 32, -1, a fraction
        // such as 2.5 and values that are neither number nor string. It also covers an index that
        // came from the resolver.
        if (layer is not (>= 0 and <= 31))
        {
            _context.Report(ContentErrorKind.WrongValue, "layer", $"expected a layer name or a number from 0 to 31, found {value.GetRawText()}");
            return;
        }

        obj.Layer = layer.Value;
    }

    /// <summary>
    /// A single number scales all axes: 2 gives (2, 2, 2), while [2, 3] gives (2, 3, 1) and [2, 3,
    /// 4] is used as it stands.
    /// </summary>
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

        // With two numbers z becomes 1, even if a base had set another z.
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
        // Counts faulty entries too, so the index in an error path is the entry's place in the
        // file's array.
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
            if (type is null)
            {
                _context.Push("type");
                _context.Report(ContentErrorKind.UnknownType, "type", problem!);
                _context.Pop();
            }
            else if ((Claim(obj, type, taken) ?? AddComponent(obj, type)) is { } component)
            {
                // Only "type" is reserved in a component entry, so unlike in an asset, a member
                // called "id" can be authored.
                CheckReservedNames(_types.ModelOf(type), "type");
                taken.Add(component);
                // Members wait until the trees stand. File, path and quiet state are stored
                // because the context will have moved on by then. A component claimed by a variant
                // is queued once for each description that mentions it, base first, so the
                // variant's members are set last and win.
                _pendingComponents.Add(new PendingComponent(component, entry, _context.File, _context.Path, _context.Quiet > 0, treeRoot));
            }

            _context.Pop();
        }
    }

    /// <summary>
    /// Finds the first component of exactly this type that no earlier entry of the same array has
    /// taken; a subclass does not match. If a base made two of a type, a variant's first entry gets
    /// the first, its second the second, and a third finds null and adds one.
    /// </summary>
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

    /// <summary>
    /// Returns null after reporting when the type cannot be created; the caller then drops the
    /// entry and goes on with the next.
    /// </summary>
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
            // Reflection wraps what a constructor throws, so the useful message is in the inner
            // exception.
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
        // Children added below go in here as well, so no child is matched twice. If a base made
        // one child "arm" and the variant lists two, the first entry overrides it and the second
        // adds another.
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
            // The tree's root is passed down unchanged, so components at any depth are queued with
            // the root of the whole tree and not with their parent.
            ApplyObject(child.SceneObject, entry, isRoot: false, treeRoot);
            _context.Pop();
        }
    }

    /// <summary>
    /// Sets the members of the queued components, in the order they were queued. Nothing called
    /// from the loop may queue another component, since a list cannot change while it is
    /// enumerated.
    /// </summary>
    private void FillComponents()
    {
        foreach (var pending in _pendingComponents)
        {
            // The stored path becomes the base path, so a member's fault reads like
            // "$.children[0].components[1].Sprite".
            _context.Enter(pending.File, pending.Path);
            _context.Quiet += pending.Quiet ? 1 : 0;
            // One run can cover many prefabs, so the reader is pointed at each component's own
            // tree before its members are read.
            _reader.TreeRoot = pending.TreeRoot;
            _reader.ApplyMembers(pending.Component, pending.Element, "type");
            _context.Quiet -= pending.Quiet ? 1 : 0;
        }

        // Left in place, these entries would be applied again by the next call.
        _pendingComponents.Clear();
        _reader.TreeRoot = null;
    }

    /// <summary>
    /// A component whose members are still to be set, with what is needed to restore the context.
    /// Element must stay readable until FillComponents has run.
    /// </summary>
    private readonly record struct PendingComponent(Component Component, JsonElement Element, string File, string Path, bool Quiet, SceneObject TreeRoot);
}
