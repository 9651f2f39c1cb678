/*
 * Taps through the settings screen and the dialogs around it, and checks what lands in the
 * preferences, on the clipboard and in the shown texts. A test pushes a context or taps a row,
 * lets the kit run for a moment with Wait, and then looks the view up by its UI type. The audio
 * manager's switch store and the clock are shared beyond one test: the constructor points the
 * store at the current preferences, which works because the kit field is built before the
 * constructor body runs, and Dispose puts the system clock back.
 */
using Blokari.Game.Tests.reward;
using Blokari.Game.Tests.util;
using UtilTool.Runtime;
using Vexel;
using Vexel.Prefs;
using Vexel.UI;

namespace Blokari.Game.Tests.social;

/// <summary>The settings screen on the headless host: its switches are kept in the preferences file; the player's id is copied, never the token.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class SettingsTests : IDisposable
{
    private readonly RewardKit _kit = new();

    public SettingsTests() => AudioManager.Instance!.SwitchStore = PrefsManager.inst;

    public void Dispose()
    {
        _kit.Dispose();
        TimeUtil.Clock = TimeProvider.System;
    }

    /// <summary>
    /// Waits before the lookup, so that a view requested by the step before has time to appear.
    /// </summary>
    private T Top<T>(UIType type) where T : BaseView
    {
        _kit.Wait(0.5f);
        return _kit.Dialogs.View<T>(type);
    }

    private SettingView Open()
    {
        ContextManager.PushContext(new SettingContext());
        _kit.Wait(0.5f);
        return _kit.Dialogs.View<SettingView>(SettingContext.SettingView);
    }

    [Fact]
    public void Switching_sound_and_music_off_survives_a_restart()
    {
        var view = Open();
        Assert.True(view.soundToggle!.isOn);
        Assert.True(view.musicToggle!.isOn);
        _kit.Dialogs.Tap(view.soundToggle);
        _kit.Dialogs.Tap(view.musicToggle);
        _kit.Wait(0.2f);
        Assert.True(AudioManager.Instance!.IsSoundMuted);
        Assert.True(AudioManager.Instance.IsMusicMuted);

        // A new start reads the file the switches were written to.
        var restarted = new PrefsManager(Path.GetDirectoryName(PrefsManager.inst.SavePath));
        restarted.Initialize();
        // The stored number is the muted flag, so 1 means off; the tap at the end of the test
        // brings the sound key back to 0.
        Assert.Equal((1, 1), (restarted.GetInt(AudioManager.KEY_SOUND_EFFECT, 0), restarted.GetInt(AudioManager.KEY_SOUND_MUSIC, 0)));
        // The screen is popped before the store is swapped, so that Open enters it anew and the
        // switches take their state from the restarted preferences.
        ContextManager.Instance.Pop(SettingContext.SettingView);
        _kit.Wait(0.5f);
        AudioManager.Instance.SwitchStore = restarted;
        view = Open();
        Assert.False(view.soundToggle!.isOn);
        Assert.False(view.musicToggle!.isOn);

        _kit.Dialogs.Tap(view.soundToggle);
        Assert.False(AudioManager.Instance.IsSoundMuted);
        Assert.Equal(0, restarted.GetInt(AudioManager.KEY_SOUND_EFFECT, 0));
    }

    [Fact]
    public void The_player_id_is_a_digest_of_the_token_and_the_copy_button_copies_it()
    {
        RewardKit.LoggedIn(0);
        Vexel.Net.BlockManager.inst.UserData.token = "account-token-secret";
        var view = Open();
        string id = SettingView.PlayerId("account-token-secret");
        Assert.Equal(12, id.Length);
        Assert.DoesNotContain("secret", id);
        Assert.Equal(id, view.txtUserId!.text);
        _kit.Dialogs.Tap(view.btnCopyId!);
        Assert.Equal(id, _kit.World.Services.Clipboard.GetText());
        // With no token there is nothing to digest, and a dash is shown in place of an id.
        Assert.Equal("-", SettingView.PlayerId(string.Empty));

        // The id row opens the account screen: the same id, the balance in the region's money.
        Vexel.Net.BlockManager.inst.UserData.totalCoin = 25000;
        _kit.Dialogs.Tap(view.btnUserInfo!);
        var info = Top<UserInfoView>(UITypeDefine.UserInfoView);
        // 25000 coins read as $ 2.5, which makes 10000 coins one dollar here.
        Assert.Equal((id, "$ 2.5", "US · USD"), (info.txtUserId!.text, info.txtBalance!.text, info.txtRegion!.text));
    }

    [Fact]
    public void The_language_row_opens_the_language_dialog_and_a_choice_changes_the_language()
    {
        var view = Open();
        _kit.Dialogs.Tap(view.btnLanguage!);
        var dialog = Top<LangView>(LangContext.LangView);
        var rows = dialog.list!.GetComponentsInChildren<LangItem>();
        // The order matters as well as the content, because the next tap picks its language by
        // index: rows[1] is pt.
        Assert.Equal(["en", "pt", "es", "id", "vi", "zh"], rows.Select(r => r.langName));
        _kit.Dialogs.Tap(rows[1]);
        _kit.Wait(0.5f);
        Assert.Equal("pt", LangProxy.Instance!.currentLang);
        // The choice closes the dialog by itself, and the settings view obtained before it opened
        // shows the new language without being opened again.
        Assert.False(_kit.Dialogs.Stack.IsContentUI<LangContext>());
        Assert.Equal("Português", view.txtLanguage!.text);
    }

    [Fact]
    public void Rate_us_is_unlocked_by_a_successful_withdrawal_and_offered_once_a_day_until_rated()
    {
        var clock = new ManualClock(new DateTime(2027, 3, 1, 10, 0, 0, DateTimeKind.Utc));
        // Time now moves only through Advance, so the offers before the first Advance fall on the
        // same day.
        TimeUtil.Clock = clock;
        Assert.False(RateUsContext.TryShow("LevelPass"));
        // The same question was refused for a passed level just before; a successful payment both
        // shows the dialog and stores the unlock flag.
        Assert.True(RateUsContext.TryShow(RateUsContext.PaySuccess));
        var dialog = Top<RateUsWindow>(RateUsContext.viewType);
        Assert.True(GameData.GetValue(PrefsKeys.KEY_HAS_UNLOCK_RATED, false));
        ContextManager.Instance.Pop(RateUsContext.viewType);
        _kit.Wait(0.5f);
        // Unlocked by now, but the offer of the day is used up; one day later the same call
        // succeeds.
        Assert.False(RateUsContext.TryShow("LevelPass"));

        clock.Advance(TimeSpan.FromDays(1));
        Assert.True(RateUsContext.TryShow("LevelPass"));
        _kit.Wait(0.5f);
        // This view was looked up at the first offer and is tapped during the second, which relies
        // on a popped view being reused for its type.
        _kit.Dialogs.Tap(dialog.btnRate!);
        _kit.Wait(0.5f);
        Assert.True(GameData.GetValue(PrefsKeys.KEY_HAS_RATED, false));
        clock.Advance(TimeSpan.FromDays(1));
        // A day has passed and the trigger is the strongest one, so the rated flag alone accounts
        // for the refusal.
        Assert.False(RateUsContext.TryShow(RateUsContext.PaySuccess));
    }

    [Fact]
    public void Share_copies_the_text_and_the_link_it_was_given()
    {
        // The link has a space at either end; both the label and the copied text are expected
        // without them.
        ContextManager.PushContext(new ShareContext { tgLink = " https://share.example/blokari " });
        var dialog = Top<ShareDialog>(ShareContext.uiType);
        Assert.Equal("https://share.example/blokari", dialog.txtLink!.text);
        _kit.Dialogs.Tap(dialog.btnCopy!);
        Assert.Equal("Invite your friends to play and earn rewards together. https://share.example/blokari", _kit.World.Services.Clipboard.GetText());
    }
}
