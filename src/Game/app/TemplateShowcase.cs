using Blokari.Core;
using Blokari.Engine;
using AD_TYPE = Vexel.UI.AnimatedButton.AD_TYPE;

namespace Vexel.UI;

/// <summary>
/// Shows one common view with sample texts over the game screen ("--template PATH"), so that a screenshot
/// of it can be taken and looked at. The launch loading screen is shown on its own, part-way through.
/// </summary>
public static class TemplateShowcase
{
    public const string Source = "Showcase";
    public const float SampleProgress = 0.6f;

    private static readonly string[] KnownPaths =
    [
        CommonDialogTemplate.Path, TipViewTemplate.Path, LoadingTipViewTemplate.Path,
        InputMaskViewTemplate.Path, InputDialogViewTemplate.Path, LoadingViewTemplate.Path,
    ];

    public static IReadOnlyList<string> Paths => KnownPaths;

    public static bool IsKnown(string? path) => path is not null && Array.IndexOf(KnownPaths, path) >= 0;

    /// <summary>The start path for <paramref name="path"/>; an unknown path is a settings error.</summary>
    public static Action<World> StartPath(string path)
    {
        if (!IsKnown(path)) throw new InvalidDataException($"template must be one of {string.Join(", ", KnownPaths)}, not {path}.");
        return world => Load(world, path);
    }

    private static void Load(World world, string path)
    {
        if (path == LoadingViewTemplate.Path)
        {
            world.Scenes.Register(path, _ => ShowLoadingScreen(world));
            world.Scenes.LoadScene(path);
            return;
        }
        Action<object?>? onEnter = null;
        onEnter = view =>
        {
            if (view is not GameView) return;
            Message.RemoveListener(UIMsgType.OnEnter, onEnter!);
            Show(path);
        };
        Message.AddListener(UIMsgType.OnEnter, onEnter);
        Blokari.GameScene.Load(world);
    }

    private static void Show(string path)
    {
        switch (path)
        {
            case CommonDialogTemplate.Path:
                NativeDialogContext.PushWithText("LB_EXIT_TITLE", "LB_EXIT_INFO", Source, leftAdType: AD_TYPE.激励视频,
                    txtLeftBtn: "BTN_DOUBLE", txtRightBtn: "BTN_CLAIM", leftAction: Nothing, rightAction: Nothing);
                break;
            case TipViewTemplate.Path:
                ContextManagerEx.PushTip(ViewAds.NoVideoTip, 60f);
                break;
            case LoadingTipViewTemplate.Path:
                LoadingTipContext.Push();
                break;
            case InputMaskViewTemplate.Path:
                InputMaskContext.Push();
                break;
            default:
                InputDialogContext.Push("txt_email", "tip_invalid_email", null);
                break;
        }
    }

    private static void ShowLoadingScreen(World world)
    {
        world.Services.DefaultFont ??= world.Resources.Load<Blokari.Engine.Platform.Font>("Fonts/Default");
        var screen = LoadingViewTemplate.Register().Instantiate(world);
        var view = screen.GetComponent<LoadingView>()!;
        view.runLaunch = false;
        view.ShowProgress(SampleProgress);
    }

    private static void Nothing() { }
}
