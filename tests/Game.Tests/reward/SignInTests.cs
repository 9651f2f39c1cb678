/*
 * Drives the sign-in board with a manual clock and checks which position counts as today and
 * whether it can be claimed. Open pushes the board's context and waits for the view, and
 * AssertBoard compares every item, the button and the hint with the expected position. The clock
 * is a static of TimeUtil, so the constructor replaces it and Dispose must put the system clock
 * back. A new day is noticed when the board is opened or when the day change message arrives.
 */
using Blokari.Game.Tests.util;
using UtilTool.Runtime;
using Vexel;
using Vexel.UI;

namespace Blokari.Game.Tests.reward;

/// <summary>The sign-in board over days of the device clock, with rewards inactive (today is then signed without a reward).</summary>
[Collection(MainThreadCollection.Name)]
public sealed class SignInTests : IDisposable
{
    private readonly ManualClock _clock = new(new DateTime(2027, 1, 25, 10, 0, 0, DateTimeKind.Utc));
    private readonly RewardKit _kit;

    public SignInTests()
    {
        // The order matters. The kit initialises GameData on the system clock, so the test's clock
        // is set afterwards, the stored values are wiped and GameData is initialised again.
        _kit = new RewardKit();
        // A first start on the test's clock.
        TimeUtil.Clock = _clock;
        Vexel.Prefs.PrefsManager.inst.DeleteAll();
        GameData.Init();
    }

    public void Dispose()
    {
        _kit.Dispose();
        // Without this, tests that run later in the same process would stay on the frozen clock.
        TimeUtil.Clock = TimeProvider.System;
    }

    private SignInView View => _kit.Dialogs.View<SignInView>(SigninContext.SignInView);

    private SignInView Open()
    {
        ContextManager.PushContext(new SigninContext());
        _kit.Wait(0.5f);
        return View;
    }

    private void AssertBoard(SignInView view, int today, bool claimable)
    {
        var looks = view.Items.Select(i => i.Status).ToList();
        Assert.Equal(GameData.SignInDays, looks.Count);
        for (int d = 0; d < looks.Count; d++)
        {
            // Positions count from 0. With today at 2 and claimable, 0 and 1 are received, 2 is
            // SELF and the rest are not received; once claimed, 2 turns to received as well.
            var expected = d < today ? SignInStatus.RECEIVE : d > today ? SignInStatus.NOT_RECEIVE : claimable ? SignInStatus.SELF : SignInStatus.RECEIVE;
            Assert.True(expected == looks[d], $"day {d + 1} with today {today + 1}: {looks[d]}, expected {expected}");
        }
        Assert.Equal(today, view.selfItem!.day);
        Assert.Equal(claimable, view.getBtn!.enabled);
        // The button is disabled and greyed together, so both must follow claimable.
        Assert.Equal(!claimable, view.getBtn.GetComponent<UIGray>()!.IsGray);
        Assert.Equal(claimable, view.CanGetTextObj!.activeSelf);
    }

    [Fact]
    public void Fifteen_days_over_a_month_end_with_a_missed_day_move_the_cycle_once_per_day_seen_and_wrap()
    {
        // January 25 to February 10 without February 3: fifteen days seen, so the last one is day 1 again.
        var days = Enumerable.Range(0, 17).Select(i => new DateTime(2027, 1, 25).AddDays(i)).Where(d => d != new DateTime(2027, 2, 3)).Take(15).ToList();
        for (int i = 0; i < days.Count; i++)
        {
            _clock.SetLocal(days[i].AddHours(9));
            var view = Open();
            // The position follows the number of days seen, not the calendar: the missed day
            // neither advances nor resets it, and index 14 lands on position 0 again.
            int today = i % GameData.SignInDays;
            AssertBoard(view, today, claimable: true);
            _kit.Dialogs.Tap(view.getBtn!);
            _kit.Wait(0.5f);
            Assert.False(GameData.TodayCanGetSignIn());
            // A claim closes the board by itself, so the next round can open a fresh one.
            Assert.False(_kit.Dialogs.Stack.IsTargetContext<SigninContext>([]));
            if (i == 0)
            {
                // Reopened the same day: the same position, received, and the button greyed out.
                AssertBoard(Open(), today, claimable: false);
                // This board has nothing to claim and was not closed by a tap, so it is popped by
                // hand before the next day.
                ContextManager.Instance.Pop(SigninContext.SignInView);
                _kit.Wait(0.5f);
            }
        }
        // The same date a month later is a new day too.
        _clock.SetLocal(days[^1].AddMonths(1).AddHours(9));
        // Sixteenth day seen, hence position 1. The day of the month equals that of the last
        // claim, so a check on the day number alone would wrongly find it signed.
        AssertBoard(Open(), 1, claimable: true);
    }

    [Fact]
    public void The_day_change_message_redraws_an_open_board_with_today_claimable()
    {
        var view = Open();
        _kit.Dialogs.Tap(view.getBtn!);
        _kit.Wait(0.5f);
        view = Open();
        AssertBoard(view, 0, claimable: false);
        _clock.SetLocal(new DateTime(2027, 1, 26, 0, 0, 5));
        var dots = new List<object?>();
        Message.AddListener(MsgType.RED_DOT_CHANGE, dots.Add);
        Message.Send(MsgType.TOMORROW_COMMING);
        // The view is the one opened before midnight; the message alone must move it to the next
        // position.
        AssertBoard(view, 1, claimable: true);
        // The dot message carries a subtype saying which dot to refresh; OfType passes over other
        // payloads.
        Assert.Contains(MsgSubType.RED_DOT_SIGN, dots.OfType<MsgSubType>());
    }

    [Fact]
    public void The_game_screen_dots_follow_the_spins_left_and_todays_sign_in()
    {
        RedDot Dot(string name)
        {
            var button = new Blokari.Engine.GameObject(_kit.World, name);
            var dot = new Blokari.Engine.GameObject(_kit.World, "redDot");
            dot.transform.SetParent(button.transform, false);
            return dot.AddComponent<RedDot>();
        }
        var wheel = Dot("btnTurntable");
        var signIn = Dot("btnSignIn");
        var holder = new Blokari.Engine.GameObject(_kit.World, "screen");
        // Kept inactive until both dots are assigned, because activating the object is what makes
        // DailyRedDots read them.
        holder.SetActive(false);
        var dots = holder.AddComponent<DailyRedDots>();
        dots.wheelDot = wheel;
        dots.signInDot = signIn;
        holder.SetActive(true);
        Assert.True(wheel.gameObject.activeSelf && signIn.gameObject.activeSelf);

        // Using up the spins and signing in must each switch off a dot at once, without a frame
        // step or a day change.
        GameData.TodayLuckyCount = 0;
        GameData.TodaySignIn();
        Assert.False(wheel.gameObject.activeSelf || signIn.gameObject.activeSelf);

        _clock.SetLocal(new DateTime(2027, 1, 26, 0, 0, 5));
        Message.Send(MsgType.TOMORROW_COMMING);
        // The new day brings back both the spins and the sign-in, so both dots light again.
        Assert.True(wheel.gameObject.activeSelf && signIn.gameObject.activeSelf);
    }
}
