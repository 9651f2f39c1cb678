namespace Blokari.Engine.Animation;

public enum AnimatorParameterType { Trigger, Bool, Float, Int }

public sealed record AnimatorParameter(string name, AnimatorParameterType type, float defaultFloat, int defaultInt, bool defaultBool, int index);

/// <summary>
/// The description of a state machine, built in code and shared by every animator that uses it:
/// named states with clip lengths, parameters, and transitions on conditions or at exit time.
/// Only the layer "Base Layer" exists. Build it completely before animators use it.
/// </summary>
public sealed class AnimatorController
{
    public const string BaseLayerName = "Base Layer";

    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _stateList = new();
    private readonly Dictionary<string, AnimatorParameter> _parameters = new(StringComparer.Ordinal);
    private readonly List<AnimatorParameter> _parameterList = new();
    private readonly List<AnimatorTransition> _anyState = new();

    public AnimatorController(string name = "Animator") => this.name = name;

    public string name { get; }

    /// <summary>The state an animator enters first: the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public IReadOnlyList<AnimatorState> States => _stateList;
    public IReadOnlyList<AnimatorParameter> Parameters => _parameterList;
    internal IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The clips of the states (one clip per state, named as the state).</summary>
    public IReadOnlyList<AnimatorState> animationClips => _stateList;

    /// <summary>Adds a state whose clip lasts <paramref name="length"/> seconds.</summary>
    public AnimatorState AddState(string name, float length, bool loop = false)
    {
        if (_states.ContainsKey(name)) throw new ArgumentException($"Animator '{this.name}' already has a state '{name}'.");
        var state = new AnimatorState(this, name, MathF.Max(0f, length), loop);
        _states.Add(name, state);
        _stateList.Add(state);
        DefaultState ??= state;
        return state;
    }

    public AnimatorState? GetState(string name) => _states.GetValueOrDefault(name);
    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>The length of the clip of a state, 0 when there is no such state.</summary>
    public float GetClipLength(string name) => _states.TryGetValue(name, out var s) ? s.length : 0f;

    public int GetLayerIndex(string layerName) => layerName == BaseLayerName ? 0 : -1;

    public AnimatorParameter AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f, 0, false);
    public AnimatorParameter AddBool(string name, bool value = false) => AddParameter(name, AnimatorParameterType.Bool, 0f, 0, value);
    public AnimatorParameter AddFloat(string name, float value = 0f) => AddParameter(name, AnimatorParameterType.Float, value, 0, false);
    public AnimatorParameter AddInt(string name, int value = 0) => AddParameter(name, AnimatorParameterType.Int, 0f, value, false);

    private AnimatorParameter AddParameter(string name, AnimatorParameterType type, float f, int i, bool b)
    {
        if (_parameters.ContainsKey(name)) throw new ArgumentException($"Animator '{this.name}' already has a parameter '{name}'.");
        var p = new AnimatorParameter(name, type, f, i, b, _parameterList.Count);
        _parameters.Add(name, p);
        _parameterList.Add(p);
        return p;
    }

    internal AnimatorParameter? FindParameter(string name) => _parameters.GetValueOrDefault(name);

    /// <summary>A transition from one state to another; add conditions or an exit time to it.</summary>
    public AnimatorTransition AddTransition(string from, string to)
    {
        var source = GetState(from) ?? throw new ArgumentException($"Animator '{name}' has no state '{from}'.");
        var t = new AnimatorTransition(this, Require(to));
        source.TransitionList.Add(t);
        return t;
    }

    /// <summary>A transition taken from whatever state is playing (except the target itself).</summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorTransition(this, Require(to));
        _anyState.Add(t);
        return t;
    }

    private AnimatorState Require(string name) => GetState(name) ?? throw new ArgumentException($"Animator '{this.name}' has no state '{name}'.");
}

/// <summary>A state and its clip: a length in seconds, looping or not, and an optional per-frame clip callback.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> TransitionList = new();
    internal readonly List<(float time, string name)> EventList = new();
    private readonly AnimatorController _controller;

    internal AnimatorState(AnimatorController controller, string name, float length, bool loop)
    {
        _controller = controller;
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    public string name { get; }
    public float length { get; }
    public bool loop { get; }

    /// <summary>Playback speed of this state (negative plays backwards).</summary>
    public float speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies the speed (as a "Speed" parameter of a floating animation).</summary>
    public string? speedParameter { get; set; }

    /// <summary>Called every frame the state plays, with the animator and the clip's normalized time 0..1.</summary>
    public Action<Animator, float>? clip { get; set; }

    public IReadOnlyList<AnimatorTransition> Transitions => TransitionList;

    /// <summary>Raises the animator's <see cref="Animator.AnimationEvent"/> when the clip passes <paramref name="normalizedTime"/>.</summary>
    public AnimatorState AddEvent(float normalizedTime, string eventName)
    {
        EventList.Add((Math.Clamp(normalizedTime, 0f, 1f), eventName));
        return this;
    }

    /// <summary>Adds a transition to another state that is taken at the end of the clip.</summary>
    public AnimatorTransition ThenAtEnd(string to) => _controller.AddTransition(name, to).AtExitTime(1f);
}

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public readonly record struct AnimatorCondition(AnimatorParameter parameter, AnimatorConditionMode mode, float threshold);

/// <summary>A transition: taken when all conditions hold and, with an exit time, once the clip has played that far.</summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _controller;
    internal readonly List<AnimatorCondition> ConditionList = new();

    internal AnimatorTransition(AnimatorController controller, AnimatorState to)
    {
        _controller = controller;
        destination = to;
    }

    public AnimatorState destination { get; }
    public bool hasExitTime { get; private set; }
    /// <summary>Normalized time of the source clip from which the transition may be taken.</summary>
    public float exitTime { get; private set; }
    public IReadOnlyList<AnimatorCondition> Conditions => ConditionList;

    public AnimatorTransition AtExitTime(float normalizedTime = 1f)
    {
        hasExitTime = true;
        exitTime = MathF.Max(0f, normalizedTime);
        return this;
    }

    /// <summary>When a trigger is set (consumed by the transition) or a bool is true.</summary>
    public AnimatorTransition When(string parameter) => Add(parameter, AnimatorConditionMode.If, 0f);

    public AnimatorTransition WhenNot(string parameter) => Add(parameter, AnimatorConditionMode.IfNot, 0f);

    /// <summary>When a float or int parameter compares as given with the threshold.</summary>
    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold) => Add(parameter, mode, threshold);

    private AnimatorTransition Add(string parameter, AnimatorConditionMode mode, float threshold)
    {
        var p = _controller.FindParameter(parameter) ?? throw new ArgumentException($"Animator '{_controller.name}' has no parameter '{parameter}'.");
        bool logical = mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot;
        bool numeric = p.type is AnimatorParameterType.Float or AnimatorParameterType.Int;
        if (logical == numeric || (p.type == AnimatorParameterType.Trigger && mode == AnimatorConditionMode.IfNot)
            || (p.type == AnimatorParameterType.Float && mode is AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual))
            throw new ArgumentException($"Condition {mode} does not apply to the {p.type} parameter '{parameter}'.");
        ConditionList.Add(new AnimatorCondition(p, mode, threshold));
        return this;
    }
}
