using Blokari.Engine;
using Blokari.Engine.Platform;
using Blokari.Engine.Rendering;
using Microsoft.Extensions.Configuration;
using UtilTool.Runtime;
using Vexel;
using Vexel.Ads;
using Vexel.Analytics;
using Vexel.Device;
using Vexel.Config;
using Vexel.Net;
using Vexel.Prefs;
using Vexel.UI;

namespace Blokari;

/// <summary>
/// The game's start path: initialises the framework, the native side, the
/// stored data and the language tables, then opens the game screen and brings advertising up; beside it the reward
/// services start (embedded unless "Backend:Url" names a server or is "off"), the remote configuration is fetched
/// and the client logs in. The game data is saved when the window is minimised or closed, so progress survives a restart.
/// </summary>
public static class GameScreenStart
{
    public const string SceneName = "Game";

    public static void Load(World world)
    {
        world.Scenes.Register(SceneName, _ => Build(world));
        world.Scenes.LoadScene(SceneName);
    }

    private static void Build(World world)
    {
        world.Services.DefaultFont ??= world.Resources.Load<Font>("Fonts/Default");
        var root = new GameObject(world, UIManager.RootName);
        GameObject.DontDestroyOnLoad(root);
        Loom.Initialize();
        if (NativeBridge.Platform is null) NativeBridge.Install(NativeBridge.Create(world));
        DeviceUtils.Instance?.Init(false);
        GooglePlayNotificationManager.Init();
        ConfigureAes(world.Services.Configuration);
        PrefsHelper.Init();
        PrefsManager.inst.Initialize();
        GameData.Init();
        ProductManager.Instance?.Init();
        AudioManager.Instance!.SwitchStore = PrefsManager.inst;
        NetErrorMgr.Instance.Init();
        UIManager.onSendAnalytics = (name, args) => AnalyticsTool.inst.EventBuild(name, args.ToDictionary(p => p.Key, p => (object?)p.Value));
        var backend = new BackendStart(world.Services.Configuration, world.Services.DataDirectory);
        Task servicesStarted = backend.StartAsync();
        world.Paused += paused =>
        {
            if (paused)
            {
                SaveProgress();
                ThirdSDK.Live?.OnPause();
            }
            else ThirdSDK.Live?.OnResume();
        };
        world.Quitting += SaveProgress;
        world.Quitting += () =>
        {
            // The analytics flush of the quit goes first, while the embedded ingest still answers.
            ThirdSDK.Live?.OnQuit();
            backend.Stop();
        };
        var bench = root.AddComponent<StartupBench>();
        LangProxy.Init(() =>
        {
            ContextManager.PushContext(new GameViewContext());
            SaveProblemNotice.Watch(PrefsManager.inst);
            AdStartup.InitAdModel(AdStartup.UserId(), loadAdOnInit: true);
        });
        bench.StartCoroutine(ClientStart.Run(backend, servicesStarted));
    }

    private static void SaveProgress() => GameData.SaveData(true);

    /// <summary>The AES pair from the settings, else from the shipped development file beside the program.</summary>
    private static void ConfigureAes(IConfiguration settings) => AesUtil.Configure(CryptoFrom(settings));

    /// <exception cref="ArgumentException">The key text is empty or the IV is not 16 bytes.</exception>
    internal static CryptoSettings CryptoFrom(IConfiguration settings)
    {
        var shipped = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, CryptoSettings.FileName), optional: true)
            .Build();
        return CryptoSettings.Read(key => settings[key] ?? shipped[key]);
    }
}
