using Blokari.Game.Tests.reward;
using Blokari.Game.Tests.util;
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

    public void Dispose() => _kit.Dispose();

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
        Assert.Equal((1, 1), (restarted.GetInt(AudioManager.KEY_SOUND_EFFECT, 0), restarted.GetInt(AudioManager.KEY_SOUND_MUSIC, 0)));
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
        Assert.Equal("-", SettingView.PlayerId(string.Empty));
    }
}
