namespace Deepwake.Engine.Animation;

/// <summary>
/// A call of a public method by name on the components of one object, found as animation events find theirs: the
/// overload taking a float, else one without parameters, else one taking an int, string or bool (converted). Bound
/// once; calling it allocates nothing. For authored event lists that name an operation of a component.
/// </summary>
public sealed class MethodCall
{
    private readonly EventCall[] _calls;

    private MethodCall(EventCall[] calls) => _calls = calls;

    /// <summary>True when some component of the object has the method.</summary>
    public bool Found => _calls.Length > 0;

    /// <summary>
    /// Binds <paramref name="function"/>(<paramref name="value"/>) on every component of <paramref name="owner"/> that
    /// has it; a warning (once) names <paramref name="source"/> when none has.
    /// </summary>
    public static MethodCall Bind(SceneObject owner, string function, float value, string source) =>
        new(EventMethods.Bind(owner, source, AnimationEvent.WithFloat(0f, function, value)));

    /// <summary>Runs the call on each component that still exists.</summary>
    public void Invoke()
    {
        foreach (var call in _calls)
        {
            if (!call.Target.IsDestroyed)
            {
                call.Invoke();
            }
        }
    }
}
