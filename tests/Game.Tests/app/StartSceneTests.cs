/*
 * Runs the start scene on a headless host and checks its loading bar and its tap counter. The test
 * moves time itself with Step and Advance, so the bar can be sampled at chosen moments, and it
 * reaches the scene's objects by name through Find.
 */
using Blokari.Engine;
using Blokari.Engine.Hosting.Headless;
using Blokari.Engine.UI;

namespace Blokari.Game.Tests.app;

public class StartSceneTests
{
    [Fact]
    public void Loading_bar_fills_in_two_seconds_and_the_button_counts_taps()
    {
        var host = new HeadlessHost();
        host.World.Screen.Set(540, 960);
        StartScene.Load(host.World);
        host.Step();
        var fill = Find<Image>(host, "LoadingFill");
        var label = Find<Text>(host, "LoadingLabel");
        var counter = Find<Text>(host, "TapCount");

        host.Advance(1f);
        // One of the two seconds has passed, so the fill should be near 0.5; the band allows for
        // frames that do not land exactly there.
        Assert.InRange(fill.fillAmount, 0.45f, 0.55f);
        Assert.StartsWith("Loading… ", label.text);

        host.Advance(1.1f);
        Assert.Equal(1f, fill.fillAmount);
        Assert.Equal("Ready", label.text);

        var button = Find<Button>(host, "TapButton");
        host.Tap(button.transform);
        Assert.Equal("Taps: 1", counter.text);
        host.Tap(button.transform);
        Assert.Equal("Taps: 2", counter.text);

        // A press elsewhere is no tap of the button.
        host.Tap(new System.Numerics.Vector2(20, 20));
        Assert.Equal("Taps: 2", counter.text);
    }

    /// <summary>
    /// Throws when either the object or the component is missing, so a renamed object fails here
    /// with its name and not later as a null reference.
    /// </summary>
    private static T Find<T>(HeadlessHost host, string name) where T : Component =>
        host.World.Scenes.FindObject(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{name}'.");
}
