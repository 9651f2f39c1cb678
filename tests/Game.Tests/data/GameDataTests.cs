/*
 * Tests the player's record in GameData together with the preferences store beneath it: first
 * start, saving, damaged data, item counts, daily resets, sign-in, the lucky wheel and change
 * messages. Start simulates launching the game on the same data directory, so calling it again
 * inside a test shows what really reached the file. The manual clock decides which local day it
 * is, and Listen collects messages in _heard in the order they were sent. The record and the
 * message listeners are static, so every test begins from the reset in Start.
 */
using Blokari.Engine.Platform;
using Blokari.Game.Tests.util;
using UtilTool.Runtime;
using Vexel;
using Vexel.Config;
using Vexel.Prefs;

namespace Blokari.Game.Tests.data;

[Collection(MainThreadCollection.Name)]
public sealed class GameDataTests : IDisposable
{
    private readonly MainThread _main;
    /// <summary>
    /// 09:00 UTC with a fixed offset of +8, so a test begins at 17:00 local time on 1 May and the
    /// local day changes at 16:00 UTC.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTime(2024, 5, 1, 9, 0, 0), ManualClock.Fixed(8));
    private readonly List<(string Key, object? Payload)> _heard = new();

    public GameDataTests()
    {
        MainThread.ConfigureAes();
        _main = new MainThread();
        Start();
    }

    public void Dispose() => _main.Dispose();

    /// <summary>A start of the game on the data directory: statics fresh, store and game data initialised.</summary>
    private void Start()
    {
        // The order matters. The reset comes first because it would undo the later steps, the
        // clock must be in place before anything reads the time, and the store has to be
        // initialised before GameData.Init, which otherwise leaves Prefs null.
        ProcessStatics.ResetForTests();
        TimeUtil.Clock = _clock;
        Loom.Initialize();
        PrefsHelper.Init();
        PrefsManager.inst.Initialize();
        GameData.Init();
    }

    /// <summary>
    /// The enum member's name is kept as text because a test may listen to keys of both ItemType
    /// and MsgType.
    /// </summary>
    private void Listen<TEnum>(TEnum key) where TEnum : struct, Enum
        => Message.AddListener(key, p => _heard.Add((key.ToString(), p)));

    private void SetLocal(int month, int day, int hour = 10) => _clock.SetLocal(new DateTime(2024, month, day, hour, 0, 0));

    [Fact]
    public void A_first_start_makes_a_new_record_that_reaches_the_file_with_the_next_save()
    {
        var prefs = GameData.Prefs!;
        Assert.Equal((1, 3, 1, false, 1), (GameData.NextLevel, GameData.GetItemCnt(ItemType.Magnetic), prefs.startAppCnt, GameData.HasFinishGuide, prefs.version));
        Assert.InRange(GameData.GetUserTag(), 0, 8);
        Assert.Equal(TimeUtil.GetTimeStampByUtcNow(), prefs.lastLoginTime);
        Assert.True(_main.Logged(LogLevel.Debug, "GameData HandleConfig"));
        // A fresh PrefsManager looks at the file and not at the live store: the new record exists
        // only in memory until SaveData.
        Assert.False(new PrefsManager(_main.DataDirectory).HasKey("user_GamePrefs"));

        GameData.SaveData(true);
        int tag = GameData.GetUserTag();
        Start();
        // The start count went from 1 to 2 while the user tag stayed the same, so the record was
        // loaded and not made anew.
        Assert.Equal((2, tag, 1), (GameData.Prefs!.startAppCnt, GameData.GetUserTag(), GameData.Prefs.version));
    }

