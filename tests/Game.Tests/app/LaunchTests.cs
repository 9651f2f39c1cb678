/*
 * Follows a first launch without the economy from the loading bar through the language choice to
 * the game screen. The test hooks the progress callback while it waits for the language window,
 * and the hook goes on recording until the bar is full, after the player has confirmed a language.
 */
using Blokari.Engine.Platform;
using Blokari.Game.Tests.util;
using GameMain.Common.Scripts;
using Vexel;
using Vexel.UI;

namespace Blokari.Game.Tests.app;

[Collection(MainThreadCollection.Name)]
public sealed class LaunchTests
{
    private static readonly Dictionary<string, string?> NoEconomy = new() { ["Backend:Url"] = "off" };

    [Fact]
    public void AFirstStartFillsTheBarInFifthsAsksForALanguageAndOpensTheGame()
    {
        using var kit = new LaunchKit(NoEconomy);
        var shown = new List<string>();
        LoadingView? loading = null;
        bool watching = false;
        // Runs before each frame, since the loading view and its callback may not exist yet at the
        // start. The watching flag makes sure the callback is wrapped once; wrapping it again
        // would record each change twice.
        void Watch()
        {
            loading ??= kit.Host.World.Scenes.FindObjectOfType<LoadingView>();
            if (watching || kit.App.onLoadedChange is not { } show) return;
            watching = true;
            // Every change the loading screen is told of, as it shows it.
            kit.App.onLoadedChange = p =>
            {
                // The screen's own handler goes first, so the text read next already shows the new
                // progress.
                show(p);
                shown.Add(loading!.txtProgress!.text);
            };
        }
        kit.Until(() =>
        {
            Watch();
            return LaunchKit.LanguageWindow is not null;
        }, 30f, "the language window");
        Assert.Null(LaunchKit.Game);
        Assert.True(GameData.Prefs!.HasSelectLang);
        var window = LaunchKit.LanguageWindow!;
        Assert.Equal(6, window.list.Count);
        Assert.Equal("en", window.list[0].langName);
        Assert.True(window.list[0].selected);

        // The player picks Vietnamese and confirms.
        var vi = window.list.First(i => i.langName == "vi");
        kit.Host.Tap(vi.transform);
        kit.Step();
        Assert.True(vi.selected);
        Assert.False(window.list[0].selected);
        kit.Host.Tap(window.btnOk!.transform);

        kit.Until(() => LaunchKit.Game is not null, 30f, "the game screen");
        Assert.Equal("vi", LangProxy.Instance!.currentLang);
        // 0 % when the flags are cleared, then one fifth per flag.
        Assert.Equal(["0%", "20%", "40%", "60%", "80%", "100%"], shown.Distinct());
        // The loading view is given ten frames to go away after the game screen appears.
        for (int i = 0; i < 10; i++) kit.Step();
        Assert.True(loading!.gameObject.IsDestroyed);
        Assert.True(kit.App.hasInit);
        Assert.False(kit.Host.World.Services.Log.Enabled);
        Assert.DoesNotContain(kit.Lines, l => l.Level is LogLevel.Error or LogLevel.Exception);
    }
}
