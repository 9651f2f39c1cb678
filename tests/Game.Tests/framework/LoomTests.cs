/*
 * Checks when and where actions handed to Loom.QueueOnMainThread run, by stepping a headless host
 * frame by frame and noting each run in _ran. Delays count in game time, so the tests choose the
 * frame lengths themselves. A small component queues from inside a frame, and a worker thread
 * queues from outside the main thread.
 */
using Blokari.Game.Tests.util;
using Vexel;

namespace Blokari.Game.Tests.framework;

[Collection(MainThreadCollection.Name)]
public sealed class LoomTests : IDisposable
{
    private readonly MainThread _main = new();
    private readonly List<string> _ran = new();

    public void Dispose() => _main.Dispose();

    [Fact]
    public void A_delayed_action_runs_on_the_first_frame_past_its_due_time_never_in_its_own()
    {
        _main.Host.Step(0.03f);
        int queuedFrame = -1;
        var probe = new Blokari.Engine.GameObject(_main.Host.World, "probe").AddComponent<QueueOnFirstUpdate>();
        probe.Queue = () =>
        {
            queuedFrame = _main.Host.World.Time.frameCount;
            Loom.QueueOnMainThread(() => _ran.Add("at " + _main.Host.World.Time.frameCount), 0.1f);
        };
        _main.Host.Step(0.03f); // queued during this frame (t = 0.06, due at 0.16)
        Assert.True(queuedFrame > 0);
        _main.Host.StepFrames(3, 0.03f); // t = 0.15
        Assert.Empty(_ran);
        _main.Host.Step(0.03f); // t = 0.18
        // Due at 0.16, the action is still waiting at 0.15 and runs at 0.18, four frames after the
        // one that queued it.
        Assert.Equal(["at " + (queuedFrame + 4)], _ran);
        _main.Host.StepFrames(5, 0.03f);
        Assert.Single(_ran);
    }

    [Fact]
    public void Actions_queued_on_other_threads_run_in_order_on_the_next_frame_and_a_failure_spares_the_rest()
    {
        _main.Faults.Expect("faulty action");
        int mainThread = Environment.CurrentManagedThreadId;
        var worker = new Thread(() =>
        {
            Loom.QueueOnMainThread(() => _ran.Add("one " + (Environment.CurrentManagedThreadId == mainThread)));
            Loom.QueueOnMainThread(() => throw new InvalidOperationException("faulty action"));
            Loom.QueueOnMainThread(() => _ran.Add("two"));
        });
        worker.Start();
        // Joining first puts all three actions in the queue before the next frame, so the empty
        // list shows that queueing alone runs nothing.
        worker.Join();
        Assert.Empty(_ran);
        _main.Host.Step();
        Assert.Equal(["one True", "two"], _ran);
        Assert.True(_main.Logged(Blokari.Engine.Platform.LogLevel.Exception, "faulty action"));
    }

    [Fact]
    public void Without_a_dispatcher_queued_actions_are_dropped()
    {
        // The reset takes the dispatcher away. Initialize brings one back only after the action
        // was queued, and three frames then show that it was not kept for later.
        ProcessStatics.ResetForTests();
        Loom.QueueOnMainThread(() => _ran.Add("dropped"));
        Loom.Initialize();
        _main.Host.StepFrames(3);
        Assert.Empty(_ran);
    }

    private sealed class QueueOnFirstUpdate : Blokari.Engine.Behaviour
    {
        public Action? Queue;

        protected override void Update()
        {
            Queue?.Invoke();
            // Update runs every frame, so the action is cleared to queue only once.
            Queue = null;
        }
    }
}
