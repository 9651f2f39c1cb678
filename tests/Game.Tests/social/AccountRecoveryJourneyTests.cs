using Blokari.Engine;
using Blokari.Engine.Input;
using Blokari.Engine.Platform;
using Blokari.Game.Tests.app;
using Blokari.Game.Tests.reward;
using Blokari.Game.Tests.util;
using Blokari.Services.Storage;
using Microsoft.Extensions.DependencyInjection;
using Vexel;
using Vexel.Payment;
using Vexel.UI;
using static Blokari.Game.Tests.app.LaunchKit;

namespace Blokari.Game.Tests.social;

/// <summary>
/// A player binds the account on one installation and takes it to a second (two data directories, one services),
/// only through taps and keys, reading the screens and what the services stored.
/// </summary>
[Collection(MainThreadCollection.Name)]
public sealed class AccountRecoveryJourneyTests(ServicesFixture services) : IClassFixture<ServicesFixture>, IDisposable
{
    private const long Coins = 123_450;
    private readonly string _one = Directory.CreateTempSubdirectory("blokari-install-one-").FullName;
    private readonly string _two = Directory.CreateTempSubdirectory("blokari-install-two-").FullName;

    public void Dispose()
    {
        foreach (string directory in new[] { _one, _two })
        {
            try { Directory.Delete(directory, recursive: true); }
            catch (IOException) { }
        }
    }

    private LaunchKit Launch(string directory)
    {
        var kit = new LaunchKit(new Dictionary<string, string?>
        {
            ["Backend:Url"] = services.BaseUrl,
            ["Ads:MREC_Lang:FillRate"] = "0",
            ["Ads:Interstitial:DurationSeconds"] = "1",
            ["Ads:Interstitial:CloseAfterSeconds"] = "1",
        }, directory, shipped: true) { KeepDataDirectory = true };
        return kit;
    }

    /// <summary>On to the game screen with the economy, as a player: the language window's OK when it shows, the tutorial's taps, the newcomer's packet closed.</summary>
    private static void ToGameScreen(LaunchKit kit)
    {
        kit.Until(() =>
        {
            if (LanguageWindow is { } window && kit.Host.World.Time.frameCount % 30 == 0) kit.Host.Tap(window.btnOk!.transform);
            return LaunchKit.Game is not null && SpriteManager.IsRedPacketWorking();
        }, 60f, "the game screen with the economy");
        var board = LaunchKit.Game!.board;
        kit.Until(() =>
        {
            if (board.GuideBlocks.Count > 0 && !board.AnyBlockMoving() && kit.Host.World.Time.frameCount % 30 == 0) kit.Host.Tap(board.GuideBlocks[0].transform);
            return GameData.HasFinishGuide;
        }, 20f, "the end of the tutorial");
        CloseOfferedDialogs(kit);
    }

    /// <summary>What the game offers on its own over the game screen (the newcomer's packet, the big cash) is closed with its close button.</summary>
    private static void CloseOfferedDialogs(LaunchKit kit)
    {
        for (int frame = 0, settled = 0; settled < 90; frame++, settled++)
        {
            Assert.True(frame < 3600, $"the game screen stays covered by {ContextManager.Instance.PeekOrNull()}");
            if (AdOnScreen(kit) is not null) WatchAd(kit);
            if (ContextManager.Instance.PeekOrNull() is { } top && top is not GameViewContext)
            {
                settled = 0;
                var view = UIManager.Instance.FindUI(top.ViewType)?.GetComponent<BaseView>();
                var close = view is DialogBase { mBottomCloseBtn.gameObject.activeInHierarchy: true } d ? d.mBottomCloseBtn : view?.mCloseBtn;
                if (close is { gameObject.activeInHierarchy: true } && kit.Host.World.Time.frameCount % 20 == 0) kit.Host.Tap(close.transform);
            }
            kit.Step();
        }
    }

