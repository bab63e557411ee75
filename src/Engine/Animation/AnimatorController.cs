using System.Globalization;

namespace Deepwake.Engine.Animation;

/// <summary>The kind of value a controller parameter holds.</summary>
public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that stays set until a transition that tests it is taken (or it is reset).</summary>
    Trigger,
}

/// <summary>A named parameter of a controller; <see cref="Default"/> is 0/1 for bools.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float Default = 0f)
{
    /// <summary>Hash of the name (<see cref="Animator.StringToHash"/>).</summary>
    public int Hash { get; } = Animator.StringToHash(Name);
}

/// <summary>How a condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>The bool is true, or the trigger is set.</summary>
    If,

    /// <summary>The bool is false.</summary>
    IfNot,

    /// <summary>The number is above the threshold.</summary>
    Greater,

    /// <summary>The number is below the threshold.</summary>
    Less,

    /// <summary>The number equals the threshold.</summary>
    Equals,

    /// <summary>The number differs from the threshold.</summary>
    NotEqual,
}

/// <summary>A test of one parameter (by index in the controller's parameters).</summary>
public readonly record struct AnimatorCondition(int Parameter, AnimatorConditionMode Mode, float Threshold = 0f);

/// <summary>A state of a controller: it plays one clip (or none) at a speed.</summary>
public sealed class AnimatorState
{
    private readonly AnimatorController _controller;
    private AnimationClip? _clip;
    private string? _speedParameter;

    internal AnimatorState(AnimatorController controller, string name, int index, AnimationClip? clip)
    {
        _controller = controller;
        Name = name;
        Index = index;
        _clip = clip;
        Hash = Animator.StringToHash(name);
    }

    /// <summary>Name of the state, unique in its controller.</summary>
    public string Name { get; }

    /// <summary>Hash of the name (<see cref="Animator.StringToHash"/>).</summary>
    public int Hash { get; }

    /// <summary>Position in the controller's states.</summary>
    public int Index { get; }

    /// <summary>The clip played; null holds the current pose (and lasts one second for exit times).</summary>
    public AnimationClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            _controller.Changed();
        }
    }

    /// <summary>Playback speed of this state, multiplied with the animator's.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Name of a float parameter that multiplies the speed, or null.</summary>
    public string? SpeedParameter
    {
        get => _speedParameter;
        set
        {
            _speedParameter = value;
            _controller.Changed();
        }
    }

    internal int SpeedParameterIndex { get; set; } = -1;

    public override string ToString() => Name;
}

/// <summary>
/// A switch from one state (or from any state) to another when all its conditions hold and, if it has
/// one, its exit time has come. The switch is immediate (no blending); for <see cref="Duration"/> seconds
/// afterwards no other transition is taken.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorController controller, AnimatorState? from, AnimatorState to)
    {
        _controller = controller;
        From = from;
        To = to;
    }

    /// <summary>The source state; null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    /// <summary>The state it leads to.</summary>
    public AnimatorState To { get; }

    /// <summary>The conditions, all of which must hold.</summary>
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Normalized time of the source state from which the transition may be taken, or null for "at any time".</summary>
    public float? ExitTime { get; private set; }

    /// <summary>Seconds after the switch during which no other transition is taken.</summary>
    public float Duration { get; private set; }

    /// <summary>Normalized time at which the destination starts.</summary>
    public float Offset { get; private set; }

    /// <summary>Whether a transition from any state may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; private set; }

    /// <summary>
    /// Adds a condition written as text: "swim" (bool true or trigger set), "!swim" (bool false),
    /// "speed &gt; 0.5", "speed &lt; 0.5", "count == 2", "count != 2".
    /// </summary>
    public AnimatorTransition When(string condition)
    {
        _conditions.Add(_controller.ParseCondition(condition));
        _controller.Changed();
        return this;
    }

    /// <summary>Adds a condition on <paramref name="parameter"/>; throws <see cref="FormatException"/> for an unknown one.</summary>
    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        var index = _controller.ParameterIndex(parameter);
        if (index < 0)
        {
            throw new FormatException($"Condition names the unknown parameter '{parameter}'.");
        }

        _conditions.Add(new AnimatorCondition(index, mode, threshold));
        _controller.Changed();
        return this;
    }

    /// <summary>Lets the transition be taken only once the source state reaches <paramref name="normalizedTime"/>.</summary>
    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        ExitTime = Math.Max(0f, normalizedTime);
        _controller.Changed();
        return this;
    }

    /// <summary>Holds the destination for <paramref name="seconds"/> before any other transition.</summary>
    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Starts the destination at <paramref name="normalizedTime"/>.</summary>
    public AnimatorTransition WithOffset(float normalizedTime)
    {
        Offset = Math.Max(0f, normalizedTime);
        return this;
    }

    /// <summary>Lets a transition from any state restart the state it leads to.</summary>
    public AnimatorTransition ToSelf(bool allowed = true)
    {
        CanTransitionToSelf = allowed;
        return this;
    }

    public override string ToString() => $"{From?.Name ?? AnimatorController.AnyState} -> {To.Name}";
}

