using Blokari.Engine.Platform;

namespace Blokari.Engine;

/// <summary>
/// One running instance of the engine: its objects, scenes, clock, routines and per-frame systems.
/// A host (window or headless) owns exactly one world and drives it a frame at a time. The world knows
/// its systems only as parts found by type; <c>Hosting/WorldComposition</c> is the one place that makes
/// them, and each system's folder says how the world hands it out (<c>world.Tweens</c>, <c>world.Screen</c> …).
/// Several worlds may live in one process (tests); the engine keeps no global state,
/// only <see cref="Current"/>, the world of the calling thread.
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? _current;

    /// <summary>The world of the calling thread: the one being stepped, or the last one made current.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No engine world is current on this thread.");

    /// <summary>The current world, or null when the thread has none.</summary>
    public static World? CurrentOrNull => _current;

    private readonly List<Behaviour> _updating = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _startScratch = new();
    private readonly List<IFrameSystem> _systems = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<GameObject> _destroyScratch = new();
    private bool _updatingDirty;
    private bool _inUpdatePass;
    private int _updaters;
    private object?[] _parts = new object?[PartSlots.Initial];

    /// <summary>Made by <c>WorldComposition</c>, which gives the world its systems.</summary>
    internal World(EngineServices services)
    {
        Time = new EngineTime();
        Services = services;
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        MakeCurrent();
    }

    public EngineTime Time { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }

    /// <summary>Platform services of the host (log, data directory, settings, clipboard …).</summary>
    public EngineServices Services { get; }

    /// <summary>
    /// Bumped on every change of any of this world's transforms, hierarchy or geometry; caches compare against it.
    /// Writing a value a property already has is no change (animation clips write every frame).
    /// </summary>
    public int TransformVersion { get; private set; }

    /// <summary>Bumped only when parenting, sibling order or scene roots change (draw order), not by moves.</summary>
    public int HierarchyVersion { get; private set; }

    internal void TransformChanged() => TransformVersion++;

    internal void HierarchyChanged()
    {
        HierarchyVersion++;
        TransformVersion++;
    }

    /// <summary>True once the application has begun to quit.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>Raised for pause (true) and resume (false) of the application.</summary>
    public event Action<bool>? Paused;
    /// <summary>Raised when the window gains (true) or loses (false) focus.</summary>
    public event Action<bool>? Focused;
    /// <summary>Raised once when the application quits.</summary>
    public event Action? Quitting;

    public void MakeCurrent() => _current = this;

    /// <summary>Adds a system that runs every frame at its phase (tweens, animators, particles, audio …).</summary>
    public T AddSystem<T>(T system) where T : IFrameSystem
    {
        _systems.Add(system);
        _systems.Sort(static (a, b) => a.Phase.CompareTo(b.Phase));
        return system;
    }

    /// <summary>Keeps a part of the world (a system, the UI machinery) to be found again by its type.</summary>
    internal T AddPart<T>(T part) where T : class
    {
        int slot = PartSlots.Of<T>.Index;
        if (slot >= _parts.Length) Array.Resize(ref _parts, Math.Max(slot + 1, _parts.Length * 2));
        if (_parts[slot] is not null) throw new InvalidOperationException($"The world already has a {typeof(T).Name}.");
        _parts[slot] = part;
        return part;
    }

    /// <summary>The part of type T, without a search: each part type has a slot of its own.</summary>
    internal T Part<T>() where T : class
    {
        int slot = PartSlots.Of<T>.Index;
        return slot < _parts.Length && _parts[slot] is T part
            ? part
            : throw new InvalidOperationException($"This world has no {typeof(T).Name}; worlds are made by WorldComposition.");
    }

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i] is T t) return t;
        return null;
    }

    /// <summary>Runs one frame of game logic: time, input, start, update, routines, systems, late update.</summary>
    public void Update(float deltaSeconds)
    {
        MakeCurrent();
        Time.Advance(deltaSeconds);
        RunSystems(FramePhase.Input);
        RunPendingStarts();
        RunUpdates(static b => b.Update());
        Routines.ResumeFrame();
        RunSystems(FramePhase.AfterUpdate);
        RunUpdates(static b => b.LateUpdate());
        RunSystems(FramePhase.Layout);
    }

    /// <summary>Ends the frame after drawing: end-of-frame routines, then deferred destruction.</summary>
    public void EndFrame()
    {
        MakeCurrent();
        Routines.ResumeEndOfFrame();
        RunSystems(FramePhase.EndOfFrame);
        FlushDestroyQueue();
    }

    private void RunSystems(FramePhase phase)
    {
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i].Phase == phase) _systems[i].Run(this);
    }

    private void RunPendingStarts()
    {
        // Start may enable further components; those start on this pass too, as in a frame's start step.
        while (_pendingStart.Count > 0)
        {
            _startScratch.AddRange(_pendingStart);
            _pendingStart.Clear();
            for (int i = 0; i < _startScratch.Count; i++)
            {
                var b = _startScratch[i];
                if (b.IsDestroyed || b.HasStarted || !b.isActiveAndEnabled) continue;
                b.HasStarted = true;
                b.InvokeStart();
            }
            _startScratch.Clear();
        }
    }

    private void RunUpdates(Action<Behaviour> call)
    {
        // Only those enabled when the pass begins are called; later additions wait for the next frame.
        int count = _updating.Count;
        _inUpdatePass = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var b = _updating[i];
                if (b is null || !b.HasStarted || !b.isActiveAndEnabled) continue;
                call(b);
            }
        }
        finally
        {
            _inUpdatePass = false;
        }
        if (_updatingDirty) CompactUpdating();
    }

    private void CompactUpdating()
    {
        _updating.RemoveAll(static b => b is null);
        _updatingDirty = false;
    }

    /// <summary>
    /// A behaviour that has an update woke up: the update list makes room for it now, while its object is being
    /// made, so that enabling it later (a shimmer, a popup) never grows the list in a steady frame.
    /// </summary>
    internal void OnUpdaterAwoken() => _updating.EnsureCapacity(++_updaters);

    internal void OnUpdaterDestroyed() => _updaters--;

    internal void OnBehaviourEnabled(Behaviour b)
    {
        if (!b.HasStarted) _pendingStart.Add(b);
        if (b.WantsUpdate && !b.InUpdateList)
        {
            // The slots of those disabled since the last pass go first, so the list stays within the room made.
            if (_updatingDirty && !_inUpdatePass) CompactUpdating();
            b.InUpdateList = true;
            _updating.Add(b);
        }
    }

    internal void OnBehaviourDisabled(Behaviour b)
    {
        if (!b.InUpdateList) return;
        int i = _updating.IndexOf(b);
        if (i >= 0) { _updating[i] = null!; _updatingDirty = true; }
        b.InUpdateList = false;
    }

    internal void QueueDestroy(GameObject go)
    {
        if (!go.DestroyQueued)
        {
            go.DestroyQueued = true;
            _destroyQueue.Add(go);
        }
    }

    private void FlushDestroyQueue()
    {
        while (_destroyQueue.Count > 0)
        {
            _destroyScratch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            for (int i = 0; i < _destroyScratch.Count; i++) _destroyScratch[i].DestroyNow();
            _destroyScratch.Clear();
        }
    }

    /// <summary>Tells every behaviour and listener of a pause (true) or resume (false).</summary>
    public void NotifyPause(bool paused)
    {
        MakeCurrent();
        Paused?.Invoke(paused);
        ForEachBehaviour(b => b.OnApplicationPause(paused));
    }

    public void NotifyFocus(bool focused)
    {
        MakeCurrent();
        Focused?.Invoke(focused);
        ForEachBehaviour(b => b.OnApplicationFocus(focused));
    }

    /// <summary>Begins quitting: behaviours and listeners hear it once.</summary>
    public void NotifyQuit()
    {
        if (IsQuitting) return;
        MakeCurrent();
        IsQuitting = true;
        Quitting?.Invoke();
        ForEachBehaviour(b => b.OnApplicationQuit());
    }

    private void ForEachBehaviour(Action<Behaviour> call)
    {
        foreach (var root in Scenes.AllRootObjects())
            foreach (var b in root.GetComponentsInChildren<Behaviour>(includeInactive: true))
                call(b);
    }
}

/// <summary>Slot numbers of part types: fixed per type for the process, like the types themselves.</summary>
internal static class PartSlots
{
    public const int Initial = 8;
    private static int _count;

    public static class Of<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _count) - 1;
    }
}

/// <summary>When in the frame a system runs.</summary>
public enum FramePhase
{
    /// <summary>Before Start and Update: input dispatch.</summary>
    Input,
    /// <summary>After Update and the frame's routines: tweens, timers, animators, particles, audio.</summary>
    AfterUpdate,
    /// <summary>After LateUpdate: layout groups and canvas scalers.</summary>
    Layout,
    /// <summary>After drawing.</summary>
    EndOfFrame,
}

/// <summary>A piece of engine machinery that runs once per frame.</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }
    void Run(World world);
}
