using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Audio;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>What one call of an <see cref="AuthoredEvent"/> does to its target object.</summary>
public enum EventAction
{
    /// <summary>Switch the target on.</summary>
    Activate,

    /// <summary>Switch the target off.</summary>
    Deactivate,

    /// <summary>Start the target's particle emitter from the beginning of a cycle.</summary>
    Play,

    /// <summary>Stop the target's particle emitter; live particles finish.</summary>
    Stop,

    /// <summary>Set the trigger named by the argument on the target's animator.</summary>
    Trigger,

    /// <summary>Set the bool named by the argument on the target's animator.</summary>
    SetBool,

    /// <summary>Clear the bool named by the argument on the target's animator.</summary>
    ClearBool,

    /// <summary>Play the clip through the scene's audio manager at the target's position.</summary>
    Sound,

    /// <summary>Call the public method named by the argument on the target's components, with <see cref="EventCall.Value"/> when it takes a number.</summary>
    Call,
}

/// <summary>One authored call: an action on an object of the prefab's tree (or the scene).</summary>
public sealed class EventCall : ICloneRemap
{
    public SceneObject? Target;

    public EventAction Action;

    /// <summary>The animator parameter for <see cref="EventAction.Trigger"/> and the bool actions; the method of <see cref="EventAction.Call"/>.</summary>
    public string Argument = "";

    /// <summary>The number passed by <see cref="EventAction.Call"/> (to a method that takes one).</summary>
    public float Value;

    /// <summary>The sound of <see cref="EventAction.Sound"/>.</summary>
    public AudioClip? Clip;

    public float Volume = 1f;

    public float Pitch = 1f;

    // The method of a Call, bound on first use for the target it was bound on.
    private MethodCall? _method;
    private SceneObject? _boundTo;

    /// <summary>Runs the call; a missing target or component skips it.</summary>
    public void Run()
    {
        if (!Target.IsAlive())
        {
            return;
        }

        switch (Action)
        {
            case EventAction.Activate:
                Target.SetActive(true);
                break;
            case EventAction.Deactivate:
                Target.SetActive(false);
                break;
            case EventAction.Play:
                if (Target.GetComponent<ParticleEmitter>() is { } started)
                {
                    started.Stop();
                    started.Play();
                }

                break;
            case EventAction.Stop:
                Target.GetComponent<ParticleEmitter>()?.Stop();
                break;
            case EventAction.Trigger:
                Target.GetComponent<Animator>()?.SetTrigger(Argument);
                break;
            case EventAction.SetBool:
            case EventAction.ClearBool:
                Target.GetComponent<Animator>()?.SetBool(Argument, Action == EventAction.SetBool);
                break;
            case EventAction.Sound:
                if (AudioManager.instance.IsAlive())
                {
                    AudioManager.instance.PlayClip(Clip, Target.Transform.Position2D, Volume, Pitch);
                }

                break;
            case EventAction.Call:
                if (!ReferenceEquals(_boundTo, Target))
                {
                    _boundTo = Target;
                    _method = MethodCall.Bind(Target, Argument, Value, $"called on '{Target.Name}'");
                }

                _method!.Invoke();
                break;
        }
    }

    object ICloneRemap.CloneRemapped(CloneMap map)
    {
        var copy = (EventCall)MemberwiseClone();
        copy._method = null;
        copy._boundTo = null;
        copy.Target = Target is null ? null : map.Remap(Target);
        return copy;
    }
}

/// <summary>
/// An authored event list: calls written in content, run in order, then the listeners added by code. Copies of
/// a tree carry the list with its targets and listeners pointed at the copied parts.
/// </summary>
public sealed class AuthoredEvent : ICloneRemap
{
    private UiEvent _listeners = new();

    public List<EventCall> Calls = new();

    public int ListenerCount => _listeners.ListenerCount;

    public void AddListener(Action listener) => _listeners.AddListener(listener);

    public bool RemoveListener(Action listener) => _listeners.RemoveListener(listener);

    public void Invoke()
    {
        var calls = Calls;
        for (var i = 0; i < calls.Count; i++)
        {
            calls[i].Run();
        }

        _listeners.Invoke();
    }

    object ICloneRemap.CloneRemapped(CloneMap map)
    {
        var copy = new AuthoredEvent { _listeners = (UiEvent)((ICloneRemap)_listeners).CloneRemapped(map) };
        copy.Calls.Capacity = Calls.Count;
        foreach (var call in Calls)
        {
            copy.Calls.Add((EventCall)((ICloneRemap)call).CloneRemapped(map));
        }

        return copy;
    }
}
