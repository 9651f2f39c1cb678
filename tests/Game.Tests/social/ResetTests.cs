/*
 * Drives the reset button of the settings through its confirmation dialog, against the services
 * reached at the fixture's base address. Start logs a client in, sets a level and a counting quit
 * hook, and leaves the confirmation on screen; each test then answers it and checks the game data
 * and what the services reply afterwards. Dispose clears the static quit hook, which would
 * otherwise outlive the test instance.
 */
using Blokari.Game.Tests.reward;
using Blokari.Game.Tests.util;
using Blokari.Protocol;
using Vexel;
using Vexel.Prefs;
using Vexel.UI;

namespace Blokari.Game.Tests.social;

/// <summary>Deleting the account from the settings, against the real services.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class ResetTests(ServicesFixture services) : IClassFixture<ServicesFixture>, IDisposable
{
    private readonly ClientKit _kit = new(services.BaseUrl);
    private int _quits;

    public void Dispose()
    {
        ExitDialogContext.QuitApp = null;
        _kit.Dispose();
    }

    private void Start()
    {
        GameData.Init();
        _kit.Login();
        SpriteManager.Instance!.Initialize();
        ExitDialogContext.QuitApp = () => _quits++;
        // The first test reads 1 after the reset, so 7 tells kept progress from cleared progress.
        GameData.NextLevel = 7;
        ContextManager.PushContext(new SettingContext());
        _kit.Dialogs.Wait(0.5f);
        _kit.Dialogs.Tap(_kit.Dialogs.View<SettingView>(SettingContext.SettingView).btnReset!);
        _kit.Dialogs.Wait(0.5f);
    }

    private CommonDialogView Confirm => _kit.Dialogs.View<CommonDialogView>(UITypeDefine.NativeDialogView);

    [Fact]
    public void Confirming_deletes_the_account_at_the_services_then_every_preference_and_quits()
    {
        Start();
        string token = _kit.Client.UserData.token!;
        _kit.Dialogs.Tap(Confirm.btnLeft!);
        _kit.Main.PumpUntil(() => _quits > 0);
        Assert.Equal(1, _quits);
        Assert.IsType<BaseResponseInfo>(Assert.Single(_kit.Messages(nameof(OPERATION.USER_RESET))));
        Assert.Equal(1, GameData.NextLevel);
        // A second manager on the same folder reads what is on disk, so the keys are shown to be
        // gone from the file and not just from memory.
        var restarted = new PrefsManager(Path.GetDirectoryName(PrefsManager.inst.SavePath));
        restarted.Initialize();
        Assert.False(restarted.HasKey("user_" + PrefsKeys.GamePrefs));
        Assert.False(restarted.HasKey(PrefsKeys.KEY_PELLIQUSERINFO));

        // The services no longer know the old account.
        _kit.Client.SyncData(null);
        Assert.Null(_kit.Await(OPERATION.SYNC_DATA));
        // The request still carried the old token, so the null answer concerns that account and
        // not a request sent without a token.
        Assert.Equal(token, _kit.Handler.AttemptsAt("/user/data").Last().Token);
    }

    [Fact]
    public void Declining_or_a_failed_reset_keeps_everything()
    {
        Start();
        _kit.Dialogs.Tap(Confirm.btnRight!);
        _kit.Dialogs.Wait(0.5f);
        Assert.Empty(_kit.Handler.AttemptsAt("/reset"));

        _kit.Dialogs.Tap(_kit.Dialogs.View<SettingView>(SettingContext.SettingView).btnReset!);
        _kit.Dialogs.Wait(0.5f);
        // Planned before the tap, so that the reset request is the one that meets the fault.
        _kit.Handler.Plan(Fault.Status404);
        _kit.Dialogs.Tap(Confirm.btnLeft!);
        Assert.Null(_kit.Await(OPERATION.USER_RESET));
        _kit.Dialogs.Wait(0.5f);
        Assert.Equal(0, _quits);
        Assert.Equal(7, GameData.NextLevel);
        _kit.Client.SyncData(null);
        Assert.IsType<ResSyncData>(_kit.Await(OPERATION.SYNC_DATA));
    }
}