    [Fact]
    public void The_record_round_trips_through_the_preferences_file()
    {
        GameData.NextLevel = 17;
        GameData.SetItemCnt(ItemType.Cash, 1234);
        var prefs = GameData.Prefs!;
        prefs.redrawName = "Nguyễn Văn A";
        prefs.todaySignin.dayIndex = 6;
        prefs.AttributionFlag = 2;
        GameData.IsShowCoin = true;
        GameData.TodayOpenRedCnt = 4;
        GameData.HasFinishGuide = false; // any value marks the tutorial finished

        // There is no SaveData call before this restart, so the property setters must have written
        // the record, including the fields set directly on prefs.
        Start();
        prefs = GameData.Prefs!;
        Assert.Equal((17, 1234, 3, true, true), (GameData.NextLevel, GameData.Cash, GameData.GetItemCnt(ItemType.Magnetic), GameData.HasFinishGuide, GameData.IsShowCoin));
        Assert.Equal(("Nguyễn Văn A", 6, 2), (prefs.redrawName, prefs.todaySignin.dayIndex, prefs.AttributionFlag));
        Assert.Equal(4, GameData.TodayOpenRedCnt);
        Assert.Equal(2, prefs.startAppCnt);
    }

    [Fact]
    public void Game_data_waits_for_the_store()
    {
        _main.Faults.Expect("请等待 PrefsManager 完成初始化.");
        // After this reset the store is not initialised, so reading Prefs logs the error and gives
        // null. Saving and reading counts must cope with that without throwing.
        ProcessStatics.ResetForTests();
        Assert.Null(GameData.Prefs);
        Assert.False(GameData.hasInit);
        Assert.True(_main.Logged(LogLevel.Error, "请等待 PrefsManager 完成初始化."));
        GameData.SaveData(true); // does nothing
        Assert.Equal(0, GameData.Cash);
    }

    [Fact]
    public void An_unreadable_record_is_replaced_but_kept_in_the_store()
    {
        _main.Faults.Expect("GameData: the stored record cannot be read");
        _main.Faults.Expect("GetValue<T:PrefsInfo>  error");
        // This text is broken twice over: the level is a word and the closing brace is missing.
        PrefsManager.inst.SetString("user_GamePrefs", "{\"nextLevel\": \"forty\"");
        PrefsManager.inst.ManualySave();
        ProcessStatics.ResetForTests();
        TimeUtil.Clock = _clock;
        PrefsHelper.Init();
        PrefsManager.inst.Initialize();
        GameData.Init();

        Assert.Equal(1, GameData.NextLevel);
        // The damaged text is kept word for word under a key that ends in the UTC time of the
        // manual clock, 09:00:00 on 1 May. The level above is back at 1, so play goes on with a
        // new record.
        Assert.Equal("{\"nextLevel\": \"forty\"", PrefsManager.inst.GetString("user_GamePrefs.corrupt-20240501T090000Z", ""));
        Assert.True(_main.Logged(LogLevel.Error, "GameData: the stored record cannot be read"));
    }

    [Fact]
    public void Counts_never_go_below_zero_and_absent_types_are_only_added_for_a_gain()
    {
        Listen(ItemType.Cash);
        // Setting an absent type to 0 must not create an entry; reading it gives 0 either way.
        GameData.SetItemCnt(ItemType.Cup, 0);
        Assert.False(GameData.Prefs!.itemLists.ContainsKey((int)ItemType.Cup));
        Assert.Equal(0, GameData.Cup);

        GameData.SetItemCnt(ItemType.Cash, 3);
        // 3 - 5 would be -2 and is held at 0. The message still carries the requested change of -5
        // and the old count of 3, so a listener that adds the two does not get the new count.
        GameData.ChangeItemCnt(ItemType.Cash, -5, true);
        Assert.Equal(0, GameData.Cash);
        var change = Assert.IsType<ItemChange>(Assert.Single(_heard).Payload);
        Assert.Equal((ItemType.Cash, -5f, 3f, true), (change.itemType, change.addValue, change.oldValue, change.isPopup));

        Assert.Equal(0, GameData._ChangeItemCnt(ItemType.RedPack, 10, true));
        Assert.False(GameData.Prefs.itemLists.ContainsKey((int)ItemType.RedPack));
        // Only 3 are held, so using 4 fails and takes nothing, which is why using 3 succeeds
        // afterwards.
        Assert.False(GameData.UseItem(ItemType.Magnetic, 4));
        Assert.True(GameData.UseItem(ItemType.Magnetic, 3));
        Assert.Equal(0, GameData.GetItemCnt(ItemType.Magnetic));
        Start(); // the change was written to the file
        Assert.Equal((0, 0), (GameData.GetItemCnt(ItemType.Magnetic), GameData.Cash));
    }

