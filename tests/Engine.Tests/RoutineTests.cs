/*
 * Checks at which point of a frame coroutines, timed actions and countdowns resume, and what stops
 * them. Each test starts its work on a headless world and steps it with Frame, which runs the
 * updates, marks the drawing and then ends the frame. Probe owns the coroutines and writes its
 * updates to the same log as the routine bodies, so the order of the entries is the order of
 * execution. Mark adds the frame number to an entry, which lets the expected lists pin down the
 * frame as well.
 */
using System.Collections;

using Blokari.Engine.Hosting.Headless;

namespace Blokari.Engine.Tests;

public class RoutineTests : HostTests
{
    private readonly HeadlessHost _host;
    private readonly List<string> _log = new();
    private readonly Probe _probe;

    public RoutineTests()
    {
        _host = NewHost();
        _probe = new GameObject(_host.World, "probe").AddComponent<Probe>();
        // The log has to be handed over before the first frame, as Update writes to it without a
        // null check.
        _probe.Log = _log;
    }

    private sealed class Probe : Behaviour
    {
        public List<string> Log = null!;
        protected internal override void Update() => Log.Add($"update {World.Time.frameCount}");
    }

    /// <summary>One frame with the drawing marked between update and end of frame.</summary>
    private void Frame(float dt = 0.1f)
    {
        _host.World.Update(dt);
        _log.Add("draw");
        // Routines waiting for the end of the frame resume inside this call, so their entries land
        // after the draw mark.
        _host.World.EndFrame();
    }

    private string Mark(string what) => $"{what} {_host.World.Time.frameCount}";

    [Fact]
    public void Null_resumes_next_frame_after_update_and_end_of_frame_after_drawing()
    {
        Frame();
        // The body runs up to its first yield inside StartCoroutine, which is why begin carries 1,
        // the number of the frame already over.
        _probe.StartCoroutine(Body());
        Frame();
        Frame();
        Assert.Equal(["update 1", "draw", "begin 1", "update 2", "after null 2", "draw", "after end of frame 2", "update 3", "draw"], _log);

        IEnumerator Body()
        {
            _log.Add(Mark("begin"));
            yield return null;
            _log.Add(Mark("after null"));
            yield return WaitForEndOfFrame.Instance;
            _log.Add(Mark("after end of frame"));
        }
    }

    [Fact]
    public void Seconds_wait_on_scaled_time_and_realtime_ignores_the_time_scale()
    {
        // Ten frames of 0.1 s make 1 s of real time but 0.5 s of scaled time, so after the first
        // loop just the realtime wait is over. The second loop brings scaled time to 1 s.
        _host.World.Time.timeScale = 0.5f;
        var scaled = _probe.StartCoroutine(Wait(new WaitForSeconds(1f)));
        var real = _probe.StartCoroutine(Wait(new WaitForSecondsRealtime(1f)));
        for (int i = 0; i < 10; i++) Frame(0.1f);
        Assert.True(real.IsDone);
        Assert.False(scaled.IsDone);
        for (int i = 0; i < 10; i++) Frame(0.1f);
        Assert.True(scaled.IsDone);

        static IEnumerator Wait(object wait)
        {
            yield return wait;
        }
    }

    [Fact]
    public void WaitUntil_and_nested_routines()
    {
        bool flag = false;
        var co = _probe.StartCoroutine(Outer());
        Frame();
        Frame();
        Assert.Equal(["inner", "update 1", "update 2"], _log.Where(l => l != "draw"));
        // Frame 3 is the first to find the flag set. The inner routine ends and the outer one goes
        // on in the same pass, so both done entries come before update 4.
        flag = true;
        Frame();
        Frame();
        Assert.True(co.IsDone);
        Assert.Equal(["inner", "update 1", "update 2", "update 3", "inner done", "outer done", "update 4"], _log.Where(l => l != "draw"));

        IEnumerator Outer()
        {
            yield return Inner();
            _log.Add("outer done");
        }

        IEnumerator Inner()
        {
            _log.Add("inner");
            yield return new WaitUntil(() => flag);
            _log.Add("inner done");
        }
    }

    [Fact]
    public void Disabling_the_owner_stops_its_routines()
    {
        int steps = 0;
        var co = _probe.StartCoroutine(Count());
        Frame();
        // By now the count is 2: one step at the start, one in the first frame. Enabling the owner
        // again does not revive the routine, and since the body loops for ever, IsDone can only
        // come from its being stopped.
        _probe.enabled = false;
        Frame();
        _probe.enabled = true;
        Frame();
        Assert.Equal(2, steps);
        Assert.True(co.IsDone);

        IEnumerator Count()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Yielding_another_coroutine_waits_for_its_end()
    {
        var order = new List<string>();
        // It logs its first step at once and its second in frame 1, then ends in frame 2, which
        // releases the routine waiting on it.
        var first = _probe.StartCoroutine(Steps("first", 2, order));
        _probe.StartCoroutine(After(first, order));
        for (int i = 0; i < 4; i++) Frame();
        Assert.Equal(["first 0", "first 1", "after"], order);

        static IEnumerator Steps(string name, int n, List<string> order)
        {
            for (int i = 0; i < n; i++)
            {
                order.Add($"{name} {i}");
                yield return null;
            }
        }

        static IEnumerator After(Coroutine c, List<string> order)
        {
            yield return c;
            order.Add("after");
        }
    }

    [Fact]
    public void Due_actions_and_countdowns_run_in_the_routine_pass_on_the_stepped_clock()
    {
        var routines = _host.World.Routines;
        routines.RunAt(0.25f, () => _log.Add(Mark("due")));
        routines.StartCountdown(0.15f, () => _log.Add(Mark("game")));
        routines.StartCountdown(0.15f, () => _log.Add(Mark("real")), useRealTime: true);
        // Set after the three were scheduled, the scale still governs the game-time ones: at full
        // speed the 0.15 s countdown would end in frame 2, not 3.
        _host.World.Time.timeScale = 0.5f;
        for (int i = 0; i < 5; i++) Frame();
        // Real time runs at 0.1 a frame, game time at 0.05: each wait ends on the first frame past its mark,
        // after that frame's updates.
        Assert.Equal(["real 2", "game 3", "due 5"], _log.Where(l => !l.StartsWith("update", StringComparison.Ordinal) && l != "draw"));
        Assert.True(_log.IndexOf("update 2") < _log.IndexOf("real 2"));
    }

    [Fact]
    public void A_countdown_started_in_a_callback_joins_next_frame_and_a_failing_one_spares_the_others()
    {
        Faults.Expect("faulty countdown");
        var routines = _host.World.Routines;
        routines.StartCountdown(0.05f, () =>
        {
            _log.Add(Mark("first"));
            // Its 5 s are far from over when the test ends; the callback passed here runs while
            // the countdown is under way. The entry reads inner 2 rather than inner 1 because a
            // countdown added during the pass is first visited in the next frame.
            routines.StartCountdown(5f, null, _ => _log.Add(Mark("inner")));
        });
        routines.StartCountdown(0.05f, () => throw new InvalidOperationException("faulty countdown"));
        routines.StartCountdown(0.05f, () => _log.Add(Mark("third")));
        Frame();
        Frame();
        Assert.Equal(["first 1", "third 1", "inner 2"], _log.Where(l => !l.StartsWith("update", StringComparison.Ordinal) && l != "draw"));
    }
}
