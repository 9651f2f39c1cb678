/*
 * Checks which parts of the local progress survive when an account leaves or enters an
 * installation. One test turns the progress into text, forgets it and applies the text again; the
 * other forgets it and looks at what remains. Both work on the static GameData, which is set up
 * afresh for each test.
 */
using Blokari.Engine.Platform;
using Blokari.Game.Tests.util;
using Vexel;
using Vexel.Net;
using Vexel.Prefs;

namespace Blokari.Game.Tests.reward;

/// <summary>What of the local progress travels with a recovered account, and what stays with the installation a moved account left.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class CarriedProgressTests : IDisposable
{
    private readonly MainThread _main;

    /// <summary>
    /// GameData.Init comes last, after the preference stores it follows have been initialised.
    /// </summary>
    public CarriedProgressTests()
    {
        MainThread.ConfigureAes();
        _main = new MainThread();
        ProcessStatics.ResetForTests();
        Loom.Initialize();
        PrefsHelper.Init();
        PrefsManager.inst.Initialize();
        GameData.Init();
    }

    public void Dispose() => _main.Dispose();

    [Fact]
    public void The_level_and_the_sign_in_day_travel_and_a_text_that_is_no_progress_changes_nothing()
    {
        GameData.NextLevel = 12;
        GameData.Prefs!.todaySignin.dayIndex = 5;
        GameData.Prefs.todaySignin.CanGet = false;
        string carried = CarriedProgress.Text()!;

        GameData.ForgetProgress();
        // Forgetting puts the level at 1 and the day at 0, so the 12 and 5 below can come only
        // from the carried text.
        Assert.Equal((1, 0), (GameData.NextLevel, GameData.Prefs!.todaySignin.dayIndex));
        CarriedProgress.Apply(carried);
        Assert.Equal((12, 5, false), (GameData.NextLevel, GameData.Prefs!.todaySignin.dayIndex, GameData.Prefs.todaySignin.CanGet));

        // Broken JSON, valid JSON of the wrong shape, null and empty text must each leave level 12
        // and day 5 alone.
        foreach (string? text in new[] { "{not json", "[1, 2]", null, "" })
        {
            CarriedProgress.Apply(text);
            Assert.Equal((12, 5), (GameData.NextLevel, GameData.Prefs!.todaySignin.dayIndex));
        }
        Assert.True(_main.Logged(LogLevel.Warning, "CarriedProgress: the recovered account's game data is no progress record"));
    }

    [Fact]
    public void A_new_player_on_the_installation_keeps_the_strategy_verdict_and_the_language_choice()
    {
        var prefs = GameData.Prefs!;
        (prefs.IsShowCoin, prefs.IsRealUser, prefs.HasSelectLang, prefs.hasFinishGuide, prefs.nextLevel) = (true, 1, true, true, 9);
        prefs.itemLists[(int)ItemType.Magnetic] = 40;
        GameData.ForgetProgress();
        // Prefs is read again here, not through the reference taken before the forget.
        var fresh = GameData.Prefs!;
        Assert.Equal((true, 1, true), (fresh.IsShowCoin, fresh.IsRealUser, fresh.HasSelectLang));
        // The 40 magnets fall back to 3, the count a new player has.
        Assert.Equal((false, 1, 3), (fresh.hasFinishGuide, fresh.nextLevel, GameData.GetItemCnt(ItemType.Magnetic)));
    }
}
