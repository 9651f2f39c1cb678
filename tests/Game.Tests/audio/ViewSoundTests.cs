/*
 * Checks that a view plays its open sound when entered and that its buttons click unless told not
 * to. Two templates build the same view with three buttons and differ only in the open sound. Show
 * pushes a context for one of them, runs a frame and returns the view; the tests then tap its
 * buttons and read the number of playing sources from the silent device.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Audio;
using Blokari.Engine.Platform;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using Blokari.Game.Tests.util;
using Vexel;
using Vexel.UI;

namespace Blokari.Game.Tests.audio;

/// <summary>
/// Adds only showing and hiding. The sounds under test come from the base class, since nothing here
/// plays one.
/// </summary>
public sealed class SoundView : SoundBaseView
{
    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        SetActive(true);
    }

    public override void OnExit(BaseContext context)
    {
        base.OnExit(context);
        SetActive(false);
    }
}

public sealed class SoundContext(UIType type) : BaseContext(type);

[Collection(MainThreadCollection.Name)]
public sealed class ViewSoundTests : IDisposable
{
    private const string Path = "Tests/Audio/SoundView";
    private const string SilentPath = "Tests/Audio/SilentView";

    /// <summary>
    /// A static constructor runs once per process, so each path is registered a single time
    /// although every test gets a new instance of the class.
    /// </summary>
    static ViewSoundTests()
    {
        Templates.Register(Path, world => Build(world, eAudioId.viewopen));
        Templates.Register(SilentPath, world => Build(world, eAudioId.none));
    }

    private readonly MainThread _main = new();

    public ViewSoundTests()
    {
        // Every test has its own world, so the UI root has to be created again, and before Show
        // pushes a context.
        new GameObject(_main.Host.World, UIManager.RootName);
    }

    public void Dispose() => _main.Dispose();

    private int Playing => ((SilentAudioDevice)_main.Host.World.Services.Audio).PlayingCount;

    [Fact]
    public void Entering_plays_the_open_sound_and_buttons_click_unless_marked_silent()
    {
        var view = Show();
        Assert.Equal(1, Playing);

        var loud = view.transform.Find("Loud")!;
        var quiet = view.transform.Find("Quiet")!;
        var hidden = view.transform.Find("Hidden")!;
        Assert.NotNull(loud.GetComponent<ButtonAudio>());
        // The button is inactive when the view is entered and still has to receive its sound, so
        // the search for buttons must include inactive children.
        Assert.NotNull(hidden.GetComponent<ButtonAudio>());
        Assert.Null(quiet.GetComponent<ButtonAudio>());

        _main.Host.Tap(quiet);
        // The open sound still counts as playing, so a silent tap leaves the count at 1 and a loud
        // one raises it to 2.
        Assert.Equal(1, Playing);
        _main.Host.Tap(loud);
        Assert.Equal(2, Playing);
    }

    [Fact]
    public void A_view_without_an_open_sound_and_muted_clicks_are_silent()
    {
        var view = Show(SilentPath);
        Assert.Equal(0, Playing);

        AudioManager.Instance!.IsSoundMuted = true;
        _main.Host.Tap(view.transform.Find("Loud")!);
        Assert.Equal(0, Playing);
    }

    [Fact]
    public void A_disabled_button_sound_no_longer_listens()
    {
        var view = Show(SilentPath);
        var loud = view.transform.Find("Loud")!;
        loud.GetComponent<ButtonAudio>()!.enabled = false;

        _main.Host.Tap(loud);

        Assert.Equal(0, Playing);
        Assert.Equal(1, loud.GetComponent<Button>()!.onClick.listenerCount);
    }

    /// <summary>
    /// The frame has to run between the push and the lookup. The view is found by the same UIType
    /// that the context was created with.
    /// </summary>
    private SoundView Show(string path = Path)
    {
        var type = new UIType(path, CanvansConfig.OVERLAY_CANVANS_CONFIG);
        ContextManager.PushContext(new SoundContext(type));
        _main.Host.Step();
        return UIManager.Instance.FindUI(type)!.GetComponent<SoundView>()!;
    }

    private static GameObject Build(World world, eAudioId open)
    {
        var go = new GameObject(world, "SoundView");
        Button(go, "Loud", new Vector2(200, 200));
        Button(go, "Quiet", new Vector2(600, 200)).gameObject.AddComponent<ButtonAudioIgnore>();
        Button(go, "Hidden", new Vector2(600, 800)).gameObject.SetActive(false);
        // The open sound is set as soon as the component exists, so it is in place before the view
        // is entered.
        go.AddComponent<SoundView>().eAduio = open;
        return go;
    }

    /// <summary>
    /// With both anchors at zero, the position counts from one corner of the parent and sizeDelta
    /// is the full size. Buttons 150 wide and 400 or more apart cannot overlap, so a tap reaches
    /// only the one it is aimed at.
    /// </summary>
    private static Button Button(GameObject parent, string name, Vector2 at)
    {
        var go = new GameObject(parent.World, name);
        go.transform.SetParent(parent.transform, false);
        go.transform.anchorMin = go.transform.anchorMax = Vector2.Zero;
        go.transform.anchoredPosition = at;
        go.transform.sizeDelta = new Vector2(150, 150);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }
}
