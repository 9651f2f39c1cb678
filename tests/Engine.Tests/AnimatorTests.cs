/*
 * Checks the animator by stepping a headless host by hand, so animation time moves only by the
 * seconds a test passes in. A test builds a controller, gives it to Make for an animator on a new
 * game object, sets parameters, steps, and then reads the current state or normalized time. Make
 * also writes state changes and clip events into the shared _events list, which lets a test
 * compare their exact order. Cup supplies the trigger-driven machine; tests of conditions and clip
 * callbacks build smaller ones.
 */
using Blokari.Engine.Animation;
using Blokari.Engine.Hosting.Headless;

namespace Blokari.Engine.Tests;

public class AnimatorTests : HostTests
{
    private readonly HeadlessHost _host;

    public AnimatorTests() => _host = NewHost();
    private readonly List<string> _events = new();

    private Animator Make(AnimatorController controller)
    {
        var a = new GameObject(_host.World, "anim").AddComponent<Animator>();
        a.runtimeAnimatorController = controller;
        // The handlers are attached after the controller is assigned and still see "enter idle",
        // because the start state is entered only when the animator first runs.
        a.StateEntered += (_, s) => _events.Add("enter " + s);
        a.StateExited += (_, s) => _events.Add("exit " + s);
        a.AnimationEvent += (_, e) => _events.Add("event " + e);
        return a;
    }

    /// <summary>A cup-like machine: triggers hide, show and outline from any state; show ends in "shown".</summary>
    private static AnimatorController Cup()
    {
        var c = new AnimatorController("cup");
        c.AddState("idle", 1f, loop: true);
        c.AddState("hide", 0.5f);
        // Event times are normalized, so 1f fires at the end of the clip, just before the exit to
        // "shown".
        c.AddState("show", 1f).AddEvent(1f, "finish");
        c.AddState("outline", 0.5f);
        c.AddState("shown", 1f, loop: true);
        foreach (var t in new[] { "hide", "show", "outline" })
        {
            c.AddTrigger(t);
            // Trigger and target state share a name, so SetTrigger("hide") leads to the state
            // "hide" from wherever the machine is.
            c.AddAnyStateTransition(t).When(t);
        }
        c.GetState("show")!.ThenAtEnd("shown");
        return c;
    }

    [Fact]
    public void Triggers_switch_states_once_and_exit_time_moves_on_at_the_clip_end()
    {
        var a = Make(Cup());
        _host.Step(0.5f);
        Assert.Equal("idle", a.CurrentStateName);
        a.SetTrigger("show");
        _host.Step(0.5f);
        Assert.Equal("show", a.CurrentStateName);
        // Taking the transition uses up the trigger; if it stayed set, the any-state transition
        // could fire again.
        Assert.False(a.IsTriggerSet("show"));
        _host.Step(0.5f);
        // The step that switched to "show" gave it no time, so one further step of 0.5 s on a 1 s
        // clip gives 0.5.
        Assert.Equal(0.5f, a.NormalizedTime, 4);
        _host.Step(0.5f);
        Assert.Equal("shown", a.CurrentStateName);
        Assert.Equal(["enter idle", "exit idle", "enter show", "event finish", "exit show", "enter shown"], _events);
    }

    [Fact]
    public void Reset_trigger_cancels_a_pending_trigger()
    {
        var a = Make(Cup());
        a.SetTrigger("outline");
        a.ResetTrigger("outline");
        // Without the reset, this step would move the machine to "outline".
        _host.Step(0.1f);
        Assert.Equal("idle", a.CurrentStateName);
    }

    [Theory]
    [InlineData("isPlay", true, 0f, 0, "play")]
    [InlineData("isPlay", false, 0f, 0, "rest")]
    [InlineData("speed", false, 0.5f, 0, "fast")]
    [InlineData("speed", false, -0.5f, 0, "rest")]
    [InlineData("level", false, 0f, 3, "third")]
    public void Bool_float_and_int_conditions(string parameter, bool flag, float number, int whole, string expected)
    {
        var c = new AnimatorController();
        foreach (var s in new[] { "rest", "play", "fast", "third" }) c.AddState(s, 1f, loop: true);
        c.AddBool("isPlay");
        c.AddFloat("speed");
        c.AddInt("level");
        c.AddTransition("rest", "play").When("isPlay");
        c.AddTransition("rest", "fast").When("speed", AnimatorConditionMode.Greater, 0.1f);
        c.AddTransition("rest", "third").When("level", AnimatorConditionMode.Equals, 3);
        var a = Make(c);
        // All three parameters are set in every row, but at most one meets its condition: -0.5 is
        // not greater than 0.1, so that row stays in "rest".
        a.SetBool("isPlay", flag);
        a.SetFloat("speed", number);
        a.SetInteger("level", whole);
        _host.Step(0.1f);
        Assert.Equal(expected, a.CurrentStateName);
        // Unlike a trigger, a bool keeps its value after the transition it caused.
        Assert.Equal(parameter == "isPlay" && flag, a.GetBool("isPlay"));
    }

    [Fact]
    public void Clip_callback_gets_normalized_time_and_a_speed_parameter_scales_and_reverses_it()
    {
        var c = new AnimatorController();
        var times = new List<float>();
        var floating = c.AddState("float", 2f, loop: true);
        floating.speedParameter = "Speed";
        floating.clip = (_, t) => times.Add(t);
        c.AddFloat("Speed", 1f);
        var a = Make(c);
        _host.Step(0.5f);
        a.SetFloat("Speed", 0f);
        _host.Step(0.5f);
        a.SetFloat("Speed", -1f);
        _host.Step(1f);
        // The clip lasts 2 s. It is sampled at 0 on entry, then at 0.5 / 2 = 0.25; speed 0 repeats
        // 0.25, and speed -1 for 1 s gives 0.25 - 0.5 = -0.25, which the loop wraps to 0.75.
        Assert.Equal([0f, 0.25f, 0.25f, 0.75f], times);
    }

    [Fact]
    public void Play_jumps_to_a_state_and_an_unknown_state_is_logged()
    {
        var warnings = new List<string>();
        _host.World.Services.Log.Written += (_, m) => warnings.Add(m);
        var a = Make(Cup());
        a.Play("show", 0, 0.5f);
        // Evaluating with zero seconds applies the jump without moving time, so the state is still
        // at exactly 0.5.
        a.Evaluate(0f);
        Assert.Equal(new AnimatorStateInfo("show", 0.5f, 1f, false), a.GetCurrentAnimatorStateInfo(0));
        a.Play("missing");
        Assert.Equal("show", a.CurrentStateName);
        Assert.Contains(warnings, w => w.Contains("missing"));
        Assert.True(a.HasState(a.GetLayerIndex("Base Layer"), "outline"));
    }

    [Fact]
    public void A_disabled_animator_stands_still_and_speed_scales_time()
    {
        var a = Make(Cup());
        a.speed = 2f;
        _host.Step(0.25f);
        Assert.Equal(0.5f, a.NormalizedTime, 4);
        a.enabled = false;
        // A running animator would reach 1.0 here: 0.25 s at double speed adds another 0.5.
        _host.Step(0.25f);
        Assert.Equal(0.5f, a.NormalizedTime, 4);
    }
}
