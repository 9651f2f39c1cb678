using Blokari.Engine.Input;
using Blokari.Game.Tests.reward;
using Blokari.Game.Tests.util;
using Blokari.Services.Storage;
using Microsoft.Extensions.DependencyInjection;
using Vexel;

namespace Blokari.Game.Tests.journeys;

/// <summary>
/// The account moves with its recovery code: bound on one installation, taken over on a second (two profiles, one
/// reward server), and the first told at its next start that it goes on as a new player.
/// </summary>
[Collection(MainThreadCollection.Name)]
public sealed class AccountRecoveryJourney(RecoveryServices services) : IClassFixture<RecoveryServices>, IDisposable
{
    private readonly string _first = Directory.CreateTempSubdirectory("blokari-install-one-").FullName;
    private readonly string _second = Directory.CreateTempSubdirectory("blokari-install-two-").FullName;

    public void Dispose()
    {
        foreach (string profile in new[] { _first, _second })
        {
            try { Directory.Delete(profile, recursive: true); }
            catch (IOException) { }
        }
    }

    private Journey Start(string profile) => new(new Dictionary<string, string?> { ["Backend:Url"] = services.BaseUrl }, profile) { KeepsProfile = true };

    private static void OpenBinding(Journey journey)
    {
        journey.TapView("GameView/btnSetting");
        journey.WaitForText(journey.Say("txt_account_binding"), 10f, within: "SettingView").Tap();
        journey.WaitForView("AccountBindView/btnHaveAccount", 10f);
    }

    /// <summary>"I have an account": the code typed into the field (what the field still held deleted first) and confirmed.</summary>
    private static void EnterCode(Journey journey, string code, int heldBefore)
    {
        journey.TapText(journey.Say("txt_have_account"), within: "AccountBindView");
        journey.WaitForView("InputDialogView/iptValue", 10f).Tap();
        for (int i = 0; i < heldBefore; i++) journey.Press(Key.Backspace);
        journey.Type(code);
        journey.TapText(journey.Say("BTN_CONFIRM"), within: "InputDialogView");
    }

