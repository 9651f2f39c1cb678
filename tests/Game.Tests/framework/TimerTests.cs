/*
 * Runs engine timers in a headless host with a fixed frame of 0.1 s, so each expected moment can
 * be counted in frames. Callbacks append words to a shared log, and the tests compare the whole
 * log, which checks order and number of calls together. Durations lie between two frame ends, such
 * as 0.15 s, so that rounding of the summed frame times can't decide a result.
 */
using Blokari.Engine;
using Blokari.Game.Tests.util;
using Vexel;
using Timer = Vexel.Timer;

namespace Blokari.Game.Tests.framework;

[Collection(MainThreadCollection.Name)]
public sealed class TimerTests : IDisposable
{
    private const float Frame = 0.1f;
    private readonly MainThread _main = new();
    private readonly List<string> _log = new();

    public void Dispose() => _main.Dispose();

    private void Step(int frames = 1) => _main.Host.StepFrames(frames, Frame);

    [Fact]
    public void Cancel_completes_at_once_or_silently_and_leaves_a_finished_timer_alone()
    {
        var completing = Timer.Register(1f, () => _log.Add("completing"));
        var silenced = Timer.Register(1f, () => _log.Add("silenced"));
        var finished = Timer.Register(0.15f, () => _log.Add("finished"));
        // Three frames make 0.3 s: enough for the 0.15 s timer, while both 1 s timers are still
        // running when they are cancelled.
        Step(3);
        Assert.Equal(["finished"], _log);

        Timer.Cancel(completing, true);
        Timer.Cancel(silenced, false);
        Timer.Cancel(finished, true);
        Assert.Equal(["finished", "completing"], _log);
        Assert.True(completing.isCancelled && silenced.isDone);
        Assert.False(finished.isCancelled);

        // Two more seconds pass the 1 s duration, so a cancelled timer still listed would show up
        // in the log.
        Step(20);
        Assert.Equal(["finished", "completing"], _log);
    }

    [Fact]
    public void Restart_reuses_the_timer_once_per_run_whether_done_cancelled_or_restarted_from_its_own_callback()
    {
        Timer? self = null;
        int selfRuns = 0;
        // The callback restarts its own timer on runs 1 and 2 and not on run 3. It may use self
        // because no callback runs before the first step, after the assignment.
        self = Timer.Register(0.15f, () => { if (++selfRuns < 3) self!.Restart(0.15f); });
        int cancelledUpdates = 0;
        var cancelled = Timer.Register(0.15f, () => _log.Add("cancelled"), _ => cancelledUpdates++);
        var finished = Timer.Register(0.15f, () => _log.Add("finished"));
        Step(3);
        Assert.Equal(["cancelled", "finished"], _log);

        finished.Restart(0.25f);
        cancelled.Restart(5f);
        Timer.Cancel(cancelled);
        // The cancelled timer rejoins after finished was restarted, so it now completes second.
        // Both last 0.25 s: nothing fires at 0.2 s, both fire in the third frame, and the counter
        // reset below therefore ends at 3.
        cancelled.Restart(0.25f);
        cancelledUpdates = 0;
        Step(2);
        Assert.Equal(["cancelled", "finished"], _log);
        Step(2);
        // Each restarted timer fires once, in the order it rejoined, and is updated once a frame: never listed twice.
        Assert.Equal(["cancelled", "finished", "finished", "cancelled"], _log);
        Assert.Equal(3, cancelledUpdates);
        Step(10);
        Assert.Equal(4, _log.Count);
        Assert.Equal(3, selfRuns);
        Assert.True(self.isDone && finished.isDone && cancelled.isDone);
    }

    [Fact]
    public void A_timer_whose_owner_is_destroyed_never_calls_back()
    {
        var owner = new GameObject(_main.Host.World, "owner").AddComponent<Probe>();
        var timer = owner.AttachTimer(0.3f, () => _log.Add("complete"), _ => _log.Add("update"));
        Step();
        Assert.Equal(["update"], _log);
        GameObject.DestroyImmediate(owner.gameObject);
        Step(10);
        Assert.Equal(["update"], _log);
        Assert.True(timer.isOwnerDestroyed && timer.isDone);
    }

    [Fact]
    public void Timers_run_in_the_order_they_became_active_and_one_made_in_a_callback_starts_next_frame()
    {
        // Both durations are shorter than one frame, so both timers complete in the first step.
        // The inner timer is registered during that step and logs its first update only in the
        // next one.
        Timer.Register(0.05f, () =>
        {
            _log.Add("first");
            Timer.Register(5f, null, _ => _log.Add("inner"));
        });
        Timer.Register(0.05f, () => _log.Add("second"));
        Step();
        Assert.Equal(["first", "second"], _log);
        Step();
        Assert.Equal(["first", "second", "inner"], _log);
    }

    [Fact]
    public void Game_time_timers_follow_the_time_scale_and_pause_while_real_time_ones_do_not()
    {
        var game = Timer.Register(0.45f, () => _log.Add("game"));
        var real = Timer.Register(0.45f, () => _log.Add("real"), useRealTime: true);
        // After one frame both timers stand at 0.1 s. Five frames at scale 0 bring real time to
        // 0.6 s, past 0.45 s, while game time stays at 0.1 s.
        Step();
        _main.Host.World.Time.timeScale = 0f;
        Step(5);
        Assert.Equal(["real"], _log);

        _main.Host.World.Time.timeScale = 1f;
        game.Pause();
        Step(10);
        Assert.Equal(0.1f, game.GetTimeElapsed(), 3);
        game.Resume();
        // Three frames after resuming, the game timer stands at 0.4 s, and the fourth takes it
        // past 0.45 s.
        Step(3);
        Assert.Equal(["real"], _log);
        Step();
        Assert.Equal(["real", "game"], _log);
        Assert.True(real.isCompleted && game.isCompleted);
    }

    [Fact]
    public void The_manager_is_one_object_named_TimerManager_that_outlives_a_scene_change()
    {
        var world = _main.Host.World;
        world.Scenes.Register("Other", _ => { });
        var looped = Timer.Register(0.15f, () => _log.Add("tick"), isLooped: true);
        world.Scenes.LoadScene("Other");
        // Four frames make 0.4 s, room for two periods of 0.15 s; a third can't end before 0.45 s.
        Step(4);
        Assert.Equal(["tick", "tick"], _log);
        Assert.NotNull(world.Scenes.FindObject(TimerManager.ObjectName));
        Assert.Single(world.Scenes.AllRootObjects(), go => go.GetComponent<TimerManager>() is not null);
        looped.Cancel();
    }

    private sealed class Probe : Behaviour;
}
