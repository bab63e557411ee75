/*
 * Turns JSON into curves, clips and animator controllers, and writes curves back. ReadController
 * reads its inline clips with ReadClip, which reads curves with ReadCurve; the serializer's
 * converter enters at ReadCurve too. Each reader is handed the path of its element and extends it
 * on the way down, so the small helpers at the end can throw an AnimationFormatException that
 * names the spot. Fields that WarnUnknown does not recognise are logged and skipped instead.
 * ReadController depends on order: parameters and clips come before the states that refer to them,
 * and states before the default and the transitions.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Deepwake.Engine.Animation;

/// <summary>Animation content that cannot be read; the message says where and why.</summary>
public sealed class AnimationFormatException(string message, Exception? inner = null) : FormatException(message, inner);

/// <summary>
/// Reads and writes <see cref="AnimationCurve"/> as JSON in any serializer context:
/// <c>{"keys": [[time, value], [time, value, inTangent, outTangent], ...], "tangents": "smooth"}</c>,
/// or just the array of keys. Keys without tangents get them from "tangents": "smooth" (default),
/// "linear" or "flat".
/// </summary>
public sealed class AnimationCurveJsonConverter : JsonConverter<AnimationCurve>
{
    /// <inheritdoc />
    public override AnimationCurve Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Consumes exactly one JSON value, as the serializer demands of a converter. Comments and
        // trailing commas follow the reader's own options here, not DocumentOptions, and malformed
        // JSON surfaces as a JsonException.
        using var document = JsonDocument.ParseValue(ref reader);
        return AnimationJson.ReadCurve(document.RootElement, "curve");
    }

    /// <inheritdoc />
    public override void Write(Utf8JsonWriter writer, AnimationCurve value, JsonSerializerOptions options) =>
        AnimationJson.WriteCurve(writer, value);
}

/// <summary>The JSON forms of curves, clips and controllers (see content/animation/README.md).</summary>
internal static class AnimationJson
{
    /// <summary>
    /// Lets text given to Parse hold comments and trailing commas, which the JSON parser rejects by
    /// default.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// Lookup is case-sensitive, so "Position.X" is not found. "alpha" and "color.a" drive the same
    /// property. The keys also supply the list of valid names in ReadClip's error message, so a new
    /// entry shows up there by itself.
    /// </summary>
    private static readonly Dictionary<string, ClipProperty> Properties = new(StringComparer.Ordinal)
    {
        ["position.x"] = ClipProperty.PositionX,
        ["position.y"] = ClipProperty.PositionY,
        ["position.z"] = ClipProperty.PositionZ,
        ["rotation.z"] = ClipProperty.RotationZ,
        ["scale.x"] = ClipProperty.ScaleX,
        ["scale.y"] = ClipProperty.ScaleY,
        ["scale.z"] = ClipProperty.ScaleZ,
        ["color.r"] = ClipProperty.ColorR,
        ["color.g"] = ClipProperty.ColorG,
        ["color.b"] = ClipProperty.ColorB,
        ["color.a"] = ClipProperty.ColorA,
        ["alpha"] = ClipProperty.ColorA,
    };

    /// <summary>
    /// The caller must dispose the returned document, and elements taken from it cannot be read
    /// after that. The parser's exception is kept as the inner one.
    /// </summary>
    public static JsonDocument Parse(string json, string source)
    {
        try
        {
            return JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new AnimationFormatException($"{source}: not valid JSON ({e.Message})", e);
        }
    }

    // Curves.

    public static AnimationCurve ParseCurve(string json)
    {
        using var document = Parse(json, "curve");
        return ReadCurve(document.RootElement, "curve");
    }

    /// <summary>
    /// Collects all keys first and computes tangents last, because a slope needs the neighbours on
    /// both sides. Only numbers are copied out, so the curve outlives the JSON document. An empty
    /// array is accepted and gives a curve that evaluates to 0.
    /// </summary>
    public static AnimationCurve ReadCurve(JsonElement element, string where)
    {
        // A bare array has nowhere to name a mode, so it is always smoothed where keys lack
        // tangents.
        var mode = "smooth";
        var keysElement = element;
        if (element.ValueKind == JsonValueKind.Object)
        {
            keysElement = Required(element, "keys", where);
            if (element.TryGetProperty("tangents", out var t))
            {
                mode = String(t, $"{where}.tangents");
            }
        }

        if (keysElement.ValueKind != JsonValueKind.Array)
        {
            throw Error(where, "a curve is an array of keys or an object with \"keys\"");
        }

        // Checked even if each key brings its own tangents and the mode would go unused.
        if (mode is not ("smooth" or "linear" or "flat"))
        {
            throw Error($"{where}.tangents", $"'{mode}' is not one of smooth, linear, flat");
        }

        var keys = new List<Keyframe>();
        // Runs parallel to keys: given[j] tells whether key j brought tangents that must not be
        // overwritten.
        var given = new List<bool>();
        var i = 0;
        foreach (var k in keysElement.EnumerateArray())
        {
            var at = $"{where}.keys[{i++}]";
            // The kind is tested first because GetArrayLength throws on anything but an array. An
            // array of three values matches neither form and ends in the error below.
            if (k.ValueKind == JsonValueKind.Array && k.GetArrayLength() is 2 or 4)
            {
                var n = k.GetArrayLength();
                // For a two-value key the zeros are placeholders: "smooth" and "linear" replace
                // them later, and "flat" keeps them.
                keys.Add(new Keyframe(Number(k[0], at), Number(k[1], at), n == 4 ? Tangent(k[2], at) : 0f, n == 4 ? Tangent(k[3], at) : 0f));
                given.Add(n == 4);
            }
            else if (k.ValueKind == JsonValueKind.Object)
            {
                // The single | runs both lookups even when "in" is found; || would skip "out". A
                // missing one leaves an element of kind Undefined, read as 0 below. One tangent is
                // enough to count as given, so a key with only "in": 2 keeps an out tangent of 0
                // and is not smoothed.
                var hasTangents = k.TryGetProperty("in", out var inT) | k.TryGetProperty("out", out var outT);
                keys.Add(new Keyframe(
                    Number(Required(k, "time", at), at),
                    Number(Required(k, "value", at), at),
                    inT.ValueKind == JsonValueKind.Undefined ? 0f : Tangent(inT, at),
                    outT.ValueKind == JsonValueKind.Undefined ? 0f : Tangent(outT, at)));
                given.Add(hasTangents);
            }
            else
            {
                throw Error(at, "a key is [time, value], [time, value, in, out] or {\"time\", \"value\", \"in\", \"out\"}");
            }
        }

        // Times 0, 1, 1 pass, since equal times form a jump, while 0, 2, 1 fail. The curve's
        // constructor would otherwise sort the keys silently, and given[j] would no longer belong
        // to key j of the curve.
        for (var j = 1; j < keys.Count; j++)
        {
            if (keys[j].Time < keys[j - 1].Time)
            {
                throw Error(where, $"key times must not go down ({keys[j - 1].Time} then {keys[j].Time})");
            }
        }

        var curve = new AnimationCurve(keys.ToArray());
        // Slopes use only times and values, so keys can be handled in any order and mixed with
        // given ones. For (0, 0), (1, 2), (2, 2) the middle key gets (2 + 0) / 2 = 1 on both sides
        // when smooth, but 2 in and 0 out when linear.
        for (var j = 0; j < keys.Count; j++)
        {
            if (given[j] || mode == "flat")
            {
                continue;
            }

            if (mode == "smooth")
            {
                curve.SmoothTangents(j);
            }
            else
            {
                curve.LinearTangents(j);
            }
        }

        return curve;
    }

    public static string WriteCurve(AnimationCurve curve)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so it has to be disposed before the stream is read below;
        // otherwise the text would be cut short.
        using (var writer = new Utf8JsonWriter(stream))
        {
            WriteCurve(writer, curve);
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Writes all four values for each key, even flat tangents. ReadCurve then treats them as given
    /// and recomputes none, so no "tangents" mode needs storing.
    /// </summary>
    public static void WriteCurve(Utf8JsonWriter writer, AnimationCurve curve)
    {
        writer.WriteStartObject();
        writer.WriteStartArray("keys");
        foreach (var k in curve.Keys)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(k.Time);
            writer.WriteNumberValue(k.Value);
            WriteTangent(writer, k.InTangent);
            WriteTangent(writer, k.OutTangent);
            writer.WriteEndArray();
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    // Clips.

    public static AnimationClip ReadClip(JsonElement element, string name, string where)
    {
        // Has to come first: listing or looking up properties throws InvalidOperationException,
        // without a place, on an element that is not an object.
        Expect(element, JsonValueKind.Object, where);
        WarnUnknown(element, where, "name", "frameRate", "loop", "length", "spritePath", "frames", "curves", "active", "events");
        // A "name" field beats the name passed in. It changes only the clip's own name:
        // ReadController still files an inline clip under its property name.
        var clip = new AnimationClip(OptionalString(element, "name", where) ?? name);
        if (element.TryGetProperty("frameRate", out var rate))
        {
            var fps = Number(rate, $"{where}.frameRate");
            // Rejected here because the FrameRate setter would quietly swap a bad rate for the
            // default.
            clip.FrameRate = fps > 0f ? fps : throw Error($"{where}.frameRate", "must be above 0");
        }

        if (element.TryGetProperty("loop", out var loop))
        {
            clip.Loop = Bool(loop, $"{where}.loop");
        }

        if (element.TryGetProperty("spritePath", out var spritePath))
        {
            clip.SpritePath = String(spritePath, $"{where}.spritePath");
        }

        if (element.TryGetProperty("frames", out var frames))
        {
            var i = 0;
            foreach (var f in Array(frames, $"{where}.frames"))
            {
                var at = $"{where}.frames[{i++}]";
                if (f.ValueKind == JsonValueKind.String)
                {
                    // The short form has duration 0, so the frame lasts 1 / frameRate: 0.1 seconds
                    // at a rate of 10.
                    clip.AddFrame(f.GetString()!);
                }
                else
                {
                    Expect(f, JsonValueKind.Object, at);
                    WarnUnknown(f, at, "sprite", "duration");
                    var duration = f.TryGetProperty("duration", out var d) ? Number(d, $"{at}.duration") : 0f;
                    // AddFrame would clamp a negative duration to 0 and hide the mistake.
                    if (duration < 0f)
                    {
                        throw Error($"{at}.duration", "must not be negative");
                    }

                    clip.AddFrame(String(Required(f, "sprite", at), $"{at}.sprite"), duration);
                }
            }
        }

        if (element.TryGetProperty("curves", out var curves))
        {
            var i = 0;
            foreach (var c in Array(curves, $"{where}.curves"))
            {
                var at = $"{where}.curves[{i++}]";
                Expect(c, JsonValueKind.Object, at);
                WarnUnknown(c, at, "path", "property", "keys", "tangents");
                var property = String(Required(c, "property", at), $"{at}.property");
                if (!Properties.TryGetValue(property, out var p))
                {
                    throw Error($"{at}.property", $"'{property}' is not one of {string.Join(", ", Properties.Keys)}");
                }

                // Without "path" the curve drives the animator's own object. The whole element
                // goes to ReadCurve, so "keys" and "tangents" sit directly beside "property".
                clip.AddCurve(OptionalString(c, "path", at) ?? "", p, ReadCurve(c, at));
            }
        }

        if (element.TryGetProperty("active", out var active))
        {
            var i = 0;
            foreach (var a in Array(active, $"{where}.active"))
            {
                var at = $"{where}.active[{i++}]";
                Expect(a, JsonValueKind.Object, at);
                WarnUnknown(a, at, "path", "keys");
                var keys = new List<(float, bool)>();
                var j = 0;
                foreach (var k in Array(Required(a, "keys", at), $"{at}.keys"))
                {
                    var kAt = $"{at}.keys[{j++}]";
                    if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2)
                    {
                        throw Error(kAt, "a key is [time, true/false]");
                    }

                    keys.Add((Number(k[0], kAt), Bool(k[1], kAt)));
                }

                // Unlike a curve, a track must name its path. Its keys may be listed in any order,
                // as AddActiveTrack sorts them.
                clip.AddActiveTrack(String(Required(a, "path", at), $"{at}.path"), keys.ToArray());
            }
        }

        if (element.TryGetProperty("events", out var events))
        {
            var i = 0;
            foreach (var e in Array(events, $"{where}.events"))
            {
                // Events may also be listed in any order, since AddEvent inserts each one by time.
                clip.AddEvent(ReadEvent(e, $"{where}.events[{i++}]"));
            }
        }

        if (element.TryGetProperty("length", out var length))
        {
            var seconds = Number(length, $"{where}.length");
            // The setter would take 0 or less as a request for the computed length, so such values
            // are refused here. Leaving the field out is how a file asks for the computed length.
            clip.Length = seconds > 0f ? seconds : throw Error($"{where}.length", "must be above 0");
        }

        return clip;
    }

    // Controllers.

    public static AnimatorController ReadController(JsonElement element, string name, Func<string, AnimationClip?> sharedClips, string where)
    {
        Expect(element, JsonValueKind.Object, where);
        WarnUnknown(element, where, "name", "parameters", "clips", "states", "default", "transitions");
        var controller = new AnimatorController(OptionalString(element, "name", where) ?? name);

        if (element.TryGetProperty("parameters", out var parameters))
        {
            Expect(parameters, JsonValueKind.Object, $"{where}.parameters");
            foreach (var p in parameters.EnumerateObject())
            {
                var at = $"{where}.parameters.{p.Name}";
                // A parameter is either just its type, as in "speed": "float", or an object with
                // "type" and an optional "default".
                var typeName = p.Value.ValueKind == JsonValueKind.Object ? String(Required(p.Value, "type", at), $"{at}.type") : String(p.Value, at);
                var type = typeName switch
                {
                    "float" => AnimatorParameterType.Float,
                    "int" => AnimatorParameterType.Int,
                    "bool" => AnimatorParameterType.Bool,
                    "trigger" => AnimatorParameterType.Trigger,
                    _ => throw Error(at, $"'{typeName}' is not one of float, int, bool, trigger"),
                };
                var value = 0f;
                if (p.Value.ValueKind == JsonValueKind.Object && p.Value.TryGetProperty("default", out var d))
                {
                    // Defaults of all types travel as a float, so true is passed as 1 and false as
                    // 0.
                    value = d.ValueKind is JsonValueKind.True or JsonValueKind.False ? (d.GetBoolean() ? 1f : 0f) : Number(d, $"{at}.default");
                }

                Guard(at, () => controller.AddParameter(p.Name, type, value));
            }
        }

        // Keyed by property name, case-sensitively. If a name is repeated, the later clip replaces
        // the earlier one.
        var inline = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        if (element.TryGetProperty("clips", out var clips))
        {
            Expect(clips, JsonValueKind.Object, $"{where}.clips");
            foreach (var c in clips.EnumerateObject())
            {
                inline[c.Name] = ReadClip(c.Value, c.Name, $"{where}.clips.{c.Name}");
            }
        }

        var states = Required(element, "states", where);
        Expect(states, JsonValueKind.Object, $"{where}.states");
        foreach (var s in states.EnumerateObject())
        {
            var at = $"{where}.states.{s.Name}";
            string? clipName;
            var speed = 1f;
            string? speedParameter = null;
            if (s.Value.ValueKind == JsonValueKind.String)
            {
                // The short form "idle": "idle_clip" names only the clip and keeps speed 1 with no
                // speed parameter.
                clipName = s.Value.GetString();
            }
            else
            {
                Expect(s.Value, JsonValueKind.Object, at);
                WarnUnknown(s.Value, at, "clip", "speed", "speedParameter");
                // A state object may leave out "clip"; the state is then added with a null clip,
                // not refused.
                clipName = OptionalString(s.Value, "clip", at);
                if (s.Value.TryGetProperty("speed", out var sp))
                {
                    speed = Number(sp, $"{at}.speed");
                }

                speedParameter = OptionalString(s.Value, "speedParameter", at);
            }

            AnimationClip? clip = null;
            if (clipName is not null)
            {
                // Inline clips are tried first, so one hides a shared clip of the same name. The
                // shared lookup signals a miss by returning null, which becomes the error.
                clip = inline.GetValueOrDefault(clipName) ?? sharedClips(clipName)
                    ?? throw Error($"{at}.clip", $"no clip '{clipName}' in this controller or among the loaded clips");
            }

            var state = Guard(at, () => controller.AddState(s.Name, clip));
            state.Speed = speed;
            if (speedParameter is not null)
            {
                // Works only because the parameters were added earlier. A negative index means the
                // name is unknown; an int, bool or trigger parameter is refused as well.
                var index = controller.ParameterIndex(speedParameter);
                if (index < 0 || controller.Parameters[index].Type != AnimatorParameterType.Float)
                {
                    throw Error($"{at}.speedParameter", $"'{speedParameter}' is not a float parameter");
                }

                state.SpeedParameter = speedParameter;
            }
        }

        // An empty "states" object gets past the kind check above, so it is caught here.
        if (controller.States.Count == 0)
        {
            throw Error($"{where}.states", "a controller needs at least one state");
        }

        if (OptionalString(element, "default", where) is { } first)
        {
            // Resolved after the loop, so "default" may name any state, whatever its place in the
            // file.
            controller.DefaultState = controller.FindState(first) ?? throw Error($"{where}.default", $"no state '{first}'");
        }

        if (element.TryGetProperty("transitions", out var transitions))
        {
            var i = 0;
            foreach (var t in Array(transitions, $"{where}.transitions"))
            {
                ReadTransition(controller, t, $"{where}.transitions[{i++}]");
            }
        }

        return controller;
    }

    /// <summary>
    /// The transition joins the controller before its settings are read and is then filled in step
    /// by step. If a later field is bad, the exception also ends ReadController, so the half-filled
    /// controller is not returned.
    /// </summary>
    private static void ReadTransition(AnimatorController controller, JsonElement t, string at)
    {
        Expect(t, JsonValueKind.Object, at);
        WarnUnknown(t, at, "from", "to", "when", "exitTime", "duration", "offset", "toSelf");
        var from = String(Required(t, "from", at), $"{at}.from");
        var to = String(Required(t, "to", at), $"{at}.to");
        var transition = Guard(at, () => controller.AddTransition(from, to));
        if (t.TryGetProperty("when", out var when))
        {
            // "when" is one condition string or an array of them, and each array entry is added by
            // its own When call. Guard gives errors thrown by When a place.
            if (when.ValueKind == JsonValueKind.String)
            {
                Guard($"{at}.when", () => transition.When(when.GetString()!));
            }
            else
            {
                foreach (var c in Array(when, $"{at}.when"))
                {
                    var text = String(c, $"{at}.when");
                    Guard($"{at}.when", () => transition.When(text));
                }
            }
        }

        if (t.TryGetProperty("exitTime", out var exit))
        {
            transition.WithExitTime(Number(exit, $"{at}.exitTime"));
        }

        // Must follow the reading of both fields. It also catches "when": [] without an
        // "exitTime", which adds no condition.
        if (transition.Conditions.Count == 0 && transition.ExitTime is null)
        {
            throw Error(at, "a transition needs \"when\" conditions, an \"exitTime\", or both");
        }

        if (t.TryGetProperty("duration", out var duration))
        {
            transition.WithDuration(Number(duration, $"{at}.duration"));
        }

        if (t.TryGetProperty("offset", out var offset))
        {
            transition.WithOffset(Number(offset, $"{at}.offset"));
        }

        if (t.TryGetProperty("toSelf", out var toSelf))
        {
            transition.ToSelf(Bool(toSelf, $"{at}.toSelf"));
        }
    }

    private static AnimationEvent ReadEvent(JsonElement e, string at)
    {
        Expect(e, JsonValueKind.Object, at);
        WarnUnknown(e, at, "time", "function", "int", "float", "string", "bool");
        var time = Number(Required(e, "time", at), $"{at}.time");
        var function = String(Required(e, "function", at), $"{at}.function");
        if (time < 0f)
        {
            throw Error($"{at}.time", "must not be negative");
        }

        AnimationEvent? result = null;
        // Looks for each argument name in turn; the second one found is an error, so an event with
        // both "int" and "bool" fails. If none is found, the event built at the end keeps the
        // default argument kind, None.
        foreach (var kind in (ReadOnlySpan<string>)["int", "float", "string", "bool"])
        {
            if (!e.TryGetProperty(kind, out var v))
            {
                continue;
            }

            if (result is not null)
            {
                throw Error(at, "an event takes at most one argument");
            }

            // An "int" of 1.5 is refused, not rounded.
            result = kind switch
            {
                "int" => v.TryGetInt32(out var n) ? AnimationEvent.WithInt(time, function, n) : throw Error($"{at}.int", "must be a whole number"),
                "float" => AnimationEvent.WithFloat(time, function, Number(v, $"{at}.float")),
                "string" => AnimationEvent.WithString(time, function, String(v, $"{at}.string")),
                _ => AnimationEvent.WithBool(time, function, Bool(v, $"{at}.bool")),
            };
        }

        return result ?? new AnimationEvent(time, function);
    }

    // Reading helpers: every failure names the place in the file.

    private static AnimationFormatException Error(string where, string message) => new($"{where}: {message}");

    /// <summary>
    /// Runs a call that knows nothing of JSON and adds the place to its argument and format errors.
    /// In the filter, "and" binds tighter than "or", so an AnimationFormatException passes through
    /// untouched and does not get a second place in front. Other exception types also pass
    /// unchanged.
    /// </summary>
    private static T Guard<T>(string where, Func<T> action)
    {
        try
        {
            return action();
        }
        catch (Exception e) when (e is ArgumentException or FormatException and not AnimationFormatException)
        {
            throw new AnimationFormatException($"{where}: {e.Message}", e);
        }
    }

    private static void Expect(JsonElement e, JsonValueKind kind, string where)
    {
        if (e.ValueKind != kind)
        {
            throw Error(where, $"expected {kind.ToString().ToLowerInvariant()}, found {e.ValueKind.ToString().ToLowerInvariant()}");
        }
    }

    /// <summary>
    /// The element must already be known to be an object. Names are compared case-sensitively, so
    /// "Loop" is reported and has no effect.
    /// </summary>
    private static void WarnUnknown(JsonElement e, string where, params ReadOnlySpan<string> known)
    {
        foreach (var p in e.EnumerateObject())
        {
            if (known.IndexOf(p.Name) < 0)
            {
                Log.Warning($"{where}: unknown field '{p.Name}' ignored.");
            }
        }
    }

    /// <summary>
    /// A field set to null counts as present here; the callers' kind checks then refuse it.
    /// </summary>
    private static JsonElement Required(JsonElement e, string name, string where) =>
        e.TryGetProperty(name, out var v) ? v : throw Error(where, $"missing \"{name}\"");

    private static JsonElement.ArrayEnumerator Array(JsonElement e, string where)
    {
        Expect(e, JsonValueKind.Array, where);
        return e.EnumerateArray();
    }

    /// <summary>
    /// The kind is tested first because TryGetSingle throws on anything but a number. The finite
    /// test refuses values too large for a float, such as 1e40, where parsing yields infinity.
    /// </summary>
    private static float Number(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var v) && float.IsFinite(v) ? v : throw Error(where, $"expected a number, found {e.GetRawText()}");

    private static bool Bool(JsonElement e, string where) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error(where, $"expected true or false, found {e.GetRawText()}"),
    };

    private static string String(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Error(where, $"expected a string, found {e.GetRawText()}");

    /// <summary>
    /// Only a missing field gives null. A field that is present but not a string, JSON null
    /// included, is an error.
    /// </summary>
    private static string? OptionalString(JsonElement e, string name, string where) =>
        e.TryGetProperty(name, out var v) ? String(v, $"{where}.{name}") : null;

    // A "step" tangent holds the value until the next key.
    private static float Tangent(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.String && e.GetString() == "step" ? float.PositiveInfinity : Number(e, where);

    /// <summary>
    /// JSON numbers cannot express infinity, so it is written as the word that Tangent reads back.
    /// Negative infinity returns as positive, which evaluates the same, because a curve segment
    /// steps on either sign.
    /// </summary>
    private static void WriteTangent(Utf8JsonWriter writer, float tangent)
    {
        if (float.IsFinite(tangent))
        {
            writer.WriteNumberValue(tangent);
        }
        else
        {
            writer.WriteStringValue("step");
        }
    }
}
