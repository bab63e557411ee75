namespace Deepwake.Engine.UI;

/// <summary>
/// An authored list of listeners, called in the order they were added. Copies of an object tree carry the
/// list, with listeners bound to components of the copied tree pointed at the copies. A failing listener is
/// logged and the others still run.
/// </summary>
public sealed class UiEvent : ICloneRemap
{
    // Copied on change, so invoking never allocates and listeners may add or remove listeners.
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = UiEventListeners.Append(_listeners, listener);
    }

    /// <summary>Removes the first listener equal to <paramref name="listener"/>.</summary>
    public bool RemoveListener(Action listener) => UiEventListeners.Remove(ref _listeners, listener);

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception e)
            {
                UiEventListeners.Report(listeners[i], e);
            }
        }
    }

    object ICloneRemap.CloneRemapped(CloneMap map) => new UiEvent { _listeners = UiEventListeners.Rebind(_listeners, map) };
}

/// <summary>An authored list of listeners that receive a value (a slider's value, a toggle's state).</summary>
public sealed class UiEvent<T> : ICloneRemap
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = UiEventListeners.Append(_listeners, listener);
    }

    /// <summary>Removes the first listener equal to <paramref name="listener"/>.</summary>
    public bool RemoveListener(Action<T> listener) => UiEventListeners.Remove(ref _listeners, listener);

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i](value);
            }
            catch (Exception e)
            {
                UiEventListeners.Report(listeners[i], e);
            }
        }
    }

    object ICloneRemap.CloneRemapped(CloneMap map) => new UiEvent<T> { _listeners = UiEventListeners.Rebind(_listeners, map) };
}

internal static class UiEventListeners
{
    public static TDelegate[] Append<TDelegate>(TDelegate[] listeners, TDelegate listener)
    {
        var grown = new TDelegate[listeners.Length + 1];
        listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        return grown;
    }

    public static bool Remove<TDelegate>(ref TDelegate[] listeners, TDelegate listener)
        where TDelegate : Delegate
    {
        var index = Array.IndexOf(listeners, listener);
        if (index < 0)
        {
            return false;
        }

        var shrunk = new TDelegate[listeners.Length - 1];
        Array.Copy(listeners, 0, shrunk, 0, index);
        Array.Copy(listeners, index + 1, shrunk, index, listeners.Length - index - 1);
        listeners = shrunk;
        return true;
    }

    // Listeners bound to objects of the copied tree are bound again to their copies; others are shared.
    public static TDelegate[] Rebind<TDelegate>(TDelegate[] listeners, CloneMap map)
        where TDelegate : Delegate
    {
        var copy = new TDelegate[listeners.Length];
        for (var i = 0; i < listeners.Length; i++)
        {
            copy[i] = map.Rebind(listeners[i]);
        }

        return copy;
    }

    public static void Report(Delegate listener, Exception e) =>
        Log.Error($"UI event listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name} failed: {e}");
}
