/*
 * Follows the piggy bank from empty, with no dot on its button, to savings collected onto the
 * balance. Both tests first take the newcomer packet, then compare the screen with the newest
 * accounts row in the services' database. The empty case restarts within one Journey. The savings
 * case ends its first Journey, copies the data folder and opens a second Journey on the copy, with
 * the same Settings so that the savings are released at that login.
 */
using Blokari.Engine.Input;
using Blokari.Game.Tests.util;

namespace Blokari.Game.Tests.journeys;

/// <summary>A player's savings in the piggy bank: seen on the day they are made, collected at the next start.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class PiggyBankJourney
{
    /// <summary>Half of the newcomer packet is saved, and savings are collectable at the next login.</summary>
    private static readonly Dictionary<string, string?> Settings = new()
    {
        ["Reward:Sources:新手红包:BankShare"] = "0.5",
        ["Reward:Bank:ReleaseAfterDays"] = "0",
    };

    [Fact]
    public void An_empty_bank_shows_no_dot()
    {
        using var journey = new Journey();
        FirstStart.ToTheGameWithTheNewcomerCoins(journey);
        journey.WaitForText("$ 0.8", 10f, within: "GameView/RedButton");
        Assert.Equal(0L, journey.Services.Scalar<long>("SELECT bank FROM accounts ORDER BY id DESC LIMIT 1"));
        Assert.True(journey.Screen.ShowsView("GameView/btnPig"), "the piggy bank's button is not shown");
        Assert.False(journey.Screen.ShowsView("GameView/btnPig/redDot"), "the piggy bank's dot shows over an empty bank");

        // Set before the restart so that the second start finds the same player, whose bank is
        // still empty.
        journey.KeepsProfile = true;
        journey.Restart();
        journey.WaitFor(() => journey.Screen.ShowsView("GameView/btnPig"), 60f, "the piggy bank's button after the restart");
        CloseTheDailyBigCash(journey);
        Assert.False(journey.Screen.ShowsView("GameView/btnPig/redDot"), "the piggy bank's dot shows over an empty bank after a restart");
    }

    [Fact]
    public void The_newcomer_packet_saves_into_the_bank_and_the_next_start_collects_it_onto_the_balance()
    {
        // A unique path that does not exist yet; CopyDirectory creates it, and the finally block
        // removes it whether or not the test passes.
        string profile = Path.Combine(Path.GetTempPath(), "blokari-piggy-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new Journey(Settings))
            {
                FirstStart.ToTheGameWithTheNewcomerCoins(first);
                first.WaitForText("$ 0.8", 10f, within: "GameView/RedButton");

                // Today's saving shows in the bank; it is collectable from the next login.
                first.TapView("GameView/btnPig");
                // With a share of 0.5, the saving is half of the 8000 coins shown as $ 0.8: 4000
                // coins, or $ 0.4. It comes on top of the balance, which stays at $ 0.8.
                first.WaitForText(first.Say("txt_piggy_today", "val", "$ 0.4"), 10f, within: "RedPigView");
                // The collectable amount is still zero although the database already holds 4000,
                // since savings made today wait for the next login.
                Assert.Equal("$ 0", first.TextOf("RedPigView/txtBank"));
                Assert.Equal(4000L, first.Services.Scalar<long>("SELECT bank FROM accounts ORDER BY id DESC LIMIT 1"));
                first.TapView("RedPigView/btnClose");
                first.WaitFor(() => !first.Screen.ShowsView("RedPigView"), 5f, "the bank closed");

                first.Press(Key.Escape);
                first.WaitForText(first.Say("BTN_EXIT_YES"), 10f).Tap();
                first.Wait(1f);
                // Copied after Quit and a second's wait, so the saved files are on disk, and
                // before the first Journey is disposed at the end of this block.
                CopyDirectory(first.DataDirectory, profile);
            }

            using var again = new Journey(Settings, profile);
            // The dot is the sign that savings can be collected now, so it must come up without
            // the bank being opened.
            again.WaitFor(() => again.Screen.ShowsView("GameView/btnPig/redDot"), 60f, "the piggy bank's dot");
            CloseTheDailyBigCash(again);
            again.TapView("GameView/btnPig");
            again.WaitForView("RedPigView", 10f);
            Assert.Equal("$ 0.4", again.TextOf("RedPigView/txtBank"));
            // The main ad card, loaded at the start, below the bank.
            again.WaitForView("AdSurface/InlineAd", 5f);
            again.TapText(again.Say("txt_piggy_collect"), within: "RedPigView");
            again.WaitForText(again.Say("BTN_CLAIM"), 30f, within: "GetRewardDialog");
            Assert.Equal("+4000", again.TextOf("GetRewardDialog/txtCoin").Replace(",", ""));
            again.TapText(again.Say("BTN_CLAIM"), within: "GetRewardDialog");
            // $ 0.8 kept from the first run plus the collected $ 0.4, matching the 12000 coins
            // checked below.
            again.WaitForText("$ 1.2", 10f, within: "GameView/RedButton");

            Assert.Equal(0L, again.Services.Scalar<long>("SELECT bank FROM accounts ORDER BY id DESC LIMIT 1"));
            Assert.Equal(12000L, again.Services.Scalar<long>("SELECT coins FROM accounts ORDER BY id DESC LIMIT 1"));
            // Moving coins from bank to balance must leave the ledger's entries and the stored
            // balances in agreement.
            Assert.Equal(0, again.Services.Reconcile().GetProperty("mismatched").GetInt32());
        }
        finally
        {
            try { Directory.Delete(profile, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>A returning player's start may open the big-cash dialog once a day: closed with its button.</summary>
    private static void CloseTheDailyBigCash(Journey journey)
    {
        // The dialog may open a moment after the game screen, so it gets two seconds to appear;
        // when it does not, there is nothing to close and the method returns.
        journey.Wait(2f);
        if (!journey.Screen.ShowsView("BigCashView")) return;
        journey.TapText(journey.Say("LB_YES"), within: "BigCashView");
        journey.WaitFor(() => !journey.Screen.ShowsView("BigCashView"), 5f, "the big-cash dialog closed");
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The path relative to the source keeps subfolders: "a/b.db" under the source becomes
            // "a/b.db" under the target. Its parent folder is created first because File.Copy does
            // not create folders.
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
