using System.Collections;
using System.Reflection;
using Blokari.Core;
using Blokari.Engine;
using Microsoft.Extensions.Configuration;

namespace Vexel.UI;

/// <summary>
/// Shows one common view or reward screen with sample texts over the game screen ("--template PATH"), so that a
/// screenshot of it can be taken and looked at (coins keep flying for the fly view). The launch loading screen is shown on its own, part-way through.
/// </summary>
public static class TemplateShowcase
{
    public const float SampleProgress = 0.6f;

    /// <summary>The forced-update dialog asking for version <see cref="SampleNeededVersion"/>.</summary>
    public const string ForcedUpdateSample = "CommonDialog/ForcedUpdate";
    public const string SampleNeededVersion = "1.2.0";

    // Every sample is declared beside its template and found here when a sample is asked for (not at every start);
    // the loading screen is shown on a scene of its own.
    private static Dictionary<string, (MethodInfo Show, TemplateSampleAttribute Sample)>? _samples;

    private static Dictionary<string, (MethodInfo Show, TemplateSampleAttribute Sample)> Samples => _samples ??= typeof(TemplateShowcase).Assembly
        .GetTypes()
        .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        .SelectMany(m => m.GetCustomAttributes<TemplateSampleAttribute>().Select(a => (a.Path, Show: m, Sample: a)))
        .ToDictionary(x => x.Path, x => (x.Show, x.Sample), StringComparer.Ordinal);

    /// <summary>Every path a sample is declared for, and the loading screen.</summary>
    public static IReadOnlyList<string> Paths => [.. Samples.Keys.Append(LoadingViewTemplate.Path).Order(StringComparer.Ordinal)];

    private static bool _shown;

    static TemplateShowcase() => ProcessStatics.Register(static () => _shown = false);

    /// <summary>The sample view is on screen (from here the screenshot's frames count).</summary>
    public static bool IsShown => _shown;

    public static bool IsKnown(string? path) => path is not null && (path == LoadingViewTemplate.Path || Samples.ContainsKey(path));

    /// <summary>
    /// The settings of a showcase run ("template" set): the language page's ad never fills, so that a first start keeps
    /// the device language and goes on to the game screen the sample shows over, instead of waiting on the language
    /// window. Other runs keep <paramref name="settings"/> as they are.
    /// </summary>
    public static IConfigurationRoot Over(IConfigurationRoot settings)
    {
        if (string.IsNullOrWhiteSpace(settings["template"])) return settings;
        return new ConfigurationBuilder()
            .AddConfiguration(settings)
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Ads:MREC_Lang:FillRate"] = "0" })
            .Build();
    }

    /// <summary>The start path for <paramref name="path"/>; an unknown path is a settings error.</summary>
    public static Action<World> StartPath(string path)
    {
        if (!IsKnown(path)) throw new InvalidDataException($"template must be one of {string.Join(", ", Paths)}, not {path}.");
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
            world.Routines.Start(null, ShowOnceLaunched(world, path));
        };
        Message.AddListener(UIMsgType.OnEnter, onEnter);
        Blokari.GameScene.Load(world);
    }

    /// <summary>A login that does not answer within this many seconds after the launch leaves the sample to show without it.</summary>
    public const float LoginWaitSeconds = 10f;

    // As in play, the sample shows once the launch is over and the client has logged in: the login's reply would
    // overwrite the sample's balance, and the withdrawal screens would ask the services about an account not made yet.
    private static IEnumerator ShowOnceLaunched(World world, string path)
    {
        yield return new WaitUntil(static () => GameMain.Common.Scripts.AppMgr.Launched);
        var client = Vexel.Net.BlockManager.inst;
        float deadline = world.Time.unscaledTime + LoginWaitSeconds;
        if (client.isWorking()) yield return new WaitUntil(() => client.isLogin || world.Time.unscaledTime >= deadline);
        Show(path);
    }

    private static void Show(string path)
    {
        // The sample counts as shown when its view has entered (its template may load on a later frame).
        Action<object?>? entered = null;
        entered = view =>
        {
            if (view is GameView) return;
            Message.RemoveListener(UIMsgType.OnEnter, entered!);
            _shown = true;
        };
        Message.AddListener(UIMsgType.OnEnter, entered);
        (MethodInfo show, TemplateSampleAttribute sample) = Samples[path];
        if (sample.OverEmptyScreen)
            UIManager.Instance.FindUI(GameViewContext.GameViewType)?.SetActive(false);
        show.Invoke(null, null);
    }

    [TemplateSample(ForcedUpdateSample)]
    private static void ForcedUpdate()
    {
        Vexel.Config.ProductManager.Config.versionConfig = new Vexel.Config.NewVersionConfig { isForceUpdate = true, minVersion = SampleNeededVersion };
        GameMain.Common.Scripts.AppMgr.Instance!.CheckForceUpdate();
    }

    private static void ShowLoadingScreen(World world)
    {
        world.Services.DefaultFont ??= world.Resources.Load<Blokari.Engine.Platform.Font>("Fonts/Default");
        var screen = LoadingViewTemplate.Register().Instantiate(world);
        var view = screen.GetComponent<LoadingView>()!;
        view.runLaunch = false;
        _shown = true;
        view.ShowProgress(SampleProgress);
    }
}