/// <summary>
/// A state machine asset: parameters, states playing clips, and transitions between them. Shared by
/// every animator that uses it; each animator keeps its own parameter values and current state.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>The source name of transitions from any state.</summary>
    public const string AnyState = "any";

    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly Dictionary<string, int> _parameterByName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> _parameterByHash = new();
    private readonly Dictionary<string, int> _stateByName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> _stateByHash = new();
    private readonly HashSet<string> _reportedNames = new(StringComparer.Ordinal);
    private readonly HashSet<int> _reportedHashes = new();
    private AnimatorTransition[] _anyTransitions = [];
    private AnimatorTransition[][] _stateTransitions = [];
    private int _tablesVersion = -1;
    private AnimatorState? _defaultState;

    /// <summary>An empty controller called <paramref name="name"/>.</summary>
    public AnimatorController(string name) => Name = name;

    /// <summary>Name the controller is found by.</summary>
    public string Name { get; }

    /// <summary>The parameters, in the order added.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>The states, in the order added.</summary>
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Transitions in the order they are tried (those from any state are tried first).</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>The state an animator starts in: the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0] : null);
        set
        {
            _defaultState = value;
            Changed();
        }
    }

    /// <summary>Grows with every change, so bound animators know to bind again.</summary>
    public int Version { get; private set; }

    /// <summary>Adds a parameter; throws <see cref="ArgumentException"/> for a name already used.</summary>
    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        var parameter = new AnimatorParameter(name, type, defaultValue);
        if (_parameterByName.ContainsKey(name))
        {
            throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.", nameof(name));
        }

        if (_parameterByHash.ContainsKey(parameter.Hash))
        {
            throw new ArgumentException($"Parameter '{name}' of controller '{Name}' has the same hash as another; rename it.", nameof(name));
        }

        _parameterByName[name] = _parameters.Count;
        _parameterByHash[parameter.Hash] = _parameters.Count;
        _parameters.Add(parameter);
        Changed();
        return parameter;
    }

    /// <summary>Adds a state playing <paramref name="clip"/> (or none); throws <see cref="ArgumentException"/> for a name already used.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        if (name == AnyState || string.IsNullOrEmpty(name))
        {
            throw new ArgumentException($"'{name}' cannot name a state.", nameof(name));
        }

        if (_stateByName.ContainsKey(name))
        {
            throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.", nameof(name));
        }

        var state = new AnimatorState(this, name, _states.Count, clip);
        if (_stateByHash.ContainsKey(state.Hash))
        {
            throw new ArgumentException($"State '{name}' of controller '{Name}' has the same hash as another; rename it.", nameof(name));
        }

        _stateByName[name] = state.Index;
        _stateByHash[state.Hash] = state.Index;
        _states.Add(state);
        Changed();
        return state;
    }

    /// <summary>Adds a transition; <paramref name="from"/> is a state name or <see cref="AnyState"/>.</summary>
    public AnimatorTransition AddTransition(string from, string to)
    {
        AnimatorState? source = null;
        if (from != AnyState)
        {
            source = FindState(from) ?? throw new ArgumentException($"Controller '{Name}' has no state '{from}'.", nameof(from));
        }

        var destination = FindState(to) ?? throw new ArgumentException($"Controller '{Name}' has no state '{to}'.", nameof(to));
        var transition = new AnimatorTransition(this, source, destination);
        _transitions.Add(transition);
        Changed();
        return transition;
    }

    /// <summary>The state called <paramref name="name"/>, or null.</summary>
    public AnimatorState? FindState(string name) => _stateByName.TryGetValue(name, out var i) ? _states[i] : null;

    /// <summary>Index of a parameter, or -1.</summary>
    public int ParameterIndex(string name) => _parameterByName.GetValueOrDefault(name, -1);

    /// <summary>Index of the parameter whose name hashes to <paramref name="hash"/>, or -1.</summary>
    public int ParameterIndex(int hash) => _parameterByHash.GetValueOrDefault(hash, -1);

    /// <summary>Index of a state, or -1.</summary>
    public int StateIndex(string name) => _stateByName.GetValueOrDefault(name, -1);

    /// <summary>Index of the state whose name hashes to <paramref name="hash"/>, or -1.</summary>
    public int StateIndex(int hash) => _stateByHash.GetValueOrDefault(hash, -1);

    public override string ToString() => Name;

    internal void Changed() => Version++;

    /// <summary>Transitions from any state, in order.</summary>
    internal AnimatorTransition[] AnyTransitions
    {
        get
        {
            RefreshTables();
            return _anyTransitions;
        }
    }

    /// <summary>Transitions from the state at <paramref name="index"/>, in order.</summary>
    internal AnimatorTransition[] TransitionsFrom(int index)
    {
        RefreshTables();
        return _stateTransitions[index];
    }

    /// <summary>Index of the parameter that scales the speed of <paramref name="state"/>, or -1.</summary>
    internal int SpeedParameterOf(AnimatorState state)
    {
        RefreshTables();
        return state.SpeedParameterIndex;
    }

    /// <summary>True the first time <paramref name="name"/> is reported as unknown for this controller.</summary>
    internal bool FirstReport(string name)
    {
        lock (_reportedNames)
        {
            return _reportedNames.Add(name);
        }
    }

    /// <summary>True the first time the name hash <paramref name="hash"/> is reported as unknown for this controller.</summary>
    internal bool FirstReport(int hash)
    {
        lock (_reportedHashes)
        {
            return _reportedHashes.Add(hash);
        }
    }

    internal AnimatorCondition ParseCondition(string text)
    {
        var s = text.Trim();
        var negated = s.StartsWith('!');
        if (negated)
        {
            s = s[1..].TrimStart();
        }

        string name;
        string? op = null;
        string? operand = null;
        var at = s.IndexOfAny(['>', '<', '=', '!']);
        if (at < 0)
        {
            name = s;
        }
        else
        {
            name = s[..at].TrimEnd();
            var rest = s[at..];
            op = rest.StartsWith("==", StringComparison.Ordinal) || rest.StartsWith("!=", StringComparison.Ordinal) ? rest[..2] : rest[..1];
            operand = rest[op.Length..].Trim();
        }

        var index = ParameterIndex(name);
        if (index < 0)
        {
            throw new FormatException($"Condition '{text}' names the unknown parameter '{name}'.");
        }

        var type = _parameters[index].Type;
        if (op is null)
        {
            return type switch
            {
                AnimatorParameterType.Bool => new AnimatorCondition(index, negated ? AnimatorConditionMode.IfNot : AnimatorConditionMode.If),
                AnimatorParameterType.Trigger when !negated => new AnimatorCondition(index, AnimatorConditionMode.If),
                _ => throw new FormatException($"Condition '{text}': {type} parameter '{name}' needs {(type == AnimatorParameterType.Trigger ? "no '!'" : "a comparison such as > 0")}."),
            };
        }

        if (negated)
        {
            throw new FormatException($"Condition '{text}': '!' goes with a bool name only.");
        }

        if (type is AnimatorParameterType.Bool && op is "==" or "!=" && bool.TryParse(operand, out var flag))
        {
            return new AnimatorCondition(index, (op == "==") == flag ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot);
        }

        if (type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger
            || !float.TryParse(operand, NumberStyles.Float, CultureInfo.InvariantCulture, out var threshold))
        {
            throw new FormatException($"Condition '{text}' cannot compare {type} parameter '{name}' with '{operand}'.");
        }

        var mode = op switch
        {
            ">" => AnimatorConditionMode.Greater,
            "<" => AnimatorConditionMode.Less,
            "==" => AnimatorConditionMode.Equals,
            "!=" => AnimatorConditionMode.NotEqual,
            _ => throw new FormatException($"Condition '{text}' has the unknown operator '{op}'."),
        };
        return new AnimatorCondition(index, mode, threshold);
    }

    private void RefreshTables()
    {
        if (_tablesVersion == Version)
        {
            return;
        }

        var any = new List<AnimatorTransition>();
        var byState = new List<AnimatorTransition>[_states.Count];
        for (var i = 0; i < byState.Length; i++)
        {
            byState[i] = new List<AnimatorTransition>();
        }

        foreach (var t in _transitions)
        {
            (t.From is null ? any : byState[t.From.Index]).Add(t);
        }

        foreach (var state in _states)
        {
            state.SpeedParameterIndex = state.SpeedParameter is { } p ? ParameterIndex(p) : -1;
        }

        _anyTransitions = any.ToArray();
        _stateTransitions = new AnimatorTransition[byState.Length][];
        for (var i = 0; i < byState.Length; i++)
        {
            _stateTransitions[i] = byState[i].ToArray();
        }

        _tablesVersion = Version;
    }
}
