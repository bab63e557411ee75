namespace Deepwake.Engine.Animation;

/// <summary>Which clock an animator runs on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: stops at a time scale of 0.</summary>
    Normal,

    /// <summary>Real time: runs while the game is paused (menus, results panels).</summary>
    UnscaledTime,
}

/// <summary>
/// Plays a <see cref="AnimatorController"/> on its object: keeps the parameter values and the current
/// state, takes transitions, shows the state's clip (frames, curves, child switches) and calls its events.
/// Runs in <see cref="FramePhase.Animate"/>, after the updates.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private int _controllerVersion;
    private ParameterValue[] _values = [];
    private AnimatorState? _state;
    private double _time;
    private double _previousTime;
    private bool _freshState;
    private float _hold;
    private int _stateVersion;
    private int _shownFrame = -1;
    private AnimatorBinding? _binding;
    private AnimatorSystem? _system;

    internal int SystemSlot = -1;

    /// <summary>
    /// The controller played. Assigning another one starts it afresh (default state, default parameters);
    /// null stops the animator and leaves the pose as it is.
    /// </summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
            {
                return;
            }

            _controller = value;
            _binding = null;
            Restart();
        }
    }

    /// <summary>Playback speed of every state: 1 is normal, 0 (or less) holds the pose.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The clock the animator runs on.</summary>
    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>Keep state and parameters when the object is deactivated; otherwise it starts afresh when reactivated.</summary>
    public bool KeepStateOnDisable { get; set; }

    /// <summary>The state playing now, or null without a controller.</summary>
    public AnimatorState? CurrentState => _state;

    /// <summary>Name of the current state, or null without one.</summary>
    public string? CurrentStateName => _state?.Name;

    /// <summary>Hash (<see cref="StringToHash"/>) of the current state's name, 0 without one.</summary>
    public int CurrentStateHash => _state?.Hash ?? 0;

    /// <summary>Time in the current state in clip lengths: 0.5 is halfway through the first pass, 2.25 a quarter into the third.</summary>
    public float NormalizedTime => _state is null ? 0f : (float)(_time / LengthOf(_state));

    /// <summary>Seconds of one pass of the current state's clip (1 for a state without one).</summary>
    public float CurrentClipLength => _state is null ? 0f : LengthOf(_state);

    /// <summary>True while a transition's duration holds the state (no other transition is taken).</summary>
    public bool IsInTransition => _hold > 0f;

    /// <summary>A stable hash of a parameter or state name, for the hash overloads.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a: the same on every run and platform, unlike string.GetHashCode.
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return (int)hash;
    }

    /// <summary>True while the current state is <paramref name="stateName"/>.</summary>
    public bool IsInState(string stateName) => _state is not null && _state.Name == stateName;

    /// <summary>True when the controller has a parameter called <paramref name="name"/>.</summary>
    public bool HasParameter(string name) => _controller is not null && _controller.ParameterIndex(name) >= 0;

    // Parameters. An unknown name (or one of another type) logs one warning per name and is ignored.

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name) => SetFlag(Find(name, AnimatorParameterType.Trigger), true);

    /// <inheritdoc cref="SetTrigger(string)"/>
    public void SetTrigger(int hash) => SetFlag(Find(hash, AnimatorParameterType.Trigger), true);

    /// <summary>Clears a trigger that no transition has used yet.</summary>
    public void ResetTrigger(string name) => SetFlag(Find(name, AnimatorParameterType.Trigger), false);

    /// <inheritdoc cref="ResetTrigger(string)"/>
    public void ResetTrigger(int hash) => SetFlag(Find(hash, AnimatorParameterType.Trigger), false);

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => SetFlag(Find(name, AnimatorParameterType.Bool), value);

    /// <inheritdoc cref="SetBool(string, bool)"/>
    public void SetBool(int hash, bool value) => SetFlag(Find(hash, AnimatorParameterType.Bool), value);

    /// <summary>A bool parameter (false when unknown).</summary>
    public bool GetBool(string name) => Find(name, AnimatorParameterType.Bool) is var i and >= 0 && _values[i].Flag;

    /// <inheritdoc cref="GetBool(string)"/>
    public bool GetBool(int hash) => Find(hash, AnimatorParameterType.Bool) is var i and >= 0 && _values[i].Flag;

    /// <summary>True while the trigger is set and not yet used.</summary>
    public bool GetTrigger(string name) => Find(name, AnimatorParameterType.Trigger) is var i and >= 0 && _values[i].Flag;

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => SetNumber(Find(name, AnimatorParameterType.Float), value);

    /// <inheritdoc cref="SetFloat(string, float)"/>
    public void SetFloat(int hash, float value) => SetNumber(Find(hash, AnimatorParameterType.Float), value);

    /// <summary>A float parameter (0 when unknown).</summary>
    public float GetFloat(string name) => Find(name, AnimatorParameterType.Float) is var i and >= 0 ? _values[i].Number : 0f;

    /// <inheritdoc cref="GetFloat(string)"/>
    public float GetFloat(int hash) => Find(hash, AnimatorParameterType.Float) is var i and >= 0 ? _values[i].Number : 0f;

    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(string name, int value) => SetWhole(Find(name, AnimatorParameterType.Int), value);

    /// <inheritdoc cref="SetInteger(string, int)"/>
    public void SetInteger(int hash, int value) => SetWhole(Find(hash, AnimatorParameterType.Int), value);

    /// <summary>An int parameter (0 when unknown).</summary>
    public int GetInteger(string name) => Find(name, AnimatorParameterType.Int) is var i and >= 0 ? _values[i].Integer : 0;

    /// <inheritdoc cref="GetInteger(string)"/>
    public int GetInteger(int hash) => Find(hash, AnimatorParameterType.Int) is var i and >= 0 ? _values[i].Integer : 0;

    /// <summary>Switches to a state at once, at <paramref name="normalizedTime"/>; an unknown name logs one warning.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (_controller is not { } c)
        {
            return;
        }

        var index = c.StateIndex(stateName);
        if (index < 0)
        {
            if (c.FirstReport(stateName))
            {
                Log.Warning($"{this}: controller '{c.Name}' has no state '{stateName}'.");
            }

            return;
        }

        Enter(c.States[index], normalizedTime);
    }

    /// <inheritdoc cref="Play(string, float)"/>
    public void Play(int stateHash, float normalizedTime = 0f)
    {
        if (_controller is not { } c)
        {
            return;
        }

        var index = c.StateIndex(stateHash);
        if (index < 0)
        {
            if (c.FirstReport(stateHash))
            {
                Log.Warning($"{this}: controller '{c.Name}' has no state with hash {stateHash}.");
            }

            return;
        }

        Enter(c.States[index], normalizedTime);
    }

    /// <summary>Binds the controller to the object tree again (after children were added or renamed).</summary>
    public void Rebind() => _binding = null;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _system ??= World.GetService<AnimatorSystem>();
        _system.Add(this);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        _system?.Remove(this);
        if (!KeepStateOnDisable)
        {
            Restart();
        }
    }

    /// <summary>One frame: move time on, call the events passed, show the pose, then take a transition if one is ready.</summary>
    internal void Advance(float deltaSeconds)
    {
        if (Fitted() is not { } controller)
        {
            return;
        }

        if (_binding is null || _binding.Owner != this || _binding.ControllerVersion != controller.Version || !_binding.IsCurrent())
        {
            _binding = new AnimatorBinding(this, controller);
            _shownFrame = -1;
        }

        if (_state is null)
        {
            return;
        }

        var step = deltaSeconds * Speed;
        var state = _state;
        var speed = state.Speed * step;
        var speedParameter = controller.SpeedParameterOf(state);
        if (speedParameter >= 0 && speedParameter < _values.Length)
        {
            speed *= _values[speedParameter].Number;
        }

        _previousTime = _time;
        _time += Math.Max(0f, speed);
        var version = _stateVersion;
        var fresh = _freshState;
        _freshState = false;
        FireEvents(_previousTime, _time, fresh);
        if (!IsActiveAndEnabled)
        {
            return;
        }

        // The pose reached is shown even when the state is left now (a flash ends on its last colour).
        if (!ApplyPose() || version != _stateVersion)
        {
            return;
        }

        // Exit times are judged on the time just played; a state entered now shows its first pose now.
        if (_hold > 0f)
        {
            _hold -= step;
        }
        else if (TryTransition(controller, state))
        {
            // The new state's events at its start are due now.
            _freshState = false;
            FireEvents(_time, _time, true);
            if (IsActiveAndEnabled)
            {
                ApplyPose();
            }
        }
    }

    private static float LengthOf(AnimatorState state) => state.Clip is { Length: > 0f } clip ? clip.Length : 1f;

    private void SetFlag(int index, bool value)
    {
        if (index >= 0)
        {
            _values[index].Flag = value;
        }
    }

    private void SetNumber(int index, float value)
    {
        if (index >= 0)
        {
            _values[index].Number = value;
        }
    }

    private void SetWhole(int index, int value)
    {
        if (index >= 0)
        {
            _values[index].Integer = value;
            _values[index].Number = value;
        }
    }

    private int Find(string name, AnimatorParameterType type)
    {
        if (Fitted() is not { } c)
        {
            return -1;
        }

        var index = c.ParameterIndex(name);
        if (index >= 0 && _values[index].Type == type)
        {
            return index;
        }

        if (c.FirstReport(name))
        {
            Log.Warning(index < 0
                ? $"{this}: controller '{c.Name}' has no parameter '{name}'."
                : $"{this}: parameter '{name}' of controller '{c.Name}' is a {_values[index].Type}, not a {type}.");
        }

        return -1;
    }

    private int Find(int hash, AnimatorParameterType type)
    {
        if (Fitted() is not { } c)
        {
            return -1;
        }

        var index = c.ParameterIndex(hash);
        if (index >= 0 && _values[index].Type == type)
        {
            return index;
        }

        if (c.FirstReport(hash))
        {
            Log.Warning($"{this}: controller '{c.Name}' has no {type} parameter with hash {hash}.");
        }

        return -1;
    }

    /// <summary>The controller, refitted first if it changed since it was assigned.</summary>
    private AnimatorController? Fitted()
    {
        if (_controller is { } c && c.Version != _controllerVersion)
        {
            Refit(c);
        }

        return _controller;
    }

    /// <summary>Default parameters, default state, time 0.</summary>
    private void Restart()
    {
        var c = _controller;
        _hold = 0f;
        if (c is null)
        {
            _values = [];
            _state = null;
            _stateVersion++;
            return;
        }

        _controllerVersion = c.Version;
        var parameters = c.Parameters;
        if (_values.Length != parameters.Count)
        {
            _values = new ParameterValue[parameters.Count];
        }

        for (var i = 0; i < parameters.Count; i++)
        {
            _values[i] = ParameterValue.Default(parameters[i]);
        }

        if (c.DefaultState is { } state)
        {
            Enter(state, 0f);
        }
        else
        {
            _state = null;
            _stateVersion++;
        }
    }

    /// <summary>The controller was changed after it was assigned: keep the values it still has, add the new ones.</summary>
    private void Refit(AnimatorController c)
    {
        _controllerVersion = c.Version;
        var parameters = c.Parameters;
        var values = new ParameterValue[parameters.Count];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = i < _values.Length && _values[i].Type == parameters[i].Type ? _values[i] : ParameterValue.Default(parameters[i]);
        }

        _values = values;
        _binding = null;
        if (_state is null || _state.Index >= c.States.Count || c.States[_state.Index] != _state)
        {
            if (c.DefaultState is { } state)
            {
                Enter(state, 0f);
            }
        }
    }

    private void Enter(AnimatorState state, float normalizedTime)
    {
        _state = state;
        _time = _previousTime = Math.Max(0f, normalizedTime) * LengthOf(state);
        _freshState = true;
        _shownFrame = -1;
        _stateVersion++;
    }

    private bool TryTransition(AnimatorController controller, AnimatorState state)
    {
        foreach (var t in controller.AnyTransitions)
        {
            if ((t.CanTransitionToSelf || t.To != state) && IsReady(t, state))
            {
                Take(t);
                return true;
            }
        }

        foreach (var t in controller.TransitionsFrom(state.Index))
        {
            if (IsReady(t, state))
            {
                Take(t);
                return true;
            }
        }

        return false;
    }

    private bool IsReady(AnimatorTransition transition, AnimatorState state)
    {
        if (transition.ExitTime is { } exit)
        {
            var length = LengthOf(state);
            var now = _time / length;
            if (state.Clip is { Loop: true } && exit < 1f)
            {
                // Below one pass, the exit time comes round once per loop.
                var before = _previousTime / length;
                if (Math.Floor(now - exit) <= Math.Floor(before - exit))
                {
                    return false;
                }
            }
            else if (now < exit - 1e-6)
            {
                return false;
            }
        }

        var conditions = transition.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            if (!Holds(conditions[i]))
            {
                return false;
            }
        }

        return true;
    }

    private bool Holds(AnimatorCondition condition)
    {
        ref readonly var v = ref _values[condition.Parameter];
        return condition.Mode switch
        {
            AnimatorConditionMode.If => v.Flag,
            AnimatorConditionMode.IfNot => !v.Flag,
            AnimatorConditionMode.Greater => v.Number > condition.Threshold,
            AnimatorConditionMode.Less => v.Number < condition.Threshold,
            AnimatorConditionMode.Equals => v.Type == AnimatorParameterType.Int ? v.Integer == (int)condition.Threshold : v.Number == condition.Threshold,
            AnimatorConditionMode.NotEqual => v.Type == AnimatorParameterType.Int ? v.Integer != (int)condition.Threshold : v.Number != condition.Threshold,
            _ => false,
        };
    }

    private void Take(AnimatorTransition transition)
    {
        var conditions = transition.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            ref var v = ref _values[conditions[i].Parameter];
            if (v.Type == AnimatorParameterType.Trigger)
            {
                v.Flag = false;
            }
        }

        Enter(transition.To, transition.Offset);
        _hold = transition.Duration;
    }

    /// <summary>Calls the events of the current state's clip between two times (stops if an event changes the state).</summary>
    private void FireEvents(double from, double to, bool includeStart)
    {
        if (_binding!.ByState[_state!.Index] is not { Events.Length: > 0 } clip)
        {
            return;
        }

        var events = clip.Events;
        var length = (double)clip.Clip.Length;
        long firstPass = 0, lastPass = 0;
        if (clip.Clip.Loop && length > 0)
        {
            firstPass = (long)Math.Floor(from / length);
            lastPass = (long)Math.Floor(to / length);
            if (lastPass - firstPass > 1)
            {
                // A frame longer than a whole pass calls each event once, not once per pass skipped.
                firstPass = lastPass - 1;
                from = firstPass * length;
                includeStart = true;
            }
        }

        var version = _stateVersion;
        for (var pass = firstPass; pass <= lastPass; pass++)
        {
            for (var i = 0; i < events.Length; i++)
            {
                var at = (pass * length) + events[i].Time;
                if ((includeStart ? at < from : at <= from) || at > to)
                {
                    continue;
                }

                var calls = events[i].Calls;
                for (var c = 0; c < calls.Length; c++)
                {
                    Call(calls[c]);
                    if (version != _stateVersion || !IsActiveAndEnabled)
                    {
                        return;
                    }
                }
            }
        }
    }

    private static void Call(EventCall call)
    {
        if (call.Target.IsDestroyed)
        {
            return;
        }

        try
        {
            call.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"Animation event '{call.Function}' on {call.Target} failed: {e}");
        }
    }

    /// <summary>Shows the current state's clip at the current time; false if that switched this animator off.</summary>
    private bool ApplyPose()
    {
        if (_binding!.ByState[_state!.Index] is not { } clip)
        {
            return true;
        }

        var length = clip.Clip.Length;
        var time = length <= 0f ? 0f
            : clip.Clip.Loop ? (float)(_time % length)
            : (float)Math.Min(_time, length);

        if (clip.Picture is { } picture)
        {
            var frame = clip.Clip.FrameAt(time);
            if (frame != _shownFrame && frame >= 0)
            {
                clip.ResolveSprites(World);
                _shownFrame = frame;
                if (clip.Sprites[frame] is { } sprite && !picture.Component.IsDestroyed)
                {
                    picture.Sprite = sprite;
                }
            }
        }

        foreach (var track in clip.Transforms)
        {
            track.Apply(time);
        }

        foreach (var track in clip.Colors)
        {
            track.Apply(time);
        }

        foreach (var active in clip.Actives)
        {
            var on = active.Track.ValueAt(time);
            if (active.Target.ActiveSelf != on && !active.Target.IsDestroyed)
            {
                active.Target.SetActive(on);
                if (!IsActiveAndEnabled)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private struct ParameterValue
    {
        public AnimatorParameterType Type;
        public float Number;
        public int Integer;
        public bool Flag;

        public static ParameterValue Default(AnimatorParameter p) => new()
        {
            Type = p.Type,
            Number = p.Default,
            Integer = (int)p.Default,
            Flag = p.Type is AnimatorParameterType.Bool && p.Default != 0f,
        };
    }
}
