/*
 * Checks how a sequence lays tweens, gaps and callbacks on one timeline and plays them as a single
 * tween. The helpers A and B build linear tweens on two plain fields, so the expected value at
 * each moment can be worked out by hand. Tests build a sequence, step the headless host by chosen
 * amounts and compare the fields after each step.
 */
using System.Numerics;

using Blokari.Engine.Hosting.Headless;
using Blokari.Engine.Tweening;

namespace Blokari.Engine.Tests;

public class TweenSequenceTests : HostTests
{
    private readonly HeadlessHost _host;

    public TweenSequenceTests() => _host = NewHost();
    private float _a, _b;

    private TweenSystem Tweens => _host.World.Tweens;
    /// <summary>
    /// The start is read through the getter when the tween begins to play, not here, so a later A
    /// in a sequence goes on from where the earlier one left the field.
    /// </summary>
    private Tweener<float> A(float end, float d) => Tweens.To(() => _a, v => _a = v, end, d).SetEase(Ease.Linear);
    private Tweener<float> B(float end, float d) => Tweens.To(() => _b, v => _b = v, end, d).SetEase(Ease.Linear);

    [Fact]
    public void Append_join_insert_and_interval_place_tweens_on_the_timeline()
    {
        var s = Tweens.Sequence()
            .Append(A(1f, 1f))        // 0..1
            .AppendInterval(0.5f)     // 1..1.5
            .Append(B(1f, 1f))        // 1.5..2.5
            .Join(A(0f, 0.5f))        // 1.5..2
            .Insert(0f, Tweens.To(() => 0f, _ => { }, 1f, 3f));
        // The appended parts end at 2.5 s; the inserted 3 s tween reaches past them and sets the
        // length.
        Assert.Equal(3f, s.Duration);

        var at = new List<(float a, float b)>();
        for (int i = 0; i < 6; i++)
        {
            _host.Step(0.5f);
            at.Add((_a, _b));
        }
        Assert.Equal([(0.5f, 0f), (1f, 0f), (1f, 0f), (0f, 0.5f), (0f, 1f), (0f, 1f)], at);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Callbacks_fire_at_their_time_in_order()
    {
        var calls = new List<string>();
        Tweens.Sequence()
            .AppendCallback(() => calls.Add("begin"))
            .Append(A(1f, 1f).OnComplete(() => calls.Add("a done")))
            .InsertCallback(0.5f, () => calls.Add("half"))
            .AppendCallback(() => calls.Add("end"))
            .OnComplete(() => calls.Add("sequence done"));
        _host.Step(0.25f);
        Assert.Equal(["begin"], calls);
        _host.Step(0.25f);
        Assert.Equal(["begin", "half"], calls);
        _host.Step(0.5f);
        Assert.Equal(["begin", "half", "a done", "end", "sequence done"], calls);
    }

    [Fact]
    public void Later_tweens_read_their_start_when_the_play_head_reaches_them()
    {
        var rt = new GameObject(_host.World, "x").transform;
        // The fade animation of the combo picture: 1.5, then 1.2, 1.35, 1.2 in 0.25 s each.
        rt.localScale = Vector3.Zero;
        var s = Tweens.Sequence()
            .Append(rt.DOScale(1.5f, 0.5f))
            .Append(rt.DOScale(1.2f, 0.25f).SetEase(Ease.Linear))
            .Append(rt.DOScale(1.35f, 0.25f).SetEase(Ease.Linear))
            .Append(rt.DOScale(1.2f, 0.25f).SetEase(Ease.Linear));
        Assert.Equal(1.25f, s.Duration);
        _host.Step(0.5f);
        Assert.Equal(1.5f, rt.localScale.X, 4);
        // Halfway from 1.5 to 1.2 is 1.35. Had the start been read at creation, when the scale was
        // zero, this would be 0.6.
        _host.Step(0.125f);
        Assert.Equal(1.35f, rt.localScale.X, 4);
        // One step crosses the ends of two tweens, and each still has to hand its end value on as
        // the next one's start.
        _host.Step(0.625f);
        Assert.Equal(1.2f, rt.localScale.X, 4);
    }

    [Fact]
    public void Nested_sequences_and_delays_inside_sequences()
    {
        var inner = Tweens.Sequence().Append(A(1f, 0.5f)).Append(A(2f, 0.5f));
        // The gap takes 0.5 s, the inner sequence 1 s, and the last tween 1.5 s with its delay, 3
        // s together. At 2 s the delay has just run out, so B has not moved yet.
        var outer = Tweens.Sequence().AppendInterval(0.5f).Append(inner).Append(B(1f, 1f).SetDelay(0.5f));
        Assert.Equal(3f, outer.Duration);
        _host.Step(1f);
        Assert.Equal(1f, _a, 4);
        _host.Step(1f);
        Assert.Equal(2f, _a, 4);
        Assert.Equal(0f, _b);
        _host.Step(1f);
        Assert.Equal(1f, _b, 4);
    }

    [Fact]
    public void Looping_sequences_restart_their_children_and_yoyo_plays_back()
    {
        int begins = 0;
        Tweens.Sequence().AppendCallback(() => begins++).Append(A(1f, 1f)).SetLoops(3);
        // Half a second into the second pass, the child is back at its own start and the callback
        // has fired twice.
        _host.Step(1.5f);
        Assert.Equal(0.5f, _a, 4);
        Assert.Equal(2, begins);
        // The step runs past the end at 3 s; the surplus starts no fourth pass.
        _host.Step(2f);
        Assert.Equal(1f, _a);
        Assert.Equal(3, begins);

        Tweens.Sequence().Append(B(1f, 1f)).SetLoops(2, LoopType.Yoyo);
        _host.Step(1.5f);
        Assert.Equal(0.5f, _b, 4);
        _host.Step(0.5f);
        Assert.Equal(0f, _b);
    }

    [Fact]
    public void Complete_and_kill_of_a_sequence()
    {
        bool innerDone = false;
        var s = Tweens.Sequence().Append(A(1f, 1f).OnComplete(() => innerDone = true)).Append(B(2f, 1f));
        _host.Step(0.25f);
        // Completing also covers B, which the play head had not reached, and runs the completion
        // callbacks of the children.
        s.Kill(complete: true);
        Assert.Equal((1f, 2f), (_a, _b));
        Assert.True(innerDone);

        var t = A(5f, 1f);
        var killed = Tweens.Sequence().Append(t);
        // Without completing, the kill takes the child along and leaves the field at 1.
        killed.Kill();
        Assert.False(t.IsActive);
        _host.Step(1f);
        Assert.Equal(1f, _a);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void A_tween_can_join_one_sequence_only()
    {
        var t = A(1f, 1f);
        Tweens.Sequence().Append(t);
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(t));
    }
}
