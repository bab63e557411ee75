/*
 * Turns the JSON text of an action asset into a filled InputActionAsset, or throws on the first
 * thing it can't accept. Parse opens the document and goes through the maps and then the control
 * schemes, and hands both to the asset in one last step. ParseMap reads a map's actions before its
 * bindings, because each binding is resolved and type-checked against an action's settings. Each
 * top-level binding row ends up as an InputBinding that mirrors the text and a BindingRuntime with
 * its path, processors and press already resolved; composite parts are folded into the runtime of
 * their composite. One set of ids and one Context for error messages are passed down through the
 * calls, and the parser itself holds no mutable state.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Deepwake.Engine.Input;

/// <summary>
/// Reads the JSON description of an action asset:
/// <code>
/// { "name": "Map",
///   "maps": [ { "name": "Player", "id": "GUID",
///     "actions": [ { "name", "type": "Value|Button|PassThrough", "id", "expectedControlType", "processors", "interactions", "initialStateCheck" } ],
///     "bindings": [ { "name", "id", "path", "interactions", "processors", "groups": "A;B", "action", "isComposite", "isPartOfComposite" } ] } ],
///   "controlSchemes": [ { "name", "bindingGroup", "devices": [ { "devicePath": "&lt;Keyboard&gt;", "isOptional", "isOR" } ] } ] }
/// </code>
/// Every error names the element it is in; unknown properties are errors too.
/// </summary>
internal static class InputActionParser
{
    /// <summary>
    /// CheckProperties compares against these lists by exact case, so a new property has to be
    /// added here as well as read, or every description using it is rejected.
    /// </summary>
    private static readonly string[] AssetProperties = ["name", "maps", "controlSchemes"];
    private static readonly string[] MapProperties = ["name", "id", "actions", "bindings"];
    private static readonly string[] ActionProperties = ["name", "type", "id", "expectedControlType", "processors", "interactions", "initialStateCheck"];
    private static readonly string[] BindingProperties = ["name", "id", "path", "interactions", "processors", "groups", "action", "isComposite", "isPartOfComposite"];
    private static readonly string[] SchemeProperties = ["name", "bindingGroup", "devices"];
    private static readonly string[] DeviceProperties = ["devicePath", "isOptional", "isOR"];
    /// <summary>
    /// Used for processors without parameters. Any key looked up in it gives -1, so ParseProcessors
    /// throws before it could write to NoValues, and the two arrays can be shared between calls.
    /// </summary>
    private static readonly string[] NoKeys = [];
    private static readonly float[] NoValues = [];

    public static InputActionAsset Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            // Descriptions may hold comments and trailing commas, which strict JSON forbids.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            // JsonException counts lines and bytes from zero, so one is added to each for the
            // reader. The position is in bytes, so it runs ahead of the visible column after
            // non-ASCII characters.
            throw new FormatException($"Input actions: invalid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}): {e.Message}", e);
        }

        // The elements are views into the document and die with it. What the asset keeps are
        // strings and values taken out of them, so the document can be disposed on return.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("Input actions: the description must be a JSON object.");
            }
            // Read before any other check because the name is the prefix of every later message. A
            // missing or non-string name becomes an empty one here and isn't an error.
            var assetName = root.TryGetProperty("name", out var nameElement) && nameElement.ValueKind == JsonValueKind.String
                ? nameElement.GetString() ?? ""
                : "";
            var context = new Context($"Input actions \"{assetName}\"");
            context.CheckProperties(root, AssetProperties, "");

            // The asset exists before its maps because each map is constructed with a reference to
            // it; it gets its contents only once everything has parsed.
            var asset = new InputActionAsset(assetName);
            // One set for the whole asset, so an id can't be shared between two maps, two actions
            // or two bindings, nor between elements of different kinds.
            var ids = new HashSet<Guid>();
            var maps = new List<InputActionMap>();
            // The array must be there but may be empty, which gives an asset without maps.
            var mapsElement = RequiredArray(root, "maps", context, "");
            var mapIndex = 0;
            foreach (var mapElement in mapsElement.EnumerateArray())
            {
                var map = ParseMap(asset, mapElement, $"maps[{mapIndex}]", context, ids);
                // Names are compared without case, so "Player" and "player" clash. Two maps
                // spelled exactly alike and without ids fail earlier, in ReadId, because both
                // derive the same id from the name.
                if (maps.Exists(m => string.Equals(m.Name, map.Name, StringComparison.OrdinalIgnoreCase)))
                {
                    throw context.Error($"maps[{mapIndex}] (\"{map.Name}\")", "a map with this name already exists.");
                }
                maps.Add(map);
                mapIndex++;
            }

            var schemes = new List<InputControlScheme>();
            if (root.TryGetProperty("controlSchemes", out var schemesElement))
            {
                // Leaving the property out is fine, but an explicit null is not an array and fails
                // here, unlike the optional strings and booleans, where null counts as missing.
                if (schemesElement.ValueKind != JsonValueKind.Array)
                {
                    throw context.Error("controlSchemes", "must be an array.");
                }
                var schemeIndex = 0;
                foreach (var schemeElement in schemesElement.EnumerateArray())
                {
                    schemes.Add(ParseScheme(schemeElement, $"controlSchemes[{schemeIndex++}]", context));
                }
            }

            asset.SetContents([.. maps], [.. schemes]);
            return asset;
        }
    }

    // ---- Maps and actions --------------------------------------------------------------------------------

    private static InputActionMap ParseMap(InputActionAsset asset, JsonElement element, string where, Context context, HashSet<Guid> ids)
    {
        // Works in three steps: read the actions, read and resolve the binding rows, then hand
        // each action its share. The last step has to wait because a row for any action can stand
        // anywhere in the array.
        context.RequireObject(element, where);
        context.CheckProperties(element, MapProperties, where);
        // The name is read while the location is still only an index, such as maps[0]; after this
        // the location also shows the name, so messages from deeper calls can be found in the
        // text.
        var name = RequiredName(element, where, context);
        where = $"{where} (\"{name}\")";
        var map = new InputActionMap(asset, name, ReadId(element, where, context, ids, name));

        // Settings travel beside their action because the binding code needs them, for the
        // expected type, the processors and the fallback press.
        var actions = new List<(InputAction Action, ActionSettings Settings)>();
        if (element.TryGetProperty("actions", out var actionsElement))
        {
            context.RequireArray(actionsElement, where + " actions");
            var index = 0;
            foreach (var actionElement in actionsElement.EnumerateArray())
            {
                var actionWhere = $"{where} actions[{index++}]";
                (var action, var settings) = ParseAction(map, actionElement, actionWhere, context, ids);
                // FindAction matches names without case and takes the first hit, so a second
                // action with such a name could not be reached by its bindings.
                if (actions.Exists(a => string.Equals(a.Action.Name, action.Name, StringComparison.OrdinalIgnoreCase)))
                {
                    throw context.Error(actionWhere, $"map \"{name}\" already has an action \"{action.Name}\".");
                }
                actions.Add((action, settings));
            }
        }

        // Holds the map's rows in authored order, parts included, while the two dictionaries below
        // split the same rows by action.
        var bindings = new List<InputBinding>();
        // Gets one entry per top-level row: a composite with four parts adds five bindings to
        // bindingsByAction but a single runtime here.
        var runtimesByAction = new Dictionary<InputAction, List<BindingRuntime>>();
        var bindingsByAction = new Dictionary<InputAction, List<InputBinding>>();
        // Every action gets its lists up front, so the lookups below can't miss and an action
        // without bindings ends up with empty arrays.
        foreach ((var action, _) in actions)
        {
            runtimesByAction[action] = [];
            bindingsByAction[action] = [];
        }

        if (element.TryGetProperty("bindings", out var bindingsElement))
        {
            context.RequireArray(bindingsElement, where + " bindings");
            // All rows are read before any is resolved, since a composite has to look ahead at the
            // rows after it.
            var rows = new List<RawBinding>();
            foreach (var row in bindingsElement.EnumerateArray())
            {
                // rows.Count is evaluated before the row is added, so it equals the row's own
                // position in the array.
                rows.Add(ReadBinding(map, row, rows.Count, $"{where} bindings[{rows.Count}]", context, ids));
            }

            // At the top of each pass i stands on a row that should be top-level. A part found
            // here has no composite directly before its run of parts.
            var i = 0;
            while (i < rows.Count)
            {
                var raw = rows[i];
                var rowWhere = raw.Describe(where);
                (var action, var settings) = FindAction(actions, raw.Binding.Action, rowWhere, context);
                bindings.Add(raw.Binding);
                bindingsByAction[action].Add(raw.Binding);

                if (raw.Binding.IsPartOfComposite)
                {
                    throw context.Error(rowWhere, "is part of a composite but does not follow a composite binding.");
                }
                if (!raw.Binding.IsComposite)
                {
                    runtimesByAction[action].Add(BuildControlBinding(raw, settings, action, rowWhere, context));
                    i++;
                    continue;
                }

                // A composite row is followed by its parts.
                var parts = new List<RawBinding>();
                // Takes the unbroken run of part rows. For rows composite, part, part, plain with
                // i = 0, j stops at 3, and the next pass starts there with the plain binding.
                var j = i + 1;
                for (; j < rows.Count && rows[j].Binding.IsPartOfComposite; j++)
                {
                    var part = rows[j];
                    // A part may leave out its action and then belongs to the composite's. If it
                    // names one, by name or id, it must resolve to that same action, and a name
                    // the map doesn't have throws inside FindAction.
                    if (part.Binding.Action.Length > 0 && FindAction(actions, part.Binding.Action, part.Describe(where), context).Action != action)
                    {
                        throw context.Error(part.Describe(where), $"is a part of composite \"{raw.Binding.Name}\" of action \"{action.Name}\" but names action \"{part.Binding.Action}\".");
                    }
                    bindings.Add(part.Binding);
                    bindingsByAction[action].Add(part.Binding);
                    parts.Add(part);
                }
                runtimesByAction[action].Add(BuildComposite(raw, parts, settings, action, where, rowWhere, context));
                // Skips the parts just consumed; stepping by one instead would visit the first
                // part as a top-level row and throw.
                i = j;
            }
        }

        // Runs after all rows are spread out, because ValueTypeOf has to see the action's complete
        // set of runtimes.
        foreach ((var action, var settings) in actions)
        {
            var runtimes = runtimesByAction[action];
            action.SetBindings([.. bindingsByAction[action]], [.. runtimes], settings.Processors, ValueTypeOf(settings, runtimes));
        }
        // Drops the settings and keeps the authored order of the actions.
        var actionArray = new InputAction[actions.Count];
        for (var k = 0; k < actionArray.Length; k++)
        {
            actionArray[k] = actions[k].Action;
        }
        map.SetContents(actionArray, [.. bindings]);
        return map;
    }

    private static (InputAction, ActionSettings) ParseAction(InputActionMap map, JsonElement element, string where, Context context, HashSet<Guid> ids)
    {
        context.RequireObject(element, where);
        context.CheckProperties(element, ActionProperties, where);
        var name = RequiredName(element, where, context);
        where = $"{where} (\"{name}\")";

        // Only a missing or null type falls back to Value; an empty string goes to the switch and
        // is rejected.
        var typeText = OptionalString(element, "type", where, context) ?? "Value";
        var type = typeText.ToUpperInvariant() switch
        {
            "VALUE" => InputActionType.Value,
            "BUTTON" => InputActionType.Button,
            "PASSTHROUGH" => InputActionType.PassThrough,
            _ => throw context.Error(where, $"unknown action type \"{typeText}\" (expected Value, Button or PassThrough)."),
        };

        var expected = OptionalString(element, "expectedControlType", where, context) ?? "";
        var expectedType = ExpectedType(expected, where, context);
        // The comparison binds tighter than ??, so an explicit flag wins, and without one the
        // check is on for Value actions and off for Button and PassThrough.
        var initialStateCheck = OptionalBool(element, "initialStateCheck", where, context) ?? type == InputActionType.Value;

        // The id is derived from map and action name together, as in "Player/Jump", so actions of
        // the same name in two maps get different ids.
        var action = new InputAction(map, name, ReadId(element, where, context, ids, map.Name + "/" + name), type, expected, initialStateCheck);
        // Processors are only parsed at this point. Whether they suit float or Vector2 values is
        // checked for each binding in ReadTopLevel, so on an action without bindings that check
        // doesn't happen.
        var settings = new ActionSettings(
            expectedType,
            ParseProcessors(OptionalString(element, "processors", where, context) ?? "", where, context),
            ParseInteraction(OptionalString(element, "interactions", where, context) ?? "", where, context));
        return (action, settings);
    }

    /// <summary>
    /// Resolves a binding's action text within its own map only, and throws rather than returning
    /// null, so callers can use the result directly.
    /// </summary>
    private static (InputAction Action, ActionSettings Settings) FindAction(List<(InputAction Action, ActionSettings Settings)> actions, string name, string where, Context context)
    {
        if (name.Length == 0)
        {
            throw context.Error(where, "names no action.");
        }
        // Text that parses as a GUID is compared with ids only, so an action whose name looks like
        // a GUID can't be found by that name.
        var isId = Guid.TryParse(name, out var id);
        foreach ((var action, var settings) in actions)
        {
            if (isId ? action.Id == id : string.Equals(action.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return (action, settings);
            }
        }
        throw context.Error(where, $"names action \"{name}\", which the map does not have.");
    }

    /// <summary>
    /// Folds the accepted spellings into three types. Null means the action sets no limit, and then
    /// the expectation checks in BuildControlBinding and BuildComposite are skipped.
    /// </summary>
    private static InputControlType? ExpectedType(string text, string where, Context context) => text.ToUpperInvariant() switch
    {
        "" or "ANY" => null,
        "BUTTON" or "KEY" or "DIGITAL" => InputControlType.Button,
        "AXIS" or "ANALOG" => InputControlType.Axis,
        "VECTOR2" or "STICK" or "DPAD" or "DELTA" => InputControlType.Vector2,
        _ => throw context.Error(where, $"unknown expected control type \"{text}\" (expected Button, Axis, Vector2 or empty)."),
    };

    /// <summary>
    /// Gives the kind of value the whole action yields, as Vector2 or Axis only: an expected Button
    /// becomes Axis, since both are read as one float. Null means the kind isn't settled, because
    /// there are no bindings or they disagree.
    /// </summary>
    private static InputControlType? ValueTypeOf(ActionSettings settings, List<BindingRuntime> runtimes)
    {
        if (settings.ExpectedType is { } expected)
        {
            return expected == InputControlType.Vector2 ? InputControlType.Vector2 : InputControlType.Axis;
        }
        if (runtimes.Count == 0)
        {
            return null;
        }
        // Without an expected type the bindings must agree with the first one. A Vector2 binding
        // next to a button binding gives null, and two button bindings give Axis.
        var vector = runtimes[0].IsVector;
        foreach (var runtime in runtimes)
        {
            if (runtime.IsVector != vector)
            {
                return null;
            }
        }
        return vector ? InputControlType.Vector2 : InputControlType.Axis;
    }

    // ---- Bindings ------------------------------------------------------------------------------------------

    private static RawBinding ReadBinding(InputActionMap map, JsonElement element, int index, string where, Context context, HashSet<Guid> ids)
    {
        context.RequireObject(element, where);
        context.CheckProperties(element, BindingProperties, where);
        var name = OptionalString(element, "name", where, context) ?? "";
        // The property must be there, but it may be an empty string, which ParseControlPath takes
        // as unbound. A null counts as missing.
        var path = OptionalString(element, "path", where, context) ?? throw context.Error(where, "has no \"path\".");
        var action = OptionalString(element, "action", where, context) ?? "";
        var isComposite = OptionalBool(element, "isComposite", where, context) ?? false;
        var isPart = OptionalBool(element, "isPartOfComposite", where, context) ?? false;
        if (isComposite && isPart)
        {
            throw context.Error(where, "cannot be both a composite and a part of one.");
        }
        // Without an authored id a binding is known by its position, as in "Player/bindings/3".
        // Inserting or moving rows therefore changes the derived ids of the rows after that place.
        var id = ReadId(element, where, context, ids, $"{map.Name}/bindings/{index}");
        var binding = new InputBinding(map, index, name, id, path,
            OptionalString(element, "interactions", where, context) ?? "",
            OptionalString(element, "processors", where, context) ?? "",
            OptionalString(element, "groups", where, context) ?? "",
            action, isComposite, isPart);
        return new RawBinding(binding, index);
    }

    /// <summary>
    /// Builds the runtime of a plain binding: it resolves the path, checks it against the action's
    /// expected type, then reads processors and press.
    /// </summary>
    private static BindingRuntime BuildControlBinding(RawBinding raw, ActionSettings settings, InputAction action, string where, Context context)
    {
        var path = ParseControlPath(raw.Binding.Path, where, context);
        // An unbound slot has a null path, so it counts as giving a float. The expectation check
        // below is skipped for it, since there is no control to compare.
        var isVector = path?.Control.Type == InputControlType.Vector2;
        if (path is not null && settings.ExpectedType is { } expected && !Accepts(expected, path.Control.Type))
        {
            throw context.Error(where, $"binds a {path.Control.Type} control but action \"{action.Name}\" expects {action.ExpectedControlType}.");
        }
        (var processors, var press) = ReadTopLevel(raw.Binding, settings, action, isVector, where, context);
        // HasPress tells a binding without a press from one whose press uses the default values,
        // which the other two press fields can't show.
        return new BindingRuntime
        {
            Binding = raw.Binding,
            Path = path,
            Processors = processors,
            IsVector = isVector,
            HasPress = press is not null,
            PressBehavior = press?.Behavior ?? 0,
            PressPoint = press?.PressPoint ?? InputAction.DefaultPressPoint,
        };
    }

    /// <summary>
    /// Here the path column of the row holds a call such as 2DVector(mode=1), not a control. The
    /// parts are resolved first, because for OneModifier the type of the composite's value depends
    /// on them.
    /// </summary>
    private static BindingRuntime BuildComposite(RawBinding raw, List<RawBinding> parts, ActionSettings settings, InputAction action,
        string mapWhere, string where, Context context)
    {
        (var typeName, var parameters) = ParseCall(raw.Binding.Path, where, context);
        var kind = typeName.ToUpperInvariant() switch
        {
            "2DVECTOR" or "DPAD" => CompositeKind.Vector2D,
            "1DAXIS" or "AXIS" => CompositeKind.Axis1D,
            "ONEMODIFIER" or "BUTTONWITHONEMODIFIER" => CompositeKind.OneModifier,
            _ => throw context.Error(where, $"unknown composite \"{typeName}\" (expected 2DVector, 1DAxis or OneModifier)."),
        };
        if (parts.Count == 0)
        {
            throw context.Error(where, $"composite \"{typeName}\" has no parts.");
        }

        // Parts keep their authored order. The same role may occur more than once, for instance
        // two "up" parts for two keys; nothing here rejects it.
        var partRuntimes = new PartRuntime[parts.Count];
        for (var p = 0; p < parts.Count; p++)
        {
            var part = parts[p].Binding;
            var partWhere = parts[p].Describe(mapWhere);
            var role = PartRoleOf(kind, part.Name, partWhere, context);
            if (part.Interactions.Length > 0)
            {
                throw context.Error(partWhere, "has interactions; put them on the composite binding instead.");
            }
            var path = ParseControlPath(part.Path, partWhere, context);
            var partIsVector = path?.Control.Type == InputControlType.Vector2;
            // Only the Binding role may take a Vector2 control, because OneModifier passes its
            // value through, while the other roles each read one number.
            if (partIsVector && role != PartRole.Binding)
            {
                throw context.Error(partWhere, $"binds a Vector2 control to the \"{part.Name}\" part, which reads a button or axis.");
            }
            var partProcessors = ParseProcessors(part.Processors, partWhere, context);
            // A part's processors are checked against the part's own control, not the composite's
            // result: an "up" key takes float processors although the composite gives a Vector2.
            CheckProcessors(partProcessors, partIsVector, partWhere, context);
            partRuntimes[p] = new PartRuntime { Binding = part, Path = path, Processors = partProcessors, Role = role };
        }

        bool isVector;
        switch (kind)
        {
            case CompositeKind.Vector2D:
                isVector = true;
                break;
            case CompositeKind.Axis1D:
                isVector = false;
                break;
            // Only OneModifier reaches this branch. It needs both roles, and it takes its value
            // kind from its "binding" parts.
            default:
                RequirePart(partRuntimes, PartRole.Modifier, "modifier", where, context);
                RequirePart(partRuntimes, PartRole.Binding, "binding", where, context);
                isVector = PartsAreVector(partRuntimes, where, context);
                break;
        }
        // A OneModifier that isn't a vector counts as Button, the one type that Accepts allows for
        // both Button and Axis actions.
        var resultType = isVector ? InputControlType.Vector2 : kind == CompositeKind.Axis1D ? InputControlType.Axis : InputControlType.Button;
        if (settings.ExpectedType is { } expected && !Accepts(expected, resultType))
        {
            throw context.Error(where, $"composite \"{typeName}\" gives a {resultType} value but action \"{action.Name}\" expects {action.ExpectedControlType}.");
        }

        // Values used when a parameter is left out. Each kind reads only its own, but all of them
        // go into the runtime.
        var mode = 0;
        float min = -1f, max = 1f;
        var sideWins = 0;
        var orderIgnored = false;
        foreach ((var key, var value) in parameters)
        {
            // Matching on kind and key together rejects a parameter that belongs to another
            // composite, such as mode on 1DAxis. If a key is repeated, the last value wins.
            switch (kind, key.ToUpperInvariant())
            {
                case (CompositeKind.Vector2D, "MODE"):
                    // The range is checked before the cast, and the cast drops any fraction, so
                    // 1.7 is stored as 1 and 2.5 is rejected.
                    mode = (int)Number(value, key, where, context, 0, 2);
                    break;
                case (CompositeKind.Axis1D, "MINVALUE"):
                    min = Number(value, key, where, context);
                    break;
                case (CompositeKind.Axis1D, "MAXVALUE"):
                    max = Number(value, key, where, context);
                    break;
                case (CompositeKind.Axis1D, "WHICHSIDEWINS"):
                    sideWins = (int)Number(value, key, where, context, 0, 2);
                    break;
                case (CompositeKind.OneModifier, "OVERRIDEMODIFIERSNEEDTOBEPRESSEDFIRST"):
                    // Number turns true into 1 and false into 0, so both spellings work, and any
                    // other nonzero number also counts as true.
                    orderIgnored = Number(value, key, where, context) != 0f;
                    break;
                default:
                    throw context.Error(where, $"composite \"{typeName}\" has no parameter \"{key}\".");
            }
        }
        // Done after the loop so that defaults take part: minValue=1 alone fails, because maxValue
        // is still 1. Kinds other than 1DAxis keep -1 and 1 and pass.
        if (max <= min)
        {
            throw context.Error(where, $"composite \"{typeName}\" needs minValue < maxValue.");
        }

        (var processors, var press) = ReadTopLevel(raw.Binding, settings, action, isVector, where, context);
        return new BindingRuntime
        {
            Binding = raw.Binding,
            Composite = kind,
            Parts = partRuntimes,
            Processors = processors,
            IsVector = isVector,
            VectorMode = mode,
            MinValue = min,
            MaxValue = max,
            WhichSideWins = sideWins,
            ModifierOrderIgnored = orderIgnored,
            HasPress = press is not null,
            PressBehavior = press?.Behavior ?? 0,
            PressPoint = press?.PressPoint ?? InputAction.DefaultPressPoint,
        };
    }

    // A top-level binding's processors (checked with its action's against the value it gives) and its press,
    // or its action's.
    private static (Processor[] Processors, PressSettings? Press) ReadTopLevel(InputBinding binding, ActionSettings settings,
        InputAction action, bool isVector, string where, Context context)
    {
        // Both sets of processors must fit the value this binding gives. The action's set is
        // checked again for each binding, since one binding may give a float and the next a
        // Vector2.
        var processors = ParseProcessors(binding.Processors, where, context);
        CheckProcessors(processors, isVector, where, context);
        CheckProcessors(settings.Processors, isVector, where + $" (processors of action \"{action.Name}\")", context);
        // The binding's press replaces the action's as a whole; the two aren't merged. If the
        // action has Press(pressPoint=0.8) and the binding Press(behavior=1), the binding gets the
        // default press point, not 0.8.
        return (processors, ParseInteraction(binding.Interactions, where, context) ?? settings.Press);
    }

    /// <summary>
    /// Part names mean something only together with the composite kind, so "up" is a role in
    /// 2DVector and an error in 1DAxis. Case is ignored.
    /// </summary>
    private static PartRole PartRoleOf(CompositeKind kind, string name, string where, Context context)
    {
        PartRole? role = (kind, name.ToUpperInvariant()) switch
        {
            (CompositeKind.Vector2D, "UP") => PartRole.Up,
            (CompositeKind.Vector2D, "DOWN") => PartRole.Down,
            (CompositeKind.Vector2D, "LEFT") => PartRole.Left,
            (CompositeKind.Vector2D, "RIGHT") => PartRole.Right,
            (CompositeKind.Axis1D, "NEGATIVE") => PartRole.Negative,
            (CompositeKind.Axis1D, "POSITIVE") => PartRole.Positive,
            (CompositeKind.OneModifier, "MODIFIER") => PartRole.Modifier,
            (CompositeKind.OneModifier, "BINDING" or "BUTTON") => PartRole.Binding,
            _ => null,
        };
        if (role is null)
        {
            var expected = kind switch
            {
                CompositeKind.Vector2D => "up, down, left or right",
                CompositeKind.Axis1D => "negative or positive",
                _ => "modifier or binding",
            };
            throw context.Error(where, $"\"{name}\" is not a part of this composite (expected {expected}).");
        }
        return role.Value;
    }

    /// <summary>
    /// Returns at the first part with the role. It looks at the role only, so a part with an empty
    /// path also satisfies it.
    /// </summary>
    private static void RequirePart(PartRuntime[] parts, PartRole role, string name, string where, Context context)
    {
        foreach (var part in parts)
        {
            if (part.Role == role)
            {
                return;
            }
        }
        throw context.Error(where, $"composite has no \"{name}\" part.");
    }

    /// <summary>
    /// Decides whether a OneModifier gives a Vector2. Modifier parts and unbound parts have no say,
    /// and if no "binding" part is bound the answer is false, meaning a float.
    /// </summary>
    private static bool PartsAreVector(PartRuntime[] parts, string where, Context context)
    {
        bool? vector = null;
        foreach (var part in parts)
        {
            if (part.Role != PartRole.Binding || part.Path is null)
            {
                continue;
            }
            var isVector = part.Path.Control.Type == InputControlType.Vector2;
            // The first bound part sets the kind and each later one must match it, because the
            // runtime holds a single IsVector for the whole composite.
            if (vector is { } known && known != isVector)
            {
                throw context.Error(where, "mixes Vector2 and button controls in its \"binding\" parts.");
            }
            vector = isVector;
        }
        return vector ?? false;
    }

    /// <summary>
    /// An Axis action also takes buttons, which can be read as a number, but a Button action
    /// doesn't take an axis. Vector2 matches only itself.
    /// </summary>
    private static bool Accepts(InputControlType expected, InputControlType actual) => expected switch
    {
        InputControlType.Button => actual == InputControlType.Button,
        InputControlType.Axis => actual is InputControlType.Axis or InputControlType.Button,
        _ => actual == InputControlType.Vector2,
    };

    // "<Layout>/control/path"; an empty path is an unbound slot.
    private static ControlPath? ParseControlPath(string path, string where, Context context)
    {
        if (path.Length == 0)
        {
            return null;
        }
        // The control part is checked here and not in ParseLayout, because control schemes use the
        // same method and want the opposite: a layout with nothing after it.
        var layout = ParseLayout(path, where, context, out var control);
        if (control.Length == 0)
        {
            throw context.Error(where, $"path \"{path}\" names a device but no control.");
        }
        var def = layout.FindControl(control)
                         ?? throw context.Error(where, $"unknown control \"{control}\" on {layout} in path \"{path}\".");
        return new ControlPath(layout, def);
    }

    /// <summary>
    /// Splits a path at the first '&gt;'. For "&lt;Keyboard&gt;/a" close is 9, so the layout name
    /// is "Keyboard", the rest is "/a" and control becomes "a".
    /// </summary>
    private static InputLayout ParseLayout(string path, string where, Context context, out string control)
    {
        var close = path.IndexOf('>');
        if (!path.StartsWith('<') || close < 0)
        {
            throw context.Error(where, $"path \"{path}\" does not start with a <Layout>.");
        }
        var layoutName = path[1..close];
        var layout = InputLayouts.Find(layoutName)
                             ?? throw context.Error(where, $"unknown device layout <{layoutName}> in path \"{path}\".");
        var rest = path[(close + 1)..];
        // Catches text glued to the layout, as in "<Keyboard>a", which would otherwise pass as
        // control "a".
        if (rest.Length > 0 && rest[0] != '/')
        {
            throw context.Error(where, $"path \"{path}\" must continue with '/' after the layout.");
        }
        // Drops all leading slashes, so "<Keyboard>" and "<Keyboard>/" both leave an empty
        // control.
        control = rest.TrimStart('/');
        return layout;
    }

    // ---- Processors and interactions --------------------------------------------------------------------

    private static Processor[] ParseProcessors(string text, string where, Context context)
    {
        // Empty text gives an empty array. Otherwise the array keeps the order in which the
        // processors are written.
        var calls = ParseCallList(text, where, context);
        var processors = new Processor[calls.Count];
        for (var i = 0; i < calls.Count; i++)
        {
            (var name, var parameters) = calls[i];
            (var kind, var keys, var values) = name.ToUpperInvariant() switch
            {
                "INVERT" => (ProcessorKind.Invert, NoKeys, NoValues),
                "INVERTVECTOR2" => (ProcessorKind.InvertVector2, ["invertX", "invertY"], [1f, 1f]),
                "SCALE" => (ProcessorKind.Scale, ["factor"], [1f]),
                "SCALEVECTOR2" => (ProcessorKind.ScaleVector2, ["x", "y"], [1f, 1f]),
                "CLAMP" => (ProcessorKind.Clamp, ["min", "max"], [0f, 0f]),
                "NORMALIZE" => (ProcessorKind.Normalize, ["min", "max", "zero"], [0f, 1f, 0f]),
                "NORMALIZEVECTOR2" => (ProcessorKind.NormalizeVector2, NoKeys, NoValues),
                "AXISDEADZONE" => (ProcessorKind.AxisDeadzone, ["min", "max"], [Processor.DeadzoneMin, Processor.DeadzoneMax]),
                "STICKDEADZONE" => (ProcessorKind.StickDeadzone, ["min", "max"], [Processor.DeadzoneMin, Processor.DeadzoneMax]),
                _ => throw context.Error(where, $"unknown processor \"{name}\"."),
            };
            // Each key's position in keys is also its slot in values, which starts out with the
            // defaults: ScaleVector2(y=2) turns 1, 1 into 1, 2. The arrays with defaults are
            // created anew for each call, so writing to them doesn't leak into the next processor.
            foreach ((var key, var value) in parameters)
            {
                var k = Array.FindIndex(keys, n => string.Equals(n, key, StringComparison.OrdinalIgnoreCase));
                if (k < 0)
                {
                    throw context.Error(where, $"processor \"{name}\" has no parameter \"{key}\".");
                }
                values[k] = Number(value, key, where, context);
            }
            // Checked once all parameters are in, so that a lone min is compared with the default
            // max and the other way round.
            if (kind is ProcessorKind.AxisDeadzone or ProcessorKind.StickDeadzone && values[1] <= values[0])
            {
                throw context.Error(where, $"processor \"{name}\" needs min < max.");
            }
            // A Processor takes three numbers in the order of keys; slots its kind doesn't have
            // are filled with 0.
            processors[i] = new Processor(kind, values.Length > 0 ? values[0] : 0f, values.Length > 1 ? values[1] : 0f, values.Length > 2 ? values[2] : 0f);
        }
        return processors;
    }

    /// <summary>
    /// Requires an exact match of float or Vector2 for every processor, so none of them may change
    /// the kind of value for the next.
    /// </summary>
    private static void CheckProcessors(Processor[] processors, bool isVector, string where, Context context)
    {
        foreach (var processor in processors)
        {
            // Lists the kinds that work on vectors; any other kind counts as a float processor. A
            // new vector kind has to be added here, or it is refused on Vector2 bindings.
            var vectorProcessor = processor.Kind is ProcessorKind.InvertVector2 or ProcessorKind.ScaleVector2
                or ProcessorKind.NormalizeVector2 or ProcessorKind.StickDeadzone;
            if (vectorProcessor != isVector)
            {
                throw context.Error(where, $"processor {processor.Kind} works on {(vectorProcessor ? "Vector2" : "float")} values but the binding gives {(isVector ? "Vector2" : "float")}.");
            }
        }
    }

    /// <summary>
    /// Null stands for no interaction at all, which lets ReadTopLevel fall back to the action's
    /// press. A bare "Press" isn't null: it gives a press with default values and overrides the
    /// action's.
    /// </summary>
    private static PressSettings? ParseInteraction(string text, string where, Context context)
    {
        var calls = ParseCallList(text, where, context);
        if (calls.Count == 0)
        {
            return null;
        }
        if (calls.Count > 1)
        {
            throw context.Error(where, $"has {calls.Count} interactions; at most one is supported.");
        }
        (var name, var parameters) = calls[0];
        if (!string.Equals(name, "Press", StringComparison.OrdinalIgnoreCase))
        {
            throw context.Error(where, $"unknown interaction \"{name}\" (only Press is supported).");
        }
        var behavior = 0;
        var pressPoint = InputAction.DefaultPressPoint;
        foreach ((var key, var value) in parameters)
        {
            switch (key.ToUpperInvariant())
            {
                case "BEHAVIOR":
                    behavior = (int)Number(value, key, where, context, 0, 2);
                    break;
                case "PRESSPOINT":
                    // The lower bound keeps out zero and negative press points.
                    pressPoint = Number(value, key, where, context, 0.001f, 1f);
                    break;
                default:
                    throw context.Error(where, $"interaction Press has no parameter \"{key}\".");
            }
        }
        return new PressSettings(behavior, pressPoint);
    }

    // "Name(a=1,b=2), Other" → calls; ',' and ';' separate calls outside parentheses.
    private static List<(string Name, List<(string Key, string Value)> Parameters)> ParseCallList(string text, string where, Context context)
    {
        var calls = new List<(string, List<(string, string)>)>();
        int depth = 0, start = 0;
        // Runs one step past the end and reads a made-up ',' there, so the last call is closed by
        // the same branch as the others. In "Invert, Scale(factor=2)" the comma at 6 ends the
        // first call and the made-up one at 23 the second.
        for (var i = 0; i <= text.Length; i++)
        {
            var c = i < text.Length ? text[i] : ',';
            if (c == '(')
            {
                depth++;
            }
            else if (c == ')')
            {
                // Fails as soon as a ')' has no partner; a total checked only at the end would let
                // ")(" through.
                if (--depth < 0)
                {
                    throw context.Error(where, $"unbalanced ')' in \"{text}\".");
                }
            }
            else if ((c == ',' || c == ';') && depth == 0)
            {
                var item = text[start..i].Trim();
                // Empty items are skipped, so empty text, doubled separators and a trailing one
                // add no call.
                if (item.Length > 0)
                {
                    calls.Add(ParseCall(item, where, context));
                }
                start = i + 1;
            }
        }
        // With a '(' left open the made-up comma doesn't count as a separator, so the last call
        // was never added. Without this check it would be lost silently.
        if (depth != 0)
        {
            throw context.Error(where, $"unbalanced '(' in \"{text}\".");
        }
        return calls;
    }

    /// <summary>
    /// Also called directly for composite paths, which don't go through ParseCallList, so it can't
    /// rely on the parentheses having been balanced.
    /// </summary>
    private static (string Name, List<(string Key, string Value)> Parameters) ParseCall(string text, string where, Context context)
    {
        var parameters = new List<(string, string)>();
        var open = text.IndexOf('(');
        // A name without parentheses is a call with no parameters, just as "Press()" is.
        if (open < 0)
        {
            return (text.Trim(), parameters);
        }
        // Refuses text after the closing parenthesis, and it guarantees that the slice below,
        // which cuts off the last character, removes a ')'.
        if (!text.EndsWith(')'))
        {
            throw context.Error(where, $"\"{text}\" must end with ')'.");
        }
        var name = text[..open].Trim();
        foreach (var pair in text[(open + 1)..^1].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var equals = pair.IndexOf('=');
            // Covers both a missing '=' (-1) and an empty name (0). An empty value gets through
            // here and fails later in Number.
            if (equals <= 0)
            {
                throw context.Error(where, $"parameter \"{pair}\" of \"{name}\" must be name=value.");
            }
            parameters.Add((pair[..equals].Trim(), pair[(equals + 1)..].Trim()));
        }
        return (name, parameters);
    }

    /// <summary>
    /// Reads every parameter value as a float, with true as 1 and false as 0, so flags such as
    /// invertX need no reader of their own. Both bounds are inclusive.
    /// </summary>
    private static float Number(string text, string key, string where, Context context, float min = float.MinValue, float max = float.MaxValue)
    {
        float value;
        if (string.Equals(text, "true", StringComparison.OrdinalIgnoreCase))
        {
            value = 1f;
        }
        else if (string.Equals(text, "false", StringComparison.OrdinalIgnoreCase))
        {
            value = 0f;
        }
        else if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !float.IsFinite(value))
        {
            throw context.Error(where, $"parameter \"{key}\" has value \"{text}\", which is not a number.");
        }
        if (value < min || value > max)
        {
            throw context.Error(where, $"parameter \"{key}\" = {text} is outside {min.ToString(CultureInfo.InvariantCulture)} … {max.ToString(CultureInfo.InvariantCulture)}.");
        }
        return value;
    }

    // ---- Control schemes ---------------------------------------------------------------------------------

    private static InputControlScheme ParseScheme(JsonElement element, string where, Context context)
    {
        context.RequireObject(element, where);
        context.CheckProperties(element, SchemeProperties, where);
        var name = RequiredName(element, where, context);
        where = $"{where} (\"{name}\")";
        // A missing or null group falls back to the scheme's name, while an empty string is kept
        // as written.
        var group = OptionalString(element, "bindingGroup", where, context) ?? name;
        var requirements = new List<InputDeviceRequirement>();
        if (element.TryGetProperty("devices", out var devices))
        {
            context.RequireArray(devices, where + " devices");
            var index = 0;
            foreach (var device in devices.EnumerateArray())
            {
                var deviceWhere = $"{where} devices[{index++}]";
                context.RequireObject(device, deviceWhere);
                context.CheckProperties(device, DeviceProperties, deviceWhere);
                // Unlike a binding's path, a device path can't be empty: ParseLayout requires it
                // to start with a layout.
                var path = OptionalString(device, "devicePath", deviceWhere, context) ?? throw context.Error(deviceWhere, "has no \"devicePath\".");
                var layout = ParseLayout(path, deviceWhere, context, out var control);
                if (control.Length > 0)
                {
                    throw context.Error(deviceWhere, $"device path \"{path}\" must name a layout only.");
                }
                // The path is stored as written beside the layout it resolved to. Both flags are
                // false unless given.
                requirements.Add(new InputDeviceRequirement(path, layout,
                    OptionalBool(device, "isOptional", deviceWhere, context) ?? false,
                    OptionalBool(device, "isOR", deviceWhere, context) ?? false));
            }
        }
        return new InputControlScheme(name, group, [.. requirements]);
    }

    // ---- JSON helpers -------------------------------------------------------------------------------------

    private static string RequiredName(JsonElement element, string where, Context context)
    {
        // Rejects names that are missing, null, empty or only blanks. An accepted name isn't
        // trimmed, so surrounding blanks stay part of it and count in comparisons.
        var name = OptionalString(element, "name", where, context);
        if (string.IsNullOrWhiteSpace(name))
        {
            throw context.Error(where, "has no \"name\".");
        }
        return name;
    }

    /// <summary>
    /// An empty location stands for the top of the document and shows as "root" in the message.
    /// </summary>
    private static JsonElement RequiredArray(JsonElement element, string property, Context context, string where)
    {
        if (!element.TryGetProperty(property, out var value))
        {
            throw context.Error(where.Length == 0 ? "root" : where, $"has no \"{property}\" array.");
        }
        context.RequireArray(value, property);
        return value;
    }

    /// <summary>
    /// Missing and null both give null, so callers set defaults with ??. An empty string is
    /// returned as such and doesn't trigger those defaults.
    /// </summary>
    private static string? OptionalString(JsonElement element, string property, string where, Context context)
    {
        if (!element.TryGetProperty(property, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        if (value.ValueKind != JsonValueKind.String)
        {
            throw context.Error(where, $"\"{property}\" must be a string.");
        }
        return value.GetString();
    }

    /// <summary>
    /// Null means not given, which ParseAction needs so that it can tell an explicit false from a
    /// missing flag. The strings "true" and "false" are errors here, although Number accepts them
    /// in parameters.
    /// </summary>
    private static bool? OptionalBool(JsonElement element, string property, string where, Context context)
    {
        if (!element.TryGetProperty(property, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw context.Error(where, $"\"{property}\" must be true or false."),
        };
    }

    // Ids are GUIDs; a missing id is derived from the element's name so that it stays the same between loads.
    private static Guid ReadId(JsonElement element, string where, Context context, HashSet<Guid> ids, string stableName)
    {
        var text = OptionalString(element, "id", where, context);
        Guid id;
        if (string.IsNullOrEmpty(text))
        {
            // An MD5 hash has 16 bytes, just what a Guid takes. Changing the hash, the encoding or
            // the names passed in would change every derived id, and saved references to them
            // would no longer match.
            id = new Guid(MD5.HashData(Encoding.UTF8.GetBytes(stableName)));
        }
        else if (!Guid.TryParse(text, out id))
        {
            throw context.Error(where, $"id \"{text}\" is not a GUID.");
        }
        // Add returns false if the id is already taken, so authored and derived ids are checked
        // against each other in the same step.
        if (!ids.Add(id))
        {
            throw context.Error(where, $"id {id} is used twice.");
        }
        return id;
    }

    /// <summary>
    /// What the parser must remember about an action while it handles the bindings. A null
    /// ExpectedType means any control will do, and a null Press means bindings get no press from
    /// the action.
    /// </summary>
    private sealed record ActionSettings(InputControlType? ExpectedType, Processor[] Processors, PressSettings? Press);

    private sealed record PressSettings(int Behavior, float PressPoint);

    /// <summary>
    /// Keeps a row's position with its binding, so errors found after the reading pass can still
    /// point to the row.
    /// </summary>
    private sealed record RawBinding(InputBinding Binding, int Index)
    {
        /// <summary>
        /// Gives a location such as maps[0] ("Player") bindings[2] ("up" &lt;Keyboard&gt;/w),
        /// leaving out the name or the action when it is empty.
        /// </summary>
        public string Describe(string mapWhere)
        {
            var label = Binding.Name.Length > 0 ? $"\"{Binding.Name}\" " : "";
            var action = Binding.Action.Length > 0 ? $" of action \"{Binding.Action}\"" : "";
            return $"{mapWhere} bindings[{Index}] ({label}{Binding.Path}{action})";
        }
    }

    private sealed class Context(string asset)
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so that callers can write throw
        /// themselves, also inside ?? and switch expressions, and the compiler sees that the path
        /// ends there.
        /// </summary>
        public FormatException Error(string where, string message) => new($"{asset}: {where}: {message}");

        public void RequireObject(JsonElement element, string where)
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                throw Error(where, "must be a JSON object.");
            }
        }

        public void RequireArray(JsonElement element, string where)
        {
            if (element.ValueKind != JsonValueKind.Array)
            {
                throw Error(where, "must be an array.");
            }
        }

        /// <summary>
        /// Expects an object, since EnumerateObject throws InvalidOperationException on anything
        /// else; callers check the kind first.
        /// </summary>
        public void CheckProperties(JsonElement element, string[] allowed, string where)
        {
            foreach (var property in element.EnumerateObject())
            {
                // The comparison is case-sensitive, so "Name" is refused where "name" is expected,
                // in contrast to type, processor and part names, where case is ignored.
                if (Array.IndexOf(allowed, property.Name) < 0)
                {
                    throw Error(where.Length == 0 ? "root" : where, $"unknown property \"{property.Name}\" (expected {string.Join(", ", allowed)}).");
                }
            }
        }
    }
}