    /// <summary>
    /// Taps <paramref name="target"/> until <paramref name="done"/>, as a player does: an interstitial that comes up
    /// over the tap is sat out and closed, and a tap it swallowed is made again (a few times at most).
    /// </summary>
    private static void TapUntil(LaunchKit kit, RectTransform target, Func<bool> done, string what)
    {
        for (int attempt = 0; attempt < 4 && !done(); attempt++)
        {
            SitOutAds(kit);
            Assert.True(target.gameObject.activeInHierarchy, what + ": its button is not on screen");
            kit.Host.Tap(target);
            for (int f = 0; f < 120 && !done(); f++)
            {
                if (AdOnScreen(kit) is not null) WatchAd(kit);
                kit.Step();
            }
        }
        Assert.True(done(), $"{what} did not happen (on top: {ContextManager.Instance.PeekOrNull()}, hit: {kit.Host.World.EventSystem.Raycast(Blokari.Engine.Hosting.Headless.HeadlessHost.WorldCentre(target))?.name})");
    }

    private static T TapAndWait<T>(LaunchKit kit, RectTransform target, UIType opens, string what) where T : BaseView
    {
        TapUntil(kit, target, () => Open<T>(opens) is not null, what);
        SitOutAds(kit);
        kit.Until(() => ContextManager.Instance.PeekOrNull()?.ViewType == opens, 10f, what + " on top");
        return Open<T>(opens)!;
    }

    /// <summary>An interstitial may come up between screens: the player sits it out and closes it, and lets the screen settle.</summary>
    private static void SitOutAds(LaunchKit kit)
    {
        for (int i = 0; i < 60; i++)
        {
            if (AdOnScreen(kit) is not null)
            {
                WatchAd(kit);
                i = 0;
            }
            kit.Step();
        }
    }

    private static AccountBindView OpenBinding(LaunchKit kit)
    {
        var settings = TapAndWait<SettingView>(kit, LaunchKit.Game!.transform.Find("btnSetting")!, SettingContext.SettingView, "the settings");
        return TapAndWait<AccountBindView>(kit, settings.btnAccount!.transform, AccountBindContext.viewType, "the account binding");
    }

    /// <summary>Opens "I have an account", clears what the field still holds, types <paramref name="code"/> and confirms it.</summary>
    private static void EnterCode(LaunchKit kit, AccountBindView binding, string code, Func<bool> answered, string what)
    {
        var input = TapAndWait<InputDialogView>(kit, binding.btnHaveAccount!.transform, UITypeDefine.InputDialogView, "the code input");
        kit.Host.Tap(input.iptValue!.transform);
        while (input.iptValue.text.Length > 0) kit.Host.PressKey(Key.Backspace);
        kit.Host.Type(code);
        TapUntil(kit, input.btnOk!.transform, answered, what);
    }

    private static CommonDialogView? Dialog => Open<CommonDialogView>(UITypeDefine.NativeDialogView);

    private static bool DialogSays(string start) => Dialog?.txtContext?.text.StartsWith(start, StringComparison.Ordinal) == true;

    private static RectTransform ShownButton(CommonDialogView dialog)
        => new[] { dialog.btnCenter, dialog.btnLeft }.First(b => b is { gameObject.activeInHierarchy: true })!.transform;

    private static string TipText => Open<TipView>(UITypeDefine.TipView)?.contextTxt?.text ?? "";