    [Fact]
    public void A_batch_change_announces_each_item_and_then_all_of_them_on_ITEM_CHANGE()
    {
        Listen(ItemType.Coin);
        Listen(ItemType.Cup);
        Listen(MsgType.ITEM_CHANGE);
        MsgItemUpdate.Send(5, 1, ItemType.Coin, false); // leaves single-item fields behind
        _heard.Clear();

        // Amounts are floats but counts are whole numbers: 2.9 cups count as 2, cut off and not
        // rounded.
        GameData.ChangeItemCnt(new Dictionary<ItemType, float> { [ItemType.Cup] = 2.9f, [ItemType.Coin] = 10 }, isPopup: true);

        Assert.Equal(["Cup", "Coin", "ITEM_CHANGE"], _heard.Select(h => h.Key));
        var msg = Assert.IsType<MsgItemUpdate>(_heard[2].Payload);
        // The message is one shared object that is refilled on each send, so a listener that keeps
        // it will see later contents. That is why the single-item fields left by the earlier Send
        // have to be back at their empty values here.
        Assert.Same(MsgItemUpdate.inst, msg);
        Assert.Equal((0, 0, ItemType.NONE, true), (msg.addValue, msg.oldValue, msg.itemType, msg.isPopup));
        Assert.Equal([ItemType.Cup, ItemType.Coin], msg.items.Select(i => i.itemType));
        Assert.Equal((2, 10), (GameData.Cup, GameData.GetItemCnt(ItemType.Coin)));

        // The opposite direction: a single-item send must empty the list left by the batch.
        MsgItemUpdate.Send(3, 7, ItemType.Cash, false);
        Assert.Equal((3, 7, ItemType.Cash, false, 0), (msg.addValue, msg.oldValue, msg.itemType, msg.isPopup, msg.items.Length));

        _heard.Clear();
        // Assigning the property announces ITEM_CHANGE with a null payload, so listeners cannot
        // count on receiving a MsgItemUpdate.
        GameData.Cash = 9;
        Assert.Equal(("ITEM_CHANGE", (object?)null), Assert.Single(_heard));
    }

    [Fact]
    public void A_daily_counter_starts_afresh_on_the_first_read_of_a_new_local_day()
    {
        // This read matters: it ties the counter to 1 May. Without it the first read on the next
        // day would not reset the value, as the following test shows.
        Assert.Equal(0, GameData.TodayOpenRedCnt);
        GameData.TodayOpenRedCnt = 3;
        Assert.Equal(3, GameData.TodayOpenRedCnt);

        _clock.UtcNow = new DateTime(2024, 5, 1, 16, 30, 0, DateTimeKind.Utc); // 00:30 on 05-02 at UTC+8
        Assert.Equal(0, GameData.TodayOpenRedCnt);
        GameData.TodayOpenRedCnt = 1;
        // Still 2 May in local time, so the value written after midnight stays.
        SetLocal(5, 2, hour: 23);
        Assert.Equal(1, GameData.TodayOpenRedCnt);
    }

    [Fact]
    public void A_daily_key_that_was_only_written_is_not_reset_by_its_first_read()
    {
        GameData.TodayHasAutoOpenBigCash = true;
        SetLocal(5, 3);
        // Writing alone records no day, so the first read, two days later, returns the value and
        // ties it to 3 May. The read on 4 May then finds a new day and resets it.
        Assert.True(GameData.TodayHasAutoOpenBigCash);
        SetLocal(5, 4);
        Assert.False(GameData.TodayHasAutoOpenBigCash);
    }

