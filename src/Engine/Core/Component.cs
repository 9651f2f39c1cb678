using System.Collections;
using System.Reflection;

namespace Blokari.Engine;

/// <summary>A part of a scene object. Plain components have no life-cycle hooks; behaviours do.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    /// <summary>
    /// Throws until Attach has run. GameObject constructs a component first and attaches it
    /// afterwards, so a component's constructor cannot use gameObject, transform or World, but
    /// Awake can.
    /// </summary>
    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public RectTransform transform => gameObject.transform;
    public string name => gameObject.name;
    public World World => gameObject.World;
    public bool IsDestroyed { get; private set; }

    internal void Attach(GameObject go) => _gameObject = go;

    internal void QueueDestroy()
    {
        // A component's destruction waits for the frame's end like its object's would.
        World.Routines.AtEndOfFrame(() => DestroyComponentNow());
    }

    internal void DestroyComponentNow()
    {
        // Several Destroy calls in one frame queue one action apiece, and the whole object may be
        // destroyed before they run, so a late arrival must do nothing.
        if (IsDestroyed) return;
        // Deactivation comes first so that a behaviour gets OnDisable ahead of OnDestroy, while
        // IsDestroyed is still false.
        if (gameObject.activeInHierarchy) OnBecameInactive();
        OnObjectDestroyed();
        gameObject.RemoveComponent(this);
    }

    internal virtual void OnBecameActive() { }
    internal virtual void OnBecameInactive() { }

    internal virtual void OnObjectDestroyed() => IsDestroyed = true;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>True for a live component (the engine's "this object is not destroyed" test).</summary>
    public static implicit operator bool(Component? c) => c is not null && !c.IsDestroyed && c._gameObject is not null && !c._gameObject.IsDestroyed;
}

/// <summary>
/// A component with an enabled flag and the life-cycle hooks:
/// Awake (once, when first active), OnEnable, Start (before its first Update), Update, LateUpdate,
/// OnDisable, OnDestroy, and the application's pause, focus and quit.
/// </summary>
public abstract class Behaviour : Component
{
    // Whether a type declares Update or LateUpdate: a table of plain values runs on the framework's precompiled code.
    private static readonly Dictionary<Type, bool> _overrides = new();
    private bool _enabled = true;
    private bool _awoken;
    private bool _isEnabledNow;

    internal bool HasStarted { get; set; }
    internal bool InUpdateList { get; set; }
    internal bool WantsUpdate { get; private set; }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // On an inactive object only the wish is stored, and OnBecameActive reads it later. A
            // behaviour disabled before its first activation therefore still gets Awake, but no
            // OnEnable.
            if (IsDestroyed || !gameObject.activeInHierarchy) return;
            if (value) Enable(); else Disable();
        }
    }

    public bool isActiveAndEnabled => _isEnabledNow;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    internal void InvokeStart() => Start();

    internal override void OnBecameActive()
    {
        if (!_awoken)
        {
            _awoken = true;
            WantsUpdate = OverridesUpdate(GetType());
            if (WantsUpdate) World.OnUpdaterAwoken();
            Awake();
            // Awake may have deactivated or destroyed the object.
            if (IsDestroyed || !gameObject.activeInHierarchy) return;
        }
        if (_enabled) Enable();
    }

    internal override void OnBecameInactive()
    {
        if (_isEnabledNow) Disable();
    }

    private void Enable()
    {
        // If Awake sets enabled from false to true, the setter gets here first and OnBecameActive
        // follows; this check keeps OnEnable from running twice.
        if (_isEnabledNow) return;
        // Raised before OnEnable so that the hook may start coroutines, which StartCoroutine
        // refuses while the flag is down.
        _isEnabledNow = true;
        World.OnBehaviourEnabled(this);
        OnEnable();
    }

    private void Disable()
    {
        if (!_isEnabledNow) return;
        _isEnabledNow = false;
        World.OnBehaviourDisabled(this);
        World.Routines.StopAll(this);
        OnDisable();
    }

    internal override void OnObjectDestroyed()
    {
        if (IsDestroyed) return;
        StopAllCoroutines();
        bool wasAwake = _awoken;
        if (wasAwake && WantsUpdate) World.OnUpdaterDestroyed();
        base.OnObjectDestroyed();
        // As in the engine we mirror, only components that woke up hear OnDestroy.
        if (wasAwake) OnDestroy();
    }

    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (!isActiveAndEnabled)
            throw new InvalidOperationException($"Coroutine cannot start: '{name}' is inactive.");
        return World.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) World.Routines.Stop(routine);
    }

    public void StopAllCoroutines()
    {
        if (!IsDestroyed) World.Routines.StopAll(this);
    }

    private static bool OverridesUpdate(Type t)
    {
        lock (_overrides)
        {
            if (!_overrides.TryGetValue(t, out bool overrides))
            {
                overrides = Declared(t, nameof(Update)) || Declared(t, nameof(LateUpdate));
                _overrides[t] = overrides;
            }
            return overrides;
        }
    }

    private static bool Declared(Type t, string method)
    {
        // GetMethod returns the most derived match, so an override at any level below Behaviour
        // changes the declaring type. The empty parameter list keeps an overload such as
        // Update(float) from counting.
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
