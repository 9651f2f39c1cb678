using Blokari.Engine;
using Blokari.Engine.Platform;
using GameMain.Common.Scripts;
using Microsoft.Extensions.Configuration;
using UtilTool.Runtime;
using Vexel;
using Vexel.Device;
using Vexel.UI;

namespace Blokari;

/// <summary>
/// The scene "Game": the UI root, the platform edges (the native side, the cipher pair) and the loading screen,
/// whose start runs the application manager's launch. Everything else starts there, in order.
/// </summary>
public static class GameScene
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
        ConfigureAes(world.Services.Configuration);
        root.AddComponent<StartupBench>();
        _ = AppMgr.Instance;
        LoadingViewTemplate.Register().Instantiate(world);
    }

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