    [Fact]
    public void The_sign_in_cycle_moves_once_per_new_day_and_wraps_after_fourteen()
    {
        Listen(MsgType.RED_DOT_CHANGE);
        var signin = GameData.todaySignIn!;
        Assert.Equal(1, signin.NowDay);
        GameData.TodaySignIn();
        GameData.TodaySignIn();
        // Two sign-ins on the same day give one message, so the repeat has no effect.
        Assert.Equal(("RED_DOT_CHANGE", (object?)MsgSubType.RED_DOT_SIGN), Assert.Single(_heard));
        Assert.False(GameData.TodayCanGetSignIn());

        // 13 is the last index: the next step would be 14 and wraps to 0. The second CheckToday
        // falls on the same day and must not move it again.
        signin.dayIndex = 13;
        SetLocal(5, 9); // a week away counts as one day
        GameData.CheckToday();
        GameData.CheckToday();
        Assert.Equal((0, 9, true), (signin.dayIndex, signin.NowDay, GameData.TodayCanGetSignIn()));
        SetLocal(5, 10);
        GameData.CheckToday();
        Assert.Equal(1, signin.dayIndex);
    }

    [Fact]
    public void The_lucky_wheel_refills_on_a_new_day_and_a_spin_is_saved_and_announced()
    {
        Listen(MsgType.RED_DOT_CHANGE);
        int max = ProductManager.Config.maxTurntableCount;
        Assert.Equal(max, GameData.TodayLuckyCount);
        GameData.TodayLuckyCount = max - 1;
        Assert.Equal(("RED_DOT_CHANGE", (object?)null), Assert.Single(_heard));

        // The restart without SaveData shows that the setter saved the spin; only the new day
        // below restores the maximum.
        Start();
        Assert.Equal(max - 1, GameData.TodayLuckyCount);
        SetLocal(5, 2);
        Assert.Equal(max, GameData.TodayLuckyCount);
    }

    [Fact]
    public void The_next_cup_level_follows_the_level_until_one_is_stored()
    {
        GameData.NextLevel = 12;
        Assert.Equal(12 + ProductManager.Config.bigCashRewardCupLevelDt, GameData.NextGetCupLevel);
        GameData.NextGetCupLevel = 30;
        // With 30 stored, moving to another level no longer changes the result, whereas before it
        // was the level plus the configured distance.
        GameData.NextLevel = 13;
        Assert.Equal(30, GameData.NextGetCupLevel);
    }

    [Fact]
    public void More_than_24_hours_means_at_least_a_second_past_a_day_since_the_first_start()
    {
        var first = GameData.AppFirstOpenTime;
        // 09:00 UTC read as local time at +8.
        Assert.Equal(new DateTime(2024, 5, 1, 17, 0, 0), first);
        _clock.Advance(TimeSpan.FromHours(24));
        // The restart a day later must keep the first opening time and not replace it with the
        // current one. Exactly 24 hours is not yet more than 24; one second later it is.
        Start();
        Assert.Equal(first, GameData.AppFirstOpenTime);
        Assert.False(GameData.LoginMoreThan24hs());
        _clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(GameData.LoginMoreThan24hs());
    }

    [Fact]
    public void Showing_coins_is_announced_and_prefixed_values_go_under_user_()
    {
        Listen(MsgType.ShowCoinStatus);
        GameData.IsShowCoin = true;
        Assert.Equal(("ShowCoinStatus", (object?)true), Assert.Single(_heard));

        GameData.SetValue(PrefsKeys.KEY_HAS_RATED, true);
        // The stored key is "user_" followed by the enum member's name, and true is stored as the
        // integer 1. GetValue adds the same prefix and turns the number back into a bool.
        Assert.Equal(1, PrefsManager.inst.GetInt("user_KEY_HAS_RATED", 0));
        Assert.True(GameData.GetValue(PrefsKeys.KEY_HAS_RATED, false));
    }
}
