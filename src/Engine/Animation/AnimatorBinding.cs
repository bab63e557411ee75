/*
 * Resolves an animator's clips against live scene objects, so that playback works with direct
 * references and delegates instead of paths and names. AnimatorBinding's constructor makes one
 * ClipBinding per distinct clip, and that constructor looks up each path from the owner's
 * transform, groups curves into tracks per target, and binds events through EventMethods.
 * Afterwards a player calls ResolveSprites before reading Sprites, Apply on the tracks with a clip
 * time, and Invoke on the event calls. Nothing here follows later changes: versions are recorded
 * at construction, and a binding that no longer matches is to be replaced, not updated.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Deepwake.Engine.Animation;

/// <summary>
/// What one animator's controller drives on its object tree: per clip, the renderer and sprites of its
/// frames, the transforms and renderers its curves write, the children it switches and the event methods.
/// Made once per controller assignment; playing it allocates nothing.
/// </summary>
internal sealed class AnimatorBinding
{
    /// <summary>
    /// Walks the states in order and reuses the binding when a clip was already seen. With states
    /// idle, swim, rest playing clips A, B, A, ByState holds two objects and entries 0 and 2 are
    /// the same one. Later states therefore share the resolved sprites and tracks of the first.
    /// </summary>
    public AnimatorBinding(Animator owner, AnimatorController controller)
    {
        Owner = owner;
        ControllerVersion = controller.Version;
        var states = controller.States;
        ByState = new ClipBinding?[states.Count];
        var made = new List<ClipBinding>();
        for (var i = 0; i < states.Count; i++)
        {
            if (states[i].Clip is not { } clip)
            {
                continue;
            }

            var existing = made.Find(b => b.Clip == clip);
            if (existing is null)
            {
                existing = new ClipBinding(owner, clip);
                made.Add(existing);
            }

            ByState[i] = existing;
        }
    }

    /// <summary>The animator this was made for (a copied animator sees another owner and binds anew).</summary>
    public Animator Owner { get; }

    /// <summary>
    /// Controller version at construction. IsCurrent does not look at it, so whoever holds the
    /// binding must compare it with the controller's Version as well.
    /// </summary>
    public int ControllerVersion { get; }

    /// <summary>
    /// Indexed like the controller's States. An entry is null when that state had no clip, and
    /// states with the same clip share one entry.
    /// </summary>
    public ClipBinding?[] ByState { get; }

    /// <summary>
    /// Compares clip versions only; a change of owner or controller is not detected here. Entries
    /// without a clip are skipped, so a controller whose states have no clips counts as current.
    /// </summary>
    public bool IsCurrent()
    {
        foreach (var b in ByState)
        {
            if (b is not null && b.ClipVersion != b.Clip.Version)
            {
                return false;
            }
        }

        return true;
    }
}

internal sealed class ClipBinding
{
    private readonly string _objectName;
    private bool _spritesResolved;

    /// <summary>
    /// Does all path, component and method lookups up front. A target that cannot be found is
    /// warned about and left out, so one bad path does not stop the rest of the clip from binding.
    /// </summary>
    public ClipBinding(Animator owner, AnimationClip clip)
    {
        Clip = clip;
        ClipVersion = clip.Version;
        // Must be set before the first Find, whose warning uses it.
        _objectName = owner.Name;
        clip.Refresh();
        var root = owner.Transform;

        if (clip.Frames.Count > 0)
        {
            // Null both when the path leads nowhere and when the object found there has nothing
            // that shows a sprite. Users of Picture must allow for null even if the clip has
            // frames.
            Picture = Find(root, clip, clip.SpritePath) is { } t ? Picture.On(t.SceneObject) : null;
            if (Picture is null)
            {
                Warn($"Clip '{clip.Name}' shows frames, but '{PathName(clip.SpritePath)}' of '{_objectName}' has no sprite renderer.");
            }

            // Sized even without a Picture, so indexes match the clip's frames. A clip without
            // frames keeps the empty array, which makes ResolveSprites a plain no-op.
            Sprites = new Sprite?[clip.Frames.Count];
        }

        var transforms = new List<TransformTrack>();
        var colors = new List<ColorTrack>();
        foreach (var curve in clip.Curves)
        {
            if (Find(root, clip, curve.Path) is not { } target)
            {
                continue;
            }

            // Relies on the order of the enum: ColorR and whatever has a higher value goes to a
            // ColorTrack, the rest to a TransformTrack. A property placed on the wrong side ends
            // in a Set that silently ignores it.
            if (curve.Property >= ClipProperty.ColorR)
            {
                if (Picture.On(target.SceneObject) is not { } picture)
                {
                    Warn($"Clip '{clip.Name}' animates the colour of '{PathName(curve.Path)}' of '{_objectName}', which has no sprite renderer.");
                    continue;
                }

                // Compares components, not pictures: Picture.On makes a new wrapper on each call,
                // so comparing the wrappers would give every curve its own track.
                var track = colors.Find(t => t.Target.Component == picture.Component);
                if (track is null)
                {
                    track = new ColorTrack(picture);
                    colors.Add(track);
                }

                track.Set(curve.Property, curve.Curve);
            }
            else
            {
                // Curves on the same transform are merged into one track, so X and Y position
                // curves lead to a single write of LocalPosition per Apply.
                var track = transforms.Find(t => t.Target == target);
                if (track is null)
                {
                    track = new TransformTrack(target);
                    transforms.Add(track);
                }

                track.Set(curve.Property, curve.Curve);
            }
        }

        Transforms = transforms.ToArray();
        Colors = colors.ToArray();

        var actives = new List<ActiveBinding>();
        foreach (var track in clip.ActiveTracks)
        {
            if (Find(root, clip, track.Path) is { } target)
            {
                actives.Add(new ActiveBinding(target.SceneObject, track));
            }
        }

        Actives = actives.ToArray();

        // Keeps the order and count of the clip's events. An event that no component answers still
        // has its entry, with an empty Calls array.
        Events = new EventBinding[clip.Events.Count];
        for (var i = 0; i < Events.Length; i++)
        {
            var e = clip.Events[i];
            Events[i] = new EventBinding(e.Time, EventMethods.Bind(owner.SceneObject, $"of clip '{clip.Name}'", e));
        }
    }

    public AnimationClip Clip { get; }

    public int ClipVersion { get; }

    /// <summary>Where the frames show, or null.</summary>
    public Picture? Picture { get; }

    /// <summary>
    /// Parallel to the clip's frames. Entries are null until ResolveSprites runs, and stay null for
    /// a sprite that was not found.
    /// </summary>
    public Sprite?[] Sprites { get; } = [];

    public TransformTrack[] Transforms { get; }

    public ColorTrack[] Colors { get; }

    public ActiveBinding[] Actives { get; }

    public EventBinding[] Events { get; }

    /// <summary>Looks the frames up in the sprite source, once.</summary>
    public void ResolveSprites(World world)
    {
        if (_spritesResolved)
        {
            return;
        }

        // A registered source wins (tests use a small dictionary); else the game's sprite library.
        var source = world.FindService<ISpriteSource>() ?? world.GetService<SpriteLibrary>();
        // Frames are read from the clip again while the loop runs to the length fixed at
        // construction, so the clip must still have the frames it was bound with.
        var frames = Clip.Frames;
        for (var i = 0; i < Sprites.Length; i++)
        {
            var name = frames[i].Sprite;
            Sprites[i] = source.Find(name);
            if (Sprites[i] is null)
            {
                // Keyed by sprite name alone, so several clips that miss the same sprite share one
                // warning.
                Log.WarningOnce("animation:sprite:" + name, $"Sprite '{name}' of clip '{Clip.Name}' was not found.");
            }
        }

        // Set only after the whole loop: an exception leaves the lookup to be repeated, while a
        // sprite that was merely missing is not searched for again.
        _spritesResolved = true;
    }

    private static string PathName(string path) => path.Length == 0 ? "the object itself" : path;

    /// <summary>
    /// The text is its own key, so different clips, paths or objects are reported separately.
    /// </summary>
    private static void Warn(string message) => Log.WarningOnce(message, message);

    /// <summary>
    /// An empty path means the root itself. Returns null after warning, so callers only need to
    /// skip the target.
    /// </summary>
    private Transform? Find(Transform root, AnimationClip clip, string path)
    {
        var found = path.Length == 0 ? root : root.Find(path);
        if (found is null)
        {
            Warn($"Clip '{clip.Name}' animates '{path}', which '{_objectName}' does not have.");
        }

        return found;
    }
}

/// <summary>The curves of one clip over one transform.</summary>
internal sealed class TransformTrack(Transform target)
{
    public Transform Target { get; } = target;

    /// <summary>
    /// Null means the clip has no curve for that value, and Apply then leaves it as the transform
    /// has it.
    /// </summary>
    public AnimationCurve? PositionX, PositionY, PositionZ, RotationZ, ScaleX, ScaleY, ScaleZ;

    /// <summary>
    /// A second curve for the same property replaces the first. Properties other than these seven
    /// are ignored.
    /// </summary>
    public void Set(ClipProperty property, AnimationCurve curve)
    {
        switch (property)
        {
            case ClipProperty.PositionX: PositionX = curve; break;
            case ClipProperty.PositionY: PositionY = curve; break;
            case ClipProperty.PositionZ: PositionZ = curve; break;
            case ClipProperty.RotationZ: RotationZ = curve; break;
            case ClipProperty.ScaleX: ScaleX = curve; break;
            case ClipProperty.ScaleY: ScaleY = curve; break;
            case ClipProperty.ScaleZ: ScaleZ = curve; break;
        }
    }

    /// <summary>
    /// Samples the curves at the given clip time and writes only what differs, so a held pose does
    /// not touch the transform.
    /// </summary>
    public void Apply(float time)
    {
        var t = Target;
        if (PositionX is not null || PositionY is not null || PositionZ is not null)
        {
            // Axes without a curve take the present value. With only a PositionX curve giving 2
            // and a position of (1, 5, 0), the result is (2, 5, 0).
            var p = t.LocalPosition;
            var n = new System.Numerics.Vector3(
                PositionX?.Evaluate(time) ?? p.X,
                PositionY?.Evaluate(time) ?? p.Y,
                PositionZ?.Evaluate(time) ?? p.Z);
            if (n != p)
            {
                t.LocalPosition = n;
            }
        }

        if (RotationZ is not null)
        {
            var z = RotationZ.Evaluate(time);
            var e = t.LocalEulerAngles;
            // The curve's angle is wrapped before the comparison because a curve may say -90 where
            // the transform reports 270; compared raw, they would cause a write on each call. The
            // small tolerance absorbs rounding in the angles.
            if (MathF.Abs(Rotations.Wrap360(z) - e.Z) > 1e-4f)
            {
                // Sets the whole rotation, so the present X and Y angles are passed back in to
                // keep them.
                t.LocalRotation = Rotations.FromEuler(e.X, e.Y, z);
            }
        }

        if (ScaleX is not null || ScaleY is not null || ScaleZ is not null)
        {
            var s = t.LocalScale;
            var n = new System.Numerics.Vector3(
                ScaleX?.Evaluate(time) ?? s.X,
                ScaleY?.Evaluate(time) ?? s.Y,
                ScaleZ?.Evaluate(time) ?? s.Z);
            if (n != s)
            {
                t.LocalScale = n;
            }
        }
    }
}

/// <summary>The colour curves of one clip over one picture.</summary>
internal sealed class ColorTrack(Picture target)
{
    public Picture Target { get; } = target;

    public AnimationCurve? R, G, B, A;

    public void Set(ClipProperty property, AnimationCurve curve)
    {
        switch (property)
        {
            case ClipProperty.ColorR: R = curve; break;
            case ClipProperty.ColorG: G = curve; break;
            case ClipProperty.ColorB: B = curve; break;
            case ClipProperty.ColorA: A = curve; break;
        }
    }

    public void Apply(float time)
    {
        // The component may have been destroyed since binding; its colour is then neither read nor
        // written.
        if (Target.Component.IsDestroyed)
        {
            return;
        }

        var c = Target.Color;
        // Channels without a curve keep their present value, so a clip that fades only A leaves a
        // tint set elsewhere intact.
        var n = new Color(R?.Evaluate(time) ?? c.R, G?.Evaluate(time) ?? c.G, B?.Evaluate(time) ?? c.B, A?.Evaluate(time) ?? c.A);
        if (n != c)
        {
            Target.Color = n;
        }
    }
}

/// <summary>
/// What frames and colour curves draw on: a sprite renderer, or another component that shows a sprite
/// (a UI image) through <see cref="ISpriteTarget"/>.
/// </summary>
internal sealed class Picture
{
    /// <summary>
    /// Exactly one of these two fields is set, which On ensures as the only caller of the private
    /// constructor. The null-forgiving uses of _other in the properties depend on it.
    /// </summary>
    private readonly SpriteRenderer? _renderer;
    private readonly ISpriteTarget? _other;

    private Picture(Component component, SpriteRenderer? renderer, ISpriteTarget? other)
    {
        Component = component;
        _renderer = renderer;
        _other = other;
    }

    public Component Component { get; }

    public Sprite? Sprite
    {
        get => _renderer is not null ? _renderer.Sprite : _other!.Sprite;
        set
        {
            if (_renderer is not null)
            {
                _renderer.Sprite = value;
            }
            else
            {
                _other!.Sprite = value;
            }
        }
    }

    public Color Color
    {
        get => _renderer is not null ? _renderer.Color : _other!.Color;
        set
        {
            if (_renderer is not null)
            {
                _renderer.Color = value;
            }
            else
            {
                _other!.Color = value;
            }
        }
    }

    /// <summary>
    /// A SpriteRenderer wins over an ISpriteTarget on the same object. The latter counts only if it
    /// is also a Component, since tracks need that for identity and for the destroyed check.
    /// Returns null when neither is present.
    /// </summary>
    public static Picture? On(SceneObject obj)
    {
        if (obj.GetComponent<SpriteRenderer>() is { } renderer)
        {
            return new Picture(renderer, renderer, null);
        }

        return obj.GetComponent<ISpriteTarget>() is { } other && other is Engine.Component component ? new Picture(component, null, other) : null;
    }
}

internal sealed record ActiveBinding(SceneObject Target, ActiveTrack Track);

/// <summary>
/// Calls is empty when no component had a matching method.
/// </summary>
internal sealed record EventBinding(float Time, EventCall[] Calls);

/// <summary>A bound call of one animation event on one component.</summary>
internal abstract class EventCall(Component target, string function)
{
    public Component Target { get; } = target;

    public string Function { get; } = function;

    /// <summary>
    /// Runs the bound method at once. Components already destroyed at binding were left out by
    /// Bind; Invoke itself does not check Target.
    /// </summary>
    public abstract void Invoke();
}

internal sealed class VoidCall(Component target, string function, Action action) : EventCall(target, function)
{
    public override void Invoke() => action();
}

/// <summary>
/// The argument is converted once, in Create, and the same value is passed on each Invoke. Keeping
/// it as T avoids boxing.
/// </summary>
internal sealed class ArgumentCall<T>(Component target, string function, Action<T> action, T argument) : EventCall(target, function)
{
    public override void Invoke() => action(argument);
}

/// <summary>
/// Finds the public methods that animation events call, once per component type and name: the overload
/// taking the event's argument, else one without parameters, else one taking another int, float, string
/// or bool (converted), else one taking any other single parameter (passed its default).
/// </summary>
internal static class EventMethods
{
    /// <summary>
    /// The argument kind is part of the key because it decides which overload Find prefers. A null
    /// result is cached too, so a type lacking the method is not reflected over again. Threads
    /// binding at once may run Find twice for a key, which is harmless as it only reads metadata.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type Type, string Name, AnimationEventArgument Argument), MethodInfo?> Cache = new();

    /// <summary>
    /// The types Create can fill from an event. A type added here also needs a branch in Create, or
    /// it would receive its default value.
    /// </summary>
    private static readonly Type[] Supported = [typeof(int), typeof(float), typeof(string), typeof(bool)];

    /// <summary>The calls of <paramref name="e"/> on <paramref name="owner"/>'s components; <paramref name="source"/> names where the event is written, for the warning when no component has the method.</summary>
    public static EventCall[] Bind(SceneObject owner, string source, AnimationEvent e)
    {
        var calls = new List<EventCall>();
        for (var i = 0; i < owner.ComponentCount; i++)
        {
            var component = owner.GetComponentAt(i);
            // Goes by the component's runtime type. Components that share a method name each get a
            // call, in component order.
            if (!component.IsDestroyed && Cache.GetOrAdd((component.GetType(), e.Function, e.Argument), Find) is { } method)
            {
                calls.Add(Create(component, method, e));
            }
        }

        if (calls.Count == 0)
        {
            var message = $"Event '{e.Function}' {source}: no component of '{owner.Name}' has a public method {e.Function}() or {e.Function}(int/float/string/bool).";
            Log.WarningOnce(message, message);
        }

        return calls.ToArray();
    }

    private static MethodInfo? Find((Type Type, string Name, AnimationEventArgument Argument) key)
    {
        var wanted = key.Argument switch
        {
            AnimationEventArgument.Int => typeof(int),
            AnimationEventArgument.Float => typeof(float),
            AnimationEventArgument.String => typeof(string),
            AnimationEventArgument.Bool => typeof(bool),
            _ => null,
        };
        // One candidate per rank; the first method met in a rank stays. Reflection promises no
        // order, so between overloads of equal rank the choice is not fixed.
        MethodInfo? exact = null, bare = null, other = null, unused = null;
        foreach (var m in key.Type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            // Names match case-sensitively. Only void, non-generic methods qualify, as the
            // delegates made in Create are Action types.
            if (m.Name != key.Name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition)
            {
                continue;
            }

            var parameters = m.GetParameters();
            if (parameters.Length == 0)
            {
                bare ??= m;
            }
            else if (parameters.Length == 1 && Array.IndexOf(Supported, parameters[0].ParameterType) >= 0)
            {
                if (parameters[0].ParameterType == wanted)
                {
                    exact ??= m;
                }
                else
                {
                    other ??= m;
                }
            }
            else if (parameters.Length == 1 && !parameters[0].ParameterType.IsByRef && !parameters[0].ParameterType.IsPointer)
            {
                // By-ref and pointer parameters were excluded above because such types cannot be
                // the T of ArgumentCall.
                unused ??= m;
            }
        }

        // For an int event with overloads f() and f(float), f() is chosen, as no overload takes an
        // int. With only f(float), that one is called with the int converted.
        return wanted is null ? bare ?? other ?? unused : exact ?? bare ?? other ?? unused;
    }

    /// <summary>
    /// Builds the delegate closed over the target, so later calls need no reflection. In each
    /// conversion below, an argument kind without its own case falls back to the event's field of
    /// the parameter's type.
    /// </summary>
    private static EventCall Create(Component target, MethodInfo method, AnimationEvent e)
    {
        var parameters = method.GetParameters();
        if (parameters.Length == 0)
        {
            return new VoidCall(target, e.Function, method.CreateDelegate<Action>(target));
        }

        var type = parameters[0].ParameterType;
        if (type == typeof(int))
        {
            // The cast cuts off the fraction: 2.9 becomes 2 and -2.9 becomes -2.
            var value = e.Argument switch
            {
                AnimationEventArgument.Float => (int)e.Float,
                AnimationEventArgument.Bool => e.Bool ? 1 : 0,
                _ => e.Int,
            };
            return new ArgumentCall<int>(target, e.Function, method.CreateDelegate<Action<int>>(target), value);
        }

        if (type == typeof(float))
        {
            var value = e.Argument switch
            {
                AnimationEventArgument.Int => e.Int,
                AnimationEventArgument.Bool => e.Bool ? 1f : 0f,
                _ => e.Float,
            };
            return new ArgumentCall<float>(target, e.Function, method.CreateDelegate<Action<float>>(target), value);
        }

        if (type == typeof(bool))
        {
            // Numbers count as true unless zero, so 0.5 gives true here although the int
            // conversion would make it 0.
            var value = e.Argument switch
            {
                AnimationEventArgument.Int => e.Int != 0,
                AnimationEventArgument.Float => e.Float != 0f,
                _ => e.Bool,
            };
            return new ArgumentCall<bool>(target, e.Function, method.CreateDelegate<Action<bool>>(target), value);
        }

        if (type == typeof(string))
        {
            // Other argument kinds are not turned into text: a float event calling a string method
            // passes the event's String, or an empty string if that is null.
            return new ArgumentCall<string>(target, e.Function, method.CreateDelegate<Action<string>>(target), e.String ?? string.Empty);
        }

        // A parameter events cannot fill (a point, a clip) gets its type's default.
        var call = typeof(ArgumentCall<>).MakeGenericType(type);
        // The type is known only at run time, so the delegate and the ArgumentCall are built by
        // reflection, once, at binding. Invoke on the result is an ordinary call.
        var action = method.CreateDelegate(typeof(Action<>).MakeGenericType(type), target);
        // Value types need a boxed instance here, while reference types get null, so a method
        // bound this way must accept a null argument.
        var fallback = type.IsValueType ? Activator.CreateInstance(type) : null;
        return (EventCall)Activator.CreateInstance(call, target, e.Function, action, fallback)!;
    }
}