    [Fact]
    public void The_account_bound_on_one_installation_moves_to_a_second_and_the_first_starts_as_a_new_player()
    {
        string code;
        long moved, balance;
        using (var first = Start(_first))
        {
            FirstStart.ToTheGameWithTheNewcomerCoins(first);
            moved = Stored("SELECT MAX(id) FROM accounts");
            // Arranged: the player of this installation has come as far as level 7.
            GameData.NextLevel = 7;
            OpenBinding(first);
            Assert.True(first.Screen.Shows(first.Say("txt_account_not_bound")));
            first.TapText(first.Say("txt_bind_account"), within: "AccountBindView");
            first.WaitForView("AccountBindView/txtCode", 10f);
            code = first.TextOf("AccountBindView/txtCode");
            Assert.Matches("^([A-Z2-9]{4}-){5}[A-Z2-9]{4}$", code);
            first.WaitForText(first.Say("txt_account_bound"), 10f, within: "AccountBindView");
            first.WaitFor(() => Stored<string>($"SELECT game_data FROM accounts WHERE id = {moved}")?.Contains("\"nextLevel\":7", StringComparison.Ordinal) == true,
                10f, "the progress kept at the services");
            balance = Stored($"SELECT coins FROM accounts WHERE id = {moved}");
            Assert.True(balance > 0);
        }

        using (var second = Start(_second))
        {
            FirstStart.ToTheGameWithTheNewcomerCoins(second);
            OpenBinding(second);
            const string wrong = "ABCD-EFGH-JKLM-NPQR-STUV-WXYZ";
            EnterCode(second, wrong, heldBefore: 0);
            second.WaitForText(second.Say("txt_recovery_wrong"), 10f);
            // A wrong code makes the address wait (seconds of the services' clock): even the right code is refused unchecked meanwhile.
            second.Wait(1f);
            EnterCode(second, code, heldBefore: wrong.Length);
            string waitText = second.Say("txt_recovery_wait", "val", "%");
            second.WaitFor(() => second.Screen.Shows(waitText[..waitText.IndexOf('%', StringComparison.Ordinal)]), 10f, "the wait asked for");
            Assert.Equal(0, Stored($"SELECT COUNT(*) FROM moved_tokens WHERE account_id = {moved}"));
            second.Wait(1f);
            Thread.Sleep(TimeSpan.FromSeconds(RecoveryServices.WaitAfterWrongSeconds + 0.2));
            EnterCode(second, code.ToLowerInvariant(), heldBefore: code.Length);
            second.WaitForText(second.Say("txt_account_restored"), 20f);
            second.TapText(second.Say("BTN_CONFIRM"), within: "CommonDialog");

            // The game starts again in the same window, as the recovered account.
            second.WaitFor(() => !second.Screen.Shows(second.Say("txt_account_restored")), 10f, "the notice gone");
            second.WaitForView("GameView/CurrentLevelText", 60f);
            second.WaitFor(() => second.TextOf("GameView/CurrentLevelText").Contains('7'), 10f, "level 7");
            CloseOfferedBigCash(second);
            second.TapView("GameView/btnSetting");
            second.WaitForText(second.Say("txt_account_bound"), 10f, within: "SettingView");
            second.TapText(second.Say("txt_player_id"), within: "SettingView");
            second.WaitForText(Vexel.Payment.PelliqTools.GetSignedCoinStr(balance), 10f, within: "UserInfoView");
        }
        Assert.Equal(balance, Stored($"SELECT coins FROM accounts WHERE id = {moved}"));
        Assert.Equal(1, Stored($"SELECT COUNT(*) FROM moved_tokens WHERE account_id = {moved}"));

        using (var restarted = Start(_second))
        {
            // Started again later, the second installation is still the recovered account.
            restarted.WaitFor(() => restarted.Screen.Views("GameView/CurrentLevelText").Count > 0 && restarted.TextOf("GameView/CurrentLevelText").Contains('7'), 60f, "level 7 again");
            Assert.False(restarted.Ended);
        }

        using (var again = Start(_first))
        {
            again.WaitForText(again.Say("ERR_INFO_90030"), 60f);
            again.TapText(again.Say("LB_YES"), within: "CommonDialog");
            // A new player on this installation: the tutorial again, and an account of its own.
            again.WaitForView("GuideLayer/hand", 30f);
            again.Wait(1f);
            again.TapWherePointed("GuideLayer/hand");
            again.WaitForText(again.Say("BTN_CLAIM"), 30f, within: "RedRewardDialog");
            long fresh = Stored("SELECT MAX(id) FROM accounts");
            Assert.NotEqual(moved, fresh);
            Assert.Equal(0, Stored($"SELECT coins FROM accounts WHERE id = {fresh}"));
            Assert.Contains('1', again.TextOf("GameView/CurrentLevelText"));
        }
        Assert.Equal(balance, Stored($"SELECT coins FROM accounts WHERE id = {moved}"));
    }

    /// <summary>A returning player's start may offer the big cash: the player closes it.</summary>
    private static void CloseOfferedBigCash(Journey journey)
    {
        journey.Wait(2f);
        if (journey.Screen.ShowsView("BigCashView")) journey.WaitForView("BigCashView/btnClose", 10f).Tap();
        journey.WaitFor(() => !journey.Screen.ShowsView("BigCashView"), 5f, "the big cash closed");
    }

    private long Stored(string sql) => Convert.ToInt64(Stored<object>(sql) ?? 0L, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>One value of what the reward server stored.</summary>
    private T? Stored<T>(string sql) => services.Services.Services.GetRequiredService<Shards>()[0].Read(s => s.Scalar(sql)) is T value ? value : default;
}

/// <summary>The reward server of the journey: a wrong code makes the address wait long enough for the journey to be refused once, and refusals answer at once.</summary>
public sealed class RecoveryServices : ServicesFixture
{
    public const double WaitAfterWrongSeconds = 2;

    protected override IEnumerable<KeyValuePair<string, string?>> MoreSettings =>
    [
        new("Admin:SignIn:FirstDelaySeconds", WaitAfterWrongSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        new("Admin:SignIn:RefusalDelaySeconds", "0"),
    ];
}
