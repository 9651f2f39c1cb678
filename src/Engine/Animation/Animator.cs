/*
 * Runs one object's copy of a state machine whose description lives in a shared controller.
 * Evaluate drives it: it enters the default state if none is current, moves the clip time, raises
 * the events passed, calls the clip callback and then looks for a transition. Listeners and
 * callbacks may call Play or swap the controller in the middle of a step, so the current state is
 * compared again after each group of calls. Parameter values sit in arrays addressed by the index
 * the controller gave each parameter.
 */
namespace Blokari.Engine.Animation;

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>Where an animator is: its state, the clip's normalized time (1 = one play), length and looping.</summary>
public readonly record struct AnimatorStateInfo(string name, float normalizedTime, float length, bool loop)
{
    public bool IsName(string stateName) => name == stateName;
}

/// <summary>
/// Plays a shared <see cref="AnimatorController"/> on an object: keeps this object's parameters and current
/// state, advances the clip time each frame (after Update), takes transitions and calls the state's clip
/// callback with the normalized time, so that game code can drive the visuals.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? _controller;
    /// <summary>
    /// The three arrays have one element per controller parameter, whatever its type, so a
    /// parameter's index is valid in each of them. Triggers and bools share the flags.
    /// </summary>
    private float[] _floats = [];
    private int[] _ints = [];
    private bool[] _flags = [];
    private AnimatorState? _state;
    /// <summary>
    /// Counts plays without wrapping: 2.25 in a looping state means a quarter into the third play.
    /// ClipTime turns it into the 0..1 value that callbacks get.
    /// </summary>
    private float _time;
    /// <summary>
    /// Lower, exclusive end of the next span searched for events; the new clip time is the
    /// inclusive upper end, so consecutive steps don't raise the same passage twice.
    /// </summary>
    private float _eventsFrom;
    /// <summary>
    /// Index in the animator system's list, or -1 while not registered. The system sets it and uses
    /// it to remove the animator without a search.
    /// </summary>
    private int _slot = -1;

    /// <summary>Multiplies the speed of every state.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>
    /// Read by the animator system to choose which frame delta it passes; Evaluate itself uses the
    /// seconds it is given.
    /// </summary>
    public AnimatorUpdateMode updateMode { get; set; }

    /// <summary>Raised with the state's name after it is entered.</summary>
    public event Action<Animator, string>? StateEntered;
    /// <summary>Raised with the state's name when it is left.</summary>
    public event Action<Animator, string>? StateExited;
    /// <summary>Raised with an event's name when the clip passes it (see <see cref="AnimatorState.AddEvent"/>).</summary>
    public event Action<Animator, string>? AnimationEvent;

    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            // Assigning a controller, even the same one, drops the current state without raising
            // StateExited and restores the default parameter values. The default state is entered
            // by the next Evaluate, unless Play enters one earlier.
            _controller = value;
            _state = null;
            _time = 0f;
            ResetParameters();
        }
    }

    public AnimatorState? CurrentState => _state;
    public string? CurrentStateName => _state?.name;
    public float NormalizedTime => _time;

    internal int Slot { get => _slot; set => _slot = value; }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex = 0) =>
        _state is null ? new AnimatorStateInfo("", 0f, 0f, false) : new AnimatorStateInfo(_state.name, _time, _state.length, _state.loop);

    public int GetLayerIndex(string layerName) => _controller?.GetLayerIndex(layerName) ?? -1;

    public bool HasState(int layerIndex, string stateName) => layerIndex == 0 && _controller is not null && _controller.HasState(stateName);

    protected override void OnEnable() => World.Animators.Add(this);

    protected override void OnDisable() => World.Animators.Remove(this);

    private void ResetParameters()
    {
        var ps = _controller?.Parameters;
        int n = ps?.Count ?? 0;
        // New arrays are needed because the indexes belong to the new controller. Position i in
        // the list equals the parameter's index, since the controller numbers parameters in the
        // order they are added.
        _floats = new float[n];
        _ints = new int[n];
        _flags = new bool[n];
        for (int i = 0; i < n; i++)
        {
            _floats[i] = ps![i].defaultFloat;
            _ints[i] = ps[i].defaultInt;
            _flags[i] = ps[i].defaultBool;
        }
    }

    public void SetTrigger(string name) { if (Find(name, AnimatorParameterType.Trigger) is { } p) _flags[p.index] = true; }
    public void ResetTrigger(string name) { if (Find(name, AnimatorParameterType.Trigger) is { } p) _flags[p.index] = false; }
    public void SetBool(string name, bool value) { if (Find(name, AnimatorParameterType.Bool) is { } p) _flags[p.index] = value; }
    public bool GetBool(string name) => Find(name, AnimatorParameterType.Bool) is { } p && _flags[p.index];
    public void SetFloat(string name, float value) { if (Find(name, AnimatorParameterType.Float) is { } p) _floats[p.index] = value; }
    public float GetFloat(string name) => Find(name, AnimatorParameterType.Float) is { } p ? _floats[p.index] : 0f;
    public void SetInteger(string name, int value) { if (Find(name, AnimatorParameterType.Int) is { } p) _ints[p.index] = value; }
    public int GetInteger(string name) => Find(name, AnimatorParameterType.Int) is { } p ? _ints[p.index] : 0;
    public bool IsTriggerSet(string name) => Find(name, AnimatorParameterType.Trigger) is { } p && _flags[p.index];

    /// <summary>
    /// Resolves a parameter by name and exact type. A missing controller, an unknown name and a
    /// wrong type all log a warning and return null; setters then change nothing and getters return
    /// false or 0.
    /// </summary>
    private AnimatorParameter? Find(string name, AnimatorParameterType type)
    {
        var p = _controller?.FindParameter(name);
        if (p is not null && p.type == type) return p;
        World.Services.Log.Warning($"Animator '{this.name}': parameter '{name}' of type {type} does not exist.");
        return null;
    }

    /// <summary>Jumps to a state (from its start unless told); unknown states are logged and ignored.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        var state = _controller?.GetState(stateName);
        if (state is null)
        {
            World.Services.Log.Warning($"Animator '{name}': state '{stateName}' could not be found.");
            return;
        }
        Enter(state, normalizedTime);
    }

    /// <summary>Advances the state machine by a number of seconds now (0 applies the current state at once).</summary>
    public void Evaluate(float deltaSeconds)
    {
        if (_controller is null) return;
        if (_state is null)
        {
            if (_controller.DefaultState is null) return;
            Enter(_controller.DefaultState, 0f);
            // A listener called by Enter can assign another controller, which clears the state
            // again.
            if (_state is null) return;
        }
        var state = _state;
        float from = _eventsFrom;
        // Turns seconds into plays: 0.5 s at speed 1 in a 2 s clip adds 0.25. A clip of zero
        // length counts as fully played at once, which also avoids the division by zero.
        if (state.length > 0f) _time += deltaSeconds * Speed(state) / state.length;
        else _time = 1f;
        // Stored before the events are raised, so that a listener's call to Play can set its own
        // start without being overwritten here.
        _eventsFrom = _time;
        FireEvents(state, from, _time);
        // An event listener has moved the animator to another state; Enter has already run that
        // state's callback, so the old one must not draw over it.
        if (!ReferenceEquals(state, _state)) return;
        state.clip?.Invoke(this, ClipTime(state, _time));
        if (ReferenceEquals(state, _state)) TryTransition(state);
    }

    /// <summary>
    /// Multiplies the animator's speed, the state's speed and the optional parameter. A speed
    /// parameter that is missing or not a float is left out without a warning.
    /// </summary>
    private float Speed(AnimatorState state)
    {
        float s = speed * state.speed;
        if (state.speedParameter is not null && _controller!.FindParameter(state.speedParameter) is { type: AnimatorParameterType.Float } p)
            s *= _floats[p.index];
        return s;
    }

    /// <summary>
    /// Looping time keeps its fraction, so 2.25 gives 0.25 and -0.25 gives 0.75, while exactly 1
    /// gives 0. Other clips hold at their ends.
    /// </summary>
    private static float ClipTime(AnimatorState state, float t) => state.loop ? t - MathF.Floor(t) : Math.Clamp(t, 0f, 1f);

    private void FireEvents(AnimatorState state, float from, float to)
    {
        var events = state.EventList;
        // Events are raised only when time moves forward; a zero or negative step raises none.
        if (events.Count == 0 || to <= from) return;
        for (int i = 0; i < events.Count; i++)
        {
            var (at, eventName) = events[i];
            if (!state.loop)
            {
                if (at > from && at <= to) AnimationEvent?.Invoke(this, eventName);
                continue;
            }
            // Starts at the first passage strictly after from and raises the event once per play
            // crossed. With at 0.25, from 0.9 and to 2.3, x takes 1.25 and 2.25, so the event is
            // raised twice.
            for (float x = MathF.Floor(from - at) + 1f + at; x <= to; x += 1f)
                AnimationEvent?.Invoke(this, eventName);
        }
    }

    /// <summary>
    /// Takes at most one transition per step: any-state transitions come first, then the state's
    /// own, each in the order added. Skipping any-state transitions to the current state keeps a
    /// bool that stays true from restarting it every frame.
    /// </summary>
    private void TryTransition(AnimatorState state)
    {
        var any = _controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
            if (!ReferenceEquals(any[i].destination, state) && Holds(any[i])) { Take(any[i]); return; }
        var own = state.TransitionList;
        for (int i = 0; i < own.Count; i++)
            if (Holds(own[i])) { Take(own[i]); return; }
    }

    private bool Holds(AnimatorTransition t)
    {
        // Compared with the unwrapped time, so an exit time of 2.5 on a looping state waits until
        // the middle of the third play.
        if (t.hasExitTime && _time < t.exitTime) return false;
        // All conditions must hold; an empty list holds. Triggers are only read here, so one stays
        // set when another condition fails.
        var conditions = t.ConditionList;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            int k = c.parameter.index;
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => _flags[k],
                AnimatorConditionMode.IfNot => !_flags[k],
                AnimatorConditionMode.Greater => Value(c.parameter) > c.threshold,
                AnimatorConditionMode.Less => Value(c.parameter) < c.threshold,
                AnimatorConditionMode.Equals => _ints[k] == (int)c.threshold,
                _ => _ints[k] != (int)c.threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private float Value(AnimatorParameter p) => p.type == AnimatorParameterType.Int ? _ints[p.index] : _floats[p.index];

    private void Take(AnimatorTransition t)
    {
        // Triggers are cleared before Enter, so a trigger that a listener sets during the state
        // change survives for a later step.
        var conditions = t.ConditionList;
        for (int i = 0; i < conditions.Count; i++)
            if (conditions[i].parameter.type == AnimatorParameterType.Trigger) _flags[conditions[i].parameter.index] = false;
        Enter(t.destination, 0f);
    }

    /// <summary>
    /// Listeners of StateExited still see the old state as current, and those of StateEntered see
    /// the new one. The clip callback runs at once, so the visuals don't wait for the next frame.
    /// </summary>
    private void Enter(AnimatorState state, float normalizedTime)
    {
        var old = _state;
        if (old is not null) StateExited?.Invoke(this, old.name);
        _state = state;
        _time = normalizedTime;
        // An event at the very start of the clip fires on the first step.
        _eventsFrom = normalizedTime - 1e-6f;
        StateEntered?.Invoke(this, state.name);
        // If a StateEntered listener switched to another state, the nested Enter has already
        // called that state's callback.
        if (ReferenceEquals(_state, state)) state.clip?.Invoke(this, ClipTime(state, _time));
    }
}
