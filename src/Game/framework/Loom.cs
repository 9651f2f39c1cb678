using Blokari.Engine;
using Blokari.Engine.Platform;

namespace Vexel;

/// <summary>
/// Brings work back to the main thread: actions queued from any thread run in the dispatcher's frame pass;
/// delayed ones are handed to the world's scheduler there, due at the game time of queueing plus the delay.
/// Create it on the main thread during start-up (<see cref="Initialize"/>); until it exists queued actions
/// are dropped.
/// </summary>
public sealed class Loom : MonoSingleton<Loom>
{
    public const int maxThreads = 8;
    private static int numThreads;

    private readonly List<Action> _actions = new();
    private readonly List<DelayedQueueItem> _delayed = new();
    private readonly List<Action> _currentActions = new();

    private readonly struct DelayedQueueItem(float time, Action action)
    {
        public readonly float time = time;
        public readonly Action action = action;
    }

    /// <summary>Makes the dispatcher on the calling (main) thread if it does not exist yet.</summary>
    public static new void Initialize() => _ = Instance;

    public static void QueueOnMainThread(Action action) => QueueOnMainThread(action, 0f);

    /// <summary>Queues an action from any thread; with a delay it runs on the first frame whose game time has passed the due time.</summary>
    public static void QueueOnMainThread(Action action, float time)
    {
        ArgumentNullException.ThrowIfNull(action);
        var loom = Existing;
        if (loom is null) return;
        if (time != 0)
        {
            var item = new DelayedQueueItem(loom.World.Time.time + time, action);
            lock (loom._delayed) loom._delayed.Add(item);
        }
        else
        {
            lock (loom._actions) loom._actions.Add(action);
        }
    }

    /// <summary>Runs an action on the thread pool, at most <see cref="maxThreads"/> at a time; a failure is logged and dropped.</summary>
    public static void RunAsync(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        while (true)
        {
            int running = Volatile.Read(ref numThreads);
            if (running < maxThreads && Interlocked.CompareExchange(ref numThreads, running + 1, running) == running) break;
            Thread.Sleep(1);
        }
        ThreadPool.QueueUserWorkItem(static a =>
        {
            try
            {
                using var background = MainThreadCheck.Background();
                a();
            }
            catch (Exception e)
            {
                GameLog.Error("Loom.RunAsync: " + e);
            }
            finally
            {
                Interlocked.Decrement(ref numThreads);
            }
        }, action, preferLocal: false);
    }

    protected override void Update()
    {
        lock (_actions)
        {
            _currentActions.AddRange(_actions);
            _actions.Clear();
        }
        for (int i = 0; i < _currentActions.Count; i++) Run(_currentActions[i]);
        _currentActions.Clear();

        lock (_delayed)
        {
            // The scheduler runs each on the first frame whose game time has passed its due time.
            for (int i = 0; i < _delayed.Count; i++) World.Routines.RunAt(_delayed[i].time, _delayed[i].action);
            _delayed.Clear();
        }
    }

    private void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            // The action has left the queue already; a failure must not take the rest of the pass with it.
            World.Services.Log.Exception(e);
        }
    }
}
