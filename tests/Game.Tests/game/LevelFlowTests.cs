/*
 * Tests the single steps of a level on the headless game screen: the combo picture, the placing
 * and winning of the cup, the passage from one level to the next, and the big-cash screen that
 * opens by itself. Each test builds its own LevelFlowHost, sets stored values or paints the board
 * in chosen colours, taps, and steps frames until the awaited state comes. Stored values that
 * decide how a board is dressed must be set before PlayNext, and those that matter to the opening
 * screen go into the host's before callback.
 */
using System.Numerics;
using Blokari.Core;
using Blokari.Engine.Animation;
using Blokari.Game.Tests.util;
using Blokari.Protocol;
using Vexel;
using Vexel.Config;
using Vexel.UI;

namespace Blokari.Game.Tests.game;

[Collection(MainThreadCollection.Name)]
public sealed class LevelFlowTests
{
    [Theory]
    [InlineData(2, null)]
    [InlineData(4, null)]
    [InlineData(5, "combo_good")]
    [InlineData(6, "combo_great")]
    [InlineData(9, "combo_unbelievable")]
    [InlineData(40, "combo_unbelievable")]
    public void Combo_picture_follows_the_group_size(int groupSize, string? picture)
    {
        using var host = new LevelFlowHost();
        var combo = host.Board.comboItem!;
        Assert.False(combo.imgCombo.gameObject.activeSelf);
        int finished = 0;
        // For groups under five the callback runs inside Play itself, which is why the count is
        // already 1 with no frame stepped.
        combo.Play(groupSize, () => finished++);
        if (picture is null)
        {
            Assert.Equal(1, finished);
            Assert.False(combo.imgCombo.gameObject.activeSelf);
            return;
        }
        Assert.Equal(0, finished);
        Assert.True(combo.imgCombo.gameObject.activeSelf);
        Assert.Equal(picture, combo.imgCombo.sprite!.name);
        Assert.Equal(new Vector2(640, 240), combo.imgCombo.transform.sizeDelta);
        host.Host.Advance(0.5f);
        Assert.InRange(combo.imgCombo.transform.localScale.X, 1.45f, 1.5f);
        float took = host.StepUntil(() => finished > 0, 2f, "the combo's end");
        // Half a second was advanced before the measuring began, so the rest of the fade is
        // expected, give or take two frames because time moves in whole frames.
        Assert.InRange(took, ScaleItem.FadeSeconds - 0.5f - 2 * LevelFlowHost.Frame, ScaleItem.FadeSeconds - 0.5f + 2 * LevelFlowHost.Frame);
        Assert.False(combo.imgCombo.gameObject.activeSelf);
    }