    [Fact]
    public void The_account_bound_on_one_installation_moves_to_a_second_and_the_first_starts_as_a_new_player()
    {
        string code;
        long accountId, balance;
        using (var one = Launch(_one))
        {
            ToGameScreen(one);
            accountId = AccountOf(Vexel.Net.UserSetting.Token)!.Id;
            Grant(accountId, Coins);
            // The player of this installation has come as far as level 7.
            GameData.NextLevel = 7;

            var binding = OpenBinding(one);
            Assert.Equal("Not bound", binding.txtStatus!.label!.text);
            TapUntil(one, binding.btnBind!.transform, () => binding.objCode!.activeSelf, "the recovery code");
            code = binding.txtCode!.text;
            Assert.Matches("^([A-Z2-9]{4}-){5}[A-Z2-9]{4}$", code);
            Assert.Equal("Bound", binding.txtStatus.label!.text);
            one.Until(() => StoredGameData(accountId)?.Contains("\"nextLevel\":7", StringComparison.Ordinal) == true, 10f, "the progress kept at the services");
            Assert.DoesNotContain(one.Lines, l => l.Level is LogLevel.Error or LogLevel.Exception);
        }
        // What the account holds as it leaves the first installation: the coins granted and whatever it earned there.
        balance = AccountById(accountId)!.Coins;
        Assert.True(balance >= Coins);

        using (var two = Launch(_two))
        {
            ToGameScreen(two);
            var binding = OpenBinding(two);
            EnterCode(two, binding, "ABCD-EFGH-JKLM-NPQR-STUV-WXYZ", () => TipText.Length > 0, "the wrong code's answer");
            Assert.Equal("This code opens no account. Check it and try again.", TipText);
            // After a wrong code the services make the address wait a second (of their own clock) before the next.
            two.Host.Advance(3.5f);
            Thread.Sleep(1100);
            EnterCode(two, binding, code.ToLowerInvariant(), () => DialogSays("Your account is on this computer"), "the account restored");
            TapUntil(two, ShownButton(Dialog!), () => two.Host.World.IsQuitting, "the game closing");
        }
        Assert.Equal(balance, AccountById(accountId)!.Coins);

        using (var again = Launch(_two))
        {
            ToGameScreen(again);
            Assert.Equal(accountId, AccountOf(Vexel.Net.UserSetting.Token)!.Id);
            Assert.Contains("7", LaunchKit.Game!.CurrentLevelText!.label!.text, StringComparison.Ordinal);
            var settings = TapAndWait<SettingView>(again, LaunchKit.Game.transform.Find("btnSetting")!, SettingContext.SettingView, "the settings");
            again.Until(() => settings.txtAccount!.label!.text == "Bound", 10f, "the binding shown");
            var info = TapAndWait<UserInfoView>(again, settings.btnUserInfo!.transform, UITypeDefine.UserInfoView, "the account screen");
            Assert.Equal(PelliqTools.GetSignedCoinStr(balance), info.txtBalance!.text);
            Assert.Equal("Bound", info.txtAccount!.label!.text);
        }

        using (var old = Launch(_one))
        {
            old.Until(() => Dialog is { } d && d.txtTitle!.text == "Account moved", 60f, "the old installation told the account moved");
            Assert.Equal("Your account now lives on another computer. This one starts again as a new player.", Dialog!.txtContext!.text);
            TapUntil(old, ShownButton(Dialog), () => Dialog is null, "the notice closing");
            ToGameScreen(old);
            Account fresh = AccountOf(Vexel.Net.UserSetting.Token)!;
            Assert.NotEqual(accountId, fresh.Id);
            // A new player's account: what the first minutes pay, none of the moved account's coins.
            Assert.True(fresh.Coins < Coins, $"the new player holds {fresh.Coins}");
            Assert.Contains("1", LaunchKit.Game!.CurrentLevelText!.label!.text, StringComparison.Ordinal);
        }
        Assert.Equal(balance, AccountById(accountId)!.Coins);
    }

    private Shards Shards => services.Services.Services.GetRequiredService<Shards>();

    private Account? AccountOf(string token)
    {
        string hash = AccountStore.HashToken(token);
        return Shards[Shards.OfToken(hash)].Read(s => AccountStore.FindByToken(s, hash, forUpdate: false));
    }

    private Account? AccountById(long id)
        => Shards[Shards.OfId(id)].Read(s =>
            s.Scalar("SELECT token_hash FROM accounts WHERE id = @p0", id) is string hash ? AccountStore.FindByToken(s, hash, forUpdate: false) : null);

    private string? StoredGameData(long id) => Shards[Shards.OfId(id)].Read(s => AccountStore.GameData(s, id));

    /// <summary>The account's coins, booked through the ledger as a credit would be.</summary>
    private void Grant(long id, long coins)
        => services.Services.Services.GetRequiredService<WriteQueue>().Submit(Shards.OfId(id), "grant:" + id, s =>
        {
            string hash = (string)s.Scalar("SELECT token_hash FROM accounts WHERE id = @p0", id)!;
            Account a = AccountStore.FindByToken(s, hash, forUpdate: true)!;
            Ledger.Post(s, a.Refund(coins), null, "journey-grant", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            return 0;
        }).GetAwaiter().GetResult();
}
