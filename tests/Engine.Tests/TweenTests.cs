/*
 * Checks single tweens from creation to removal: timing, easing, loops, control calls, callbacks,
 * targets and the transform shortcuts. Most tests make a tween with ValueTo, which reads and
 * writes the field _value, then step the headless host and compare the field. A tween leaves the
 * system once it completes unless auto-kill is turned off, so a count of zero or a false IsActive
 * stands for a finished life. Exact comparisons at the end of a tween are deliberate, while those
 * on the way mostly allow for rounding.
 */
using System.Numerics;

using Blokari.Engine.Hosting.Headless;
using Blokari.Engine.Tweening;

namespace Blokari.Engine.Tests;

public class TweenTests : HostTests
{
    private readonly HeadlessHost _host;

    public TweenTests() => _host = NewHost();
    private float _value;

    private World World => _host.World;

    private Tweener<float> ValueTo(float end, float duration) => World.Tweens.To(() => _value, v => _value = v, end, duration);

    [Fact]
    public void Reaches_the_end_value_exactly_at_its_duration_with_callbacks_in_order()
    {
        var calls = new List<string>();
        ValueTo(10f, 1f).SetEase(Ease.Linear)
            .OnStart(() => calls.Add("start")).OnUpdate(() => calls.Add("update"))
            .OnStepComplete(() => calls.Add("step")).OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));

        // Three quarters of the time give 7.5. The fourth step brings the last update, then step,
        // complete and kill, in that order.
        _host.StepFrames(3, 0.25f);
        Assert.Equal(7.5f, _value, 4);
        _host.Step(0.25f);

        Assert.Equal(10f, _value);
        Assert.Equal(["start", "update", "update", "update", "update", "step", "complete", "kill"], calls);
        Assert.Equal(0, World.Tweens.Count);
    }

    [Fact]
    public void Sixty_frames_of_a_sixtieth_complete_a_one_second_tween()
    {
        bool done = false;
        ValueTo(1f, 1f).OnComplete(() => done = true);
        // Sixty summed sixtieths may miss 1 by a rounding error, which must not cost the tween an
        // extra frame.
        _host.StepFrames(60);
        Assert.True(done);
        Assert.Equal(1f, _value);
    }

    [Fact]
    public void Delay_holds_the_start_and_the_start_value_is_read_when_it_ends()
    {
        var t = ValueTo(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        _host.Step(0.25f);
        // Changed during the delay, so the tween must run from 2 to 10 and be at 6 halfway; with
        // the start read at creation it would be at 5.
        _value = 2f;
        _host.Step(0.25f);
        Assert.Equal(2f, t.StartValue);
        _host.Step(0.5f);
        Assert.Equal(6f, _value, 4);
    }

    [Fact]
    public void A_tween_made_during_a_frame_counts_time_from_the_next_frame()
    {
        var probe = new GameObject(World, "p").AddComponent<Starter>();
        // Assigned after AddComponent, which works because Start waits for the first step instead
        // of running during the add.
        probe.Make = () => ValueTo(1f, 0.5f).SetEase(Ease.Linear);
        // Start makes the tween within this step, and the step's 0.25 s are not charged to it. The
        // next step is its first and covers half of its 0.5 s.
        _host.Step(0.25f);
        Assert.Equal(0f, _value);
        _host.Step(0.25f);
        Assert.Equal(0.5f, _value, 4);
    }

    private sealed class Starter : Behaviour
    {
        public Action? Make;
        protected override void Start() => Make?.Invoke();
    }

    /// <summary>
    /// The values follow from the curves' formulas: OutQuad at 0.5 is 1 - 0.5² = 0.75, InOutCubic
    /// at 0.25 is 4 · 0.25³ = 0.0625, OutExpo at 0.5 is 1 - 2⁻⁵ = 0.96875. OutBack passes 1 on
    /// purpose.
    /// </summary>
    public static TheoryData<Ease, float, float> KnownEasings => new()
    {
        { Ease.Linear, 0.25f, 0.25f },
        { Ease.InQuad, 0.25f, 0.0625f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutCubic, 0.25f, 0.0625f },
        { Ease.InSine, 0.5f, 0.2928932f },
        { Ease.OutBack, 0.5f, 1.0876975f },
        { Ease.OutBounce, 0.5f, 0.765625f },
        { Ease.InOutQuart, 0.5f, 0.5f },
        { Ease.OutExpo, 0.5f, 0.96875f },
        { Ease.OutCirc, 0.5f, 0.8660254f },
    };

    [Theory]
    [MemberData(nameof(KnownEasings))]
    public void Easing_values(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void Every_easing_starts_at_0_and_ends_at_1()
    {
        // Walking the enum covers a newly added ease as well. The comparison has no tolerance, so
        // formulas that merely come close at the ends fail.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        }
    }

    [Fact]
    public void Custom_curve_replaces_the_ease()
    {
        ValueTo(1f, 1f).SetEase(t => t * t * t);
        _host.Step(0.5f);
        Assert.Equal(0.125f, _value, 5);
    }

    /// <summary>
    /// One value for each half second of two 1 s passes. At exactly 1 s Restart already shows the
    /// start of the second pass, 0, but the very last moment shows the end value. Incremental
    /// builds the second pass on the end of the first, reaching 2.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.5f, 0f, 0.5f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.5f, 1f, 0.5f, 0f })]
    [InlineData(LoopType.Incremental, new[] { 0.5f, 1f, 1.5f, 2f })]
    public void Loops(LoopType type, float[] expected)
    {
        int steps = 0;
        ValueTo(1f, 1f).SetEase(Ease.Linear).SetLoops(2, type).OnStepComplete(() => steps++);
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            _host.Step(0.5f);
            seen.Add(_value);
        }
        Assert.Equal(expected, seen);
        Assert.Equal(2, steps);
    }

    [Fact]
    public void Endless_yoyo_keeps_running_and_completes_back_at_rest()
    {
        _value = 1f;
        var t = ValueTo(0.8f, 1f).SetLoops(-1, LoopType.Yoyo);
        _host.StepFrames(10, 0.35f);
        Assert.True(t.IsActive);
        // An endless tween has no last pass to jump to; a yoyo completes at its start value, here
        // 1, and not at 0.8.
        t.Complete();
        Assert.Equal(1f, _value);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_kill_with_complete_too()
    {
        bool completed = false;
        var a = ValueTo(5f, 2f).OnComplete(() => completed = true);
        _host.Step(0.1f);
        a.Complete();
        Assert.Equal(5f, _value);
        Assert.True(completed);
        Assert.False(a.IsActive);

        completed = false;
        var b = ValueTo(9f, 2f).OnComplete(() => completed = true);
        // Killed before any step, the tween still reaches its end value and reports completion.
        b.Kill(complete: true);
        Assert.Equal(9f, _value);
        Assert.True(completed);

        completed = false;
        var c = ValueTo(20f, 2f).OnComplete(() => completed = true);
        _host.Step(0.1f);
        float at = _value;
        // A plain kill freezes the value where it is and raises no completion.
        c.Kill();
        _host.Step(1f);
        Assert.Equal(at, _value);
        Assert.False(completed);
    }

    [Fact]
    public void Scaled_time_follows_the_time_scale_unless_told_to_ignore_it()
    {
        float real = 0f;
        ValueTo(1f, 1f).SetEase(Ease.Linear);
        // With SetUpdate(true) the tween runs on unscaled time: after the first step it is at 0.5
        // while the scaled one is at 0.25, and it finishes even with the time scale at 0.
        World.Tweens.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        World.Time.timeScale = 0.5f;
        _host.Step(0.5f);
        Assert.Equal(0.25f, _value, 5);
        Assert.Equal(0.5f, real, 5);
        World.Time.timeScale = 0f;
        _host.Step(0.5f);
        Assert.Equal(0.25f, _value, 5);
        Assert.Equal(1f, real);
    }

    [Fact]
    public void Pause_play_rewind_restart()
    {
        // Without auto-kill the tween stays active after completing, which the later Rewind and
        // Restart need.
        var t = ValueTo(1f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        _host.Step(0.5f);
        t.Pause();
        _host.Step(0.5f);
        Assert.Equal(0.5f, _value, 5);
        t.Play();
        _host.Step(0.5f);
        Assert.True(t.IsComplete);
        Assert.True(t.IsActive);
        // Rewind puts the start value back at once and leaves the tween stopped; Restart is what
        // sets it going again.
        t.Rewind();
        Assert.Equal(0f, _value);
        Assert.False(t.IsPlaying);
        t.Restart();
        _host.Step(0.25f);
        Assert.Equal(0.25f, _value, 5);
    }

    [Fact]
    public void From_shows_the_given_value_at_once_and_plays_to_the_current_one()
    {
        _value = 3f;
        // From swaps the ends: 10 is written immediately, before any step, and the 3 found in the
        // field becomes the goal.
        ValueTo(10f, 1f).SetEase(Ease.Linear).From();
        Assert.Equal(10f, _value);
        _host.Step(1f);
        Assert.Equal(3f, _value);
    }

    [Fact]
    public void Relative_end_is_an_offset_from_the_start()
    {
        _value = 3f;
        // The end is 3 + 2 = 5, not 2.
        ValueTo(2f, 1f).SetRelative();
        _host.Step(1f);
        Assert.Equal(5f, _value);
    }

    [Fact]
    public void Tweens_of_a_destroyed_target_are_killed_and_DOKill_kills_by_target()
    {
        var rt = new GameObject(World, "a").transform;
        var other = new GameObject(World, "b").transform;
        bool killed = false;
        rt.DOScale(2f, 1f).OnKill(() => killed = true);
        other.DOAnchorPosX(100f, 1f);
        other.DOScale(3f, 1f);
        GameObject.Destroy(rt.gameObject);
        // Destroying the object does not kill its tweens on the spot: OnKill has still not run
        // after this step, but has after the next.
        _host.Step(0.1f);
        Assert.False(killed);
        _host.Step(0.1f);
        Assert.True(killed);

        // Returns how many tweens it killed. Both jump to their ends first because completion is
        // asked for.
        Assert.Equal(2, other.DOKill(complete: true));
        Assert.Equal(100f, other.anchoredPosition.X);
        Assert.Equal(new Vector3(3f), other.localScale);
        Assert.Equal(0, World.Tweens.Count);
    }

    [Fact]
    public void Transform_shortcuts_reach_their_ends()
    {
        var parent = new GameObject(World, "parent").transform;
        parent.localRotationZ = 30f;
        var rt = new GameObject(World, "t").transform;
        rt.SetParent(parent, false);
        rt.DOAnchorPos(new Vector2(10, 20), 1f);
        rt.DOSizeDelta(new Vector2(50, 60), 1f);
        // The goal is a world angle: under a parent turned by 30 the local angle has to end at
        // -1440 - 30 = -1470. The four full turns are kept and not shortened to the nearest equal
        // angle.
        rt.DORotate(-1440f, 1f);
        _host.Step(1f);
        Assert.Equal(new Vector2(10, 20), rt.anchoredPosition);
        Assert.Equal(new Vector2(50, 60), rt.sizeDelta);
        Assert.Equal(-1470f, rt.localRotationZ, 3);
    }

    [Fact]
    public void Paths_end_at_their_last_waypoint_and_pass_through_the_others()
    {
        var rt = new GameObject(World, "p").transform;
        var seen = new List<Vector3>();
        // From the origin both legs are 100 long, so after half of the 2 s the object is at the
        // first waypoint.
        rt.DOLocalPath([new Vector3(100, 0, 0), new Vector3(100, 100, 0)], 2f, PathType.Linear).SetEase(Ease.Linear);
        _host.Step(1f);
        Assert.Equal(100f, rt.localPosition.X, 2);
        Assert.Equal(0f, rt.localPosition.Y, 2);
        _host.Step(1f);
        Assert.Equal(new Vector3(100, 100, 0), rt.localPosition);

        var curve = new GameObject(World, "c").transform;
        // The first two points are control points and the third is the end. Halfway along such a
        // curve the height is 0.375 · 100 + 0.375 · 100 = 75, while a straight line to the end
        // would stay at 0.
        curve.DOLocalPath([new Vector3(0, 100, 0), new Vector3(100, 100, 0), new Vector3(100, 0, 0)], 1f, PathType.CubicBezier).SetEase(Ease.Linear);
        _host.Step(0.5f);
        Assert.True(curve.localPosition.Y > 50f, "a Bézier path bows towards its control points");
        _host.Step(0.5f);
        Assert.Equal(new Vector3(100, 0, 0), curve.localPosition);
    }

    [Fact]
    public void Shakes_and_punches_stay_within_their_strength_and_return_to_the_start()
    {
        var rt = new GameObject(World, "s").transform;
        rt.anchoredPosition = new Vector2(5, 5);
        rt.DOShakePosition(0.2f, new Vector3(10, 0, 0), 10, 90f, fadeOut: true);
        var scale = new GameObject(World, "k").transform;
        scale.DOPunchScale(new Vector3(0.5f, 0.5f, 0f), 0.5f);
        float maxOffset = 0f;
        // Twelve frames of a sixtieth span the whole 0.2 s shake. Its strength is zero on Y, so
        // that axis may not move at all, and the lower bound after the loop proves that X did.
        for (int i = 0; i < 12; i++)
        {
            _host.Step();
            Assert.Equal(5f, rt.anchoredPosition.Y);
            maxOffset = MathF.Max(maxOffset, MathF.Abs(rt.anchoredPosition.X - 5f));
            Assert.InRange(scale.localScale.X, 0.5f, 1.5f);
        }
        Assert.InRange(maxOffset, 0.01f, 10f);
        // Together with the loop this makes 0.7 s, past the 0.5 s punch, so both must be back at
        // their start without any remainder.
        _host.StepFrames(30);
        Assert.Equal(new Vector2(5, 5), rt.anchoredPosition);
        Assert.Equal(Vector3.One, scale.localScale);
    }

    [Fact]
    public void A_failing_callback_kills_its_tween_and_the_frame_goes_on()
    {
        // The fault is announced before it is raised, as the exception ends up in the log and not
        // in the test.
        Faults.Expect("boom");
        var errors = new List<string>();
        World.Services.Log.Written += (level, m) => errors.Add(m);
        ValueTo(1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        float other = 0f;
        // Due in the same step as the failing tween, it shows that the exception does not cut the
        // pass short.
        World.Tweens.To(() => other, v => other = v, 1f, 0.1f);
        _host.Step(0.1f);
        Assert.Equal(1f, other);
        Assert.Contains(errors, e => e.Contains("boom"));
        Assert.Equal(0, World.Tweens.Count);
    }

    [Fact]
    public void Delay_calls_back_once_and_routines_can_wait_for_a_tween()
    {
        int calls = 0;
        World.Tweens.Delay(0.5f, () => calls++);
        var t = ValueTo(1f, 0.5f);
        bool resumed = false;
        // Started without an owner. The wait has to end although the tween is removed as soon as
        // it completes.
        World.Routines.Start(null, Wait(t, () => resumed = true));
        _host.Step(0.25f);
        Assert.Equal(0, calls);
        // Runs to 1 s, twice the delay, so a callback that repeated would be counted more than
        // once.
        _host.StepFrames(3, 0.25f);
        Assert.Equal(1, calls);
        Assert.True(resumed);
    }

    private static System.Collections.IEnumerator Wait(Tween t, Action then)
    {
        yield return t.WaitForCompletion();
        then();
    }
}