    [Fact]
    public void A_tap_on_a_group_of_five_shows_the_combo_and_the_level_waits_for_it()
    {
        using var host = new LevelFlowHost();
        var colors = LevelFlowHost.Filled(BoardRules.Empty);
        // These five blocks in row 9 are the whole board, so one tap both earns a combo and ends
        // the level.
        for (int x = 0; x < 5; x++) colors[BoardRules.CellIndex(x, 9)] = 0;
        host.SetBoard(colors);
        host.Tap(0, 9);
        Assert.False(host.Board.comboAnimFinish);
        Assert.True(host.Board.comboItem!.imgCombo.gameObject.activeSelf);
        // The board is cleared well before the combo has played; the finish display waits for it.
        host.StepUntil(() => host.Masked, 2f, "the level end");
        Assert.False(host.Board.levelFinishItem!.imgCombo.gameObject.activeSelf);
        host.StepUntil(() => host.Board.comboAnimFinish, 2f, "the combo's end");
        // The level end polls the flag, so it needs one more frame to react to it.
        host.Host.Step();
        Assert.True(host.Board.levelFinishItem!.imgCombo.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true, 0, 1, 0, true)]     // no stored cup level: the first level dressed gets one
    [InlineData(true, 6, 1, 0, true)]     // due: 6 − 1 = 5
    [InlineData(true, 6, 2, 0, false)]    // the due level has passed
    [InlineData(true, 0, 1, 47, true)]
    [InlineData(true, 0, 1, 48, false)]   // 48 = cup maximum 50 − 2
    [InlineData(false, 0, 1, 0, false)]   // no reward economy, no cup
    public void Cup_decision_with_a_distance_of_five(bool economy, int storedCupLevel, int level, int cups, bool placed)
    {
        using var host = new LevelFlowHost(economy: economy);
        // The rows above are worked out for a distance of 5 and a maximum of 50; another
        // configuration fails here first, with a clear cause.
        Assert.Equal(5, ProductManager.Config.bigCashRewardCupLevelDt);
        Assert.Equal(50, ProductManager.Config.bigCashRewardCupMax);
        GameData.Prefs!.nextGetCupLevel = storedCupLevel;
        GameData.Prefs.nextLevel = level;
        GameData.Cup = cups;
        // The constructor has already dressed a board from other values, so the decision is taken
        // anew with the ones just stored.
        host.View.PlayNext();
        host.Host.StepFrames(2);
        var cup = host.Board.cupItem;
        Assert.Equal(placed, cup is not null);
        if (cup is null) return;
        Assert.Equal(CupItem.ObjectName, cup.name);
        Assert.Same(host.Board.cupLayer, cup.transform.parent);
        Assert.Equal(9, cup.bindInfos.Count);
        var first = cup.bindInfos[0].info;
        // The cup's cells are listed column by column: entry 5 is i 1, j 2, one column right of
        // the first cell and two rows on.
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                Assert.Same(host.Cell(first.posX + i, first.posY + j), cup.bindInfos[i * 3 + j]);
        // A corner of at most 6 means that the cup reaches index 8 at the furthest on either axis.
        Assert.InRange(first.posX, 0, 6);
        Assert.InRange(first.posY, 0, 6);
        // Placed on its top-left cell, it covers the centre of the nine.
        var centre = host.Cell(first.posX + 1, first.posY + 1).transform.position;
        Assert.True(Vector3.Distance(centre, cup.effRoot.position) < 0.5f);
        Assert.Equal(CupAnimations.Hide, Anim(cup).CurrentStateName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Cup_plays_outline_when_partly_cleared_and_is_won_when_all_nine_are_cleared(bool partlyFirst)
    {
        using var host = new LevelFlowHost(economy: true);
        GameData.Prefs!.nextGetCupLevel = 0;
        GameData.Cup = 0;
        host.View.PlayNext();
        host.StepUntil(() => host.Board.cupItem is not null && !host.Board.AnyBlockMoving(), 3f, "the cup");
        var cup = host.Board.cupItem!;
        int cx = cup.bindInfos[0].info.posX, cy = cup.bindInfos[0].info.posY;
        int level = GameData.NextLevel;
        var icon = host.View.barBigCashIcon!;

        // First only the cup's left column is cleared (three of nine cells, nothing above to fall in) …
        var colors = LevelFlowHost.Filled(1);
        if (partlyFirst)
        {
            // The column is painted from row 0 down to the cup's last row. With cy 4 that is rows
            // 0 to 6, one group of seven in a board of colour 1.
            for (int y = 0; y <= cy + 2; y++) colors[BoardRules.CellIndex(cx, y)] = 0;
            host.SetBoard(colors);
            host.Tap(cx, 0);
            host.StepUntil(() => Anim(cup).CurrentStateName == CupAnimations.Outline, 3f, "the outline");
            Assert.Same(cup, host.Board.cupItem);
            Assert.Equal(0, GameData.Cup);
            // The outline starts while blocks are still being cleared, so the board must be idle
            // before it is painted again.
            host.StepUntil(() => !host.Board.IsWaitingForBlocks && !host.Masked, 3f, "the settled board");
            host.StepUntil(() => Anim(cup).CurrentStateName == CupAnimations.Hide, 1f, "the outline's end");
            // The cleared column is kept empty in the array, or the next SetBoard would put blocks
            // back on it.
            for (int y = 0; y <= cy + 2; y++) colors[BoardRules.CellIndex(cx, y)] = BoardRules.Empty;
        }
        else
            for (int y = 0; y <= cy + 2; y++) colors[BoardRules.CellIndex(cx, y)] = 0;

        // … then the other two columns (or all three at once).
        for (int y = 0; y <= cy + 2; y++)
            colors[BoardRules.CellIndex(cx + 1, y)] = colors[BoardRules.CellIndex(cx + 2, y)] = 0;
        host.SetBoard(colors);
        // The painted columns touch, so a tap at the top of the middle one takes them all, two or
        // three as the case may be.
        host.Tap(cx + 1, 0);
        host.StepUntil(() => host.Masked, 3f, "the cup's mask");
        Assert.Same(host.View.transform, cup.effRoot.parent);
        // While the cup flies, a tap on a group of the board reaches nothing.
        host.Host.StepFrames(2);
        var before = host.Board.SnapshotColors().ToArray();
        // Sent through the host's input and not through OnBlockClick, since a direct call would
        // bypass the mask under test.
        host.Host.Tap(host.Cell(9, 9).transform);
        host.Host.Step();
        Assert.Equal(before, host.Board.SnapshotColors().ToArray());
        host.StepUntil(() => GameData.Cup == 1, 5f, "the won cup");
        // A win at level 1 stores 11, which at a distance of five makes level 6 the next to get a
        // cup.
        Assert.Equal(level + 10, GameData.Prefs.nextGetCupLevel);
        Assert.True(Vector3.Distance(cup.effRoot.position, new Vector3(icon.TransformPoint(icon.rect.center), 0)) < 1f);
        host.Host.StepFrames(2);
        Assert.Null(host.Board.cupItem);
        Assert.False(host.Masked);
        // The variable still holds its reference, so this asks the object's own conversion to
        // bool, not whether it is null.
        Assert.False(cup);
    }

    [Fact]
    public void After_a_won_cup_at_level_1_the_next_is_placed_at_level_6()
    {
        using var host = new LevelFlowHost(economy: true);
        GameData.Prefs!.nextGetCupLevel = 11; // as stored by a cup won at level 1
        var placedAt = new List<int>();
        for (int level = 2; level <= 7; level++)
        {
            GameData.Prefs.nextLevel = level;
            host.View.PlayNext();
            host.Host.StepFrames(2);
            if (host.Board.cupItem is not null) placedAt.Add(level);
        }
        // 11 − 5 = 6: the levels before it are too early, and at level 7 the due level has passed.
        Assert.Equal([6], placedAt);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Level_7_finishes_and_level_8_starts(bool economy)
    {
        int passNormal = 0, levelFinish = 0, levelUpdate = 0;
        Action<object?> onPassNormal = _ => passNormal++, onFinish = _ => levelFinish++, onUpdate = _ => levelUpdate++;
        using var host = new LevelFlowHost(economy: economy, before: () =>
        {
            GameData.Cup = 48; // no cup on these boards
            // With the economy on, a reward is pretended to be showing, which holds up the level
            // end until the test clears the flag.
            SpriteManager.Instance!.isShowingReward = economy;
            // The interstitial cannot show (no ad manager); the packet that follows is paid at once.
            Message.AddListener(MsgType.ON_TRIGGER_RED, p => ((MsgTriggerRed)p!).OnRewardFinish?.Invoke(true));
            Message.AddListener(MsgType.PASS_NORMAL_LEVEL, onPassNormal);
            Message.AddListener(MsgType.LEVEL_FINISH, onFinish);
            Message.AddListener(MsgType.LEVEL_UPDATE, onUpdate);
        });
        GameData.Prefs!.nextLevel = 7;
        // The screen was made for an earlier level, so the label has to be refreshed after the
        // stored level is changed.
        host.View.UpdateText();
        Assert.Equal("Level 7", host.View.CurrentLevelText.label!.text);
        // A board of one colour is a single group, so one tap clears it.
        host.SetBoard(LevelFlowHost.Filled(0));
        // Drops the events of the start-up, so that the list compared below holds just this
        // passage.
        AnalyticsRecorder.Clear();

        host.Tap(0, 0);
        host.StepUntil(() => host.Board.IsLevelEnding && !host.Board.AnyBlockMoving(), 3f, "the cleared board");
        host.Host.StepFrames(10);
        // While a reward shows, the level end waits before masking the board.
        Assert.Equal(economy, !host.Masked);
        SpriteManager.Instance!.isShowingReward = false;
        host.StepUntil(() => host.Masked, 1f, "the mask");
        host.StepUntil(() => host.Events.Exists(e => e.Name == "Level_Start"), 4f, "the next level");

        Assert.Equal([("Level_Finish", "7"), ("Level_Start", "8")], host.Events);
        Assert.Equal(8, GameData.NextLevel);
        Assert.Equal("Level 8", host.View.CurrentLevelText.label!.text);
        Assert.Equal((1, 1), (levelFinish, levelUpdate));
        Assert.Equal(economy ? [COIN_FROM.过关红包] : [], host.Triggers);
        // Both counters move for a level passed with the economy and stay at zero without it.
        Assert.Equal(economy ? (1, 1) : (0, 0), (passNormal, Vexel.Ads.AdManager.Instance.passLevelCnt));
        Assert.False(host.Masked);
        Assert.NotEqual(0, host.Board.GetBlockGroup().Count);
    }

    [Theory]
    [InlineData(false, 2, true, false, true)]
    [InlineData(false, 1, true, false, false)]   // never on the first start
    [InlineData(false, 2, false, false, false)]  // not without the reward economy
    [InlineData(false, 2, true, true, false)]    // once per local day
    [InlineData(true, 2, true, false, false)]    // never right after the tutorial
    public void Big_cash_screen_opens_by_itself_at_most_once_a_day(bool newcomer, int starts, bool economy, bool openedToday, bool opens)
    {
        using var host = new LevelFlowHost(guideFinished: !newcomer, economy: economy, before: () =>
        {
            // Set before the screen is pushed, because the start count and the day's flag decide
            // whether it opens the big-cash screen.
            GameData.Prefs!.startAppCnt = starts;
            if (openedToday) GameData.TodayHasAutoOpenBigCash = true;
        });
        if (newcomer)
        {
            Assert.Empty(host.Triggers);
            // The newcomer's packet is triggered by this tap and not by the opening of the screen,
            // hence the empty list before it.
            host.Tap(0, 0);
        }
        // Waits well past the opening, so that a screen opening late would also be caught in the
        // rows that expect none.
        host.Host.StepFrames(120);
        Assert.Equal(opens, ContextManager.Instance.IsContentUI<BigCashContext>());
        // The flag is set by an automatic opening or was set beforehand; a refused opening must
        // leave it unset.
        Assert.Equal(opens || openedToday, GameData.TodayHasAutoOpenBigCash);
        Assert.Equal(newcomer ? [COIN_FROM.新手红包] : [], host.Triggers);
    }

    private static Animator Anim(CupItem cup) => cup.effRoot.gameObject.GetComponent<Animator>()!;
}
