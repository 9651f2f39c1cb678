using System.Globalization;
using Blokari.Engine;
using Blokari.Engine.Hosting.Window;
using Blokari.Engine.Platform;
using Microsoft.Extensions.Configuration;

namespace Blokari;

/// <summary>Starts the game in a desktop window: settings, then the window host with the game screen.</summary>
public static class Program
{
    /// <summary>The game's settings shipped beside the program; named apart from the embedded services' own.</summary>
    public const string SettingsFile = "game.appsettings.json";

    public static int Main(string[] args)
    {
        if (CommandLine.WantsHelp(args))
        {
            Console.Out.Write(CommandLine.Help());
            return WindowHost.ExitOk;
        }
        if (CommandLine.WantsVersion(args))
        {
            Console.Out.WriteLine("Blokari " + Vexel.Config.AppIdentity.Version);
            return WindowHost.ExitOk;
        }
        if (CommandLine.Refusal(args) is { } refusal)
        {
            Console.Error.WriteLine("Blokari: " + refusal);
            return CommandLine.ExitUsage;
        }
        WindowHostOptions options;
        Action<World> start;
        var log = new EngineLog();
        try
        {
            var settings = Vexel.UI.TemplateShowcase.Over(EngineConfiguration.Build(args, SettingsFile));
            CommandLine.Validate(settings);
            log.MinimumLevel = LogLevelSetting.Parse(settings[LogLevelSetting.Key]);
            options = WindowOptions(settings);
            start = StartPath(settings);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or InvalidDataException)
        {
            Console.Error.WriteLine($"Blokari: bad settings: {e.Message}");
            return WindowHost.ExitFailed;
        }
        // The loading screen's files decode beside the window's opening.
        if (start == GameScene.Load) Vexel.UI.LoadingViewTemplate.Prefetch(EngineServices.DefaultResourceRoot);
        return WindowHost.Run(options, start, log);
    }

    /// <summary>
    /// The game screen; "--scene Start" opens the window host's start scene instead, and "--template PATH"
    /// shows one of the common views with sample texts (for screenshots).
    /// </summary>
    internal static Action<World> StartPath(IConfiguration settings)
    {
        if (NullIfEmpty(settings["template"]) is { } template) return Vexel.UI.TemplateShowcase.StartPath(template);
        return string.Equals(settings["scene"], StartScene.Name, StringComparison.OrdinalIgnoreCase) ? StartScene.Load : GameScene.Load;
    }

    /// <summary>The window's settings ("Window" section), the screenshot switches and the desktop services.</summary>
    internal static WindowHostOptions WindowOptions(IConfiguration settings)
    {
        var window = settings.GetSection("Window");
        return new WindowHostOptions
        {
            Title = "Blokari",
            Width = Positive(window, "Width", 540),
            Height = Positive(window, "Height", 960),
            FramesPerSecond = Positive(window, "FramesPerSecond", 60),
            IdleFramesPerSecond = Positive(window, "IdleFramesPerSecond", 30),
            VSync = Flag(window, "VSync", true),
            ScreenshotPath = NullIfEmpty(settings["screenshot"]),
            ScreenshotFrames = Positive(settings, "frames", 30),
            ScreenshotReady = ScreenshotReady(settings),
            CreateServices = platform => EngineServices.CreateDesktop(settings, platform.Log, platform.Audio, platform.Clipboard, platform.Fonts),
        };
    }

    /// <summary>
    /// When a screenshot's frames start to count: once the launch has opened the game screen (or waits on a first start's
    /// language window), or once the showcase shows its view; the start scene counts from the first frame.
    /// </summary>
    private static Func<bool>? ScreenshotReady(IConfiguration settings)
    {
        if (NullIfEmpty(settings["template"]) is not null) return static () => Vexel.UI.TemplateShowcase.IsShown;
        if (string.Equals(settings["scene"], StartScene.Name, StringComparison.OrdinalIgnoreCase)) return null;
        return static () => GameMain.Common.Scripts.AppMgr.ShowsSettledScreen;
    }

    // Read as plain text: the configuration binder would load its type converters before the first frame.
    private static int Positive(IConfiguration section, string key, int fallback)
    {
        string? text = section[key];
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value <= 0)
            throw new InvalidDataException($"{key} must be a positive whole number, not {text}.");
        return value;
    }

    private static bool Flag(IConfiguration section, string key, bool fallback)
    {
        string? text = section[key];
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        return bool.TryParse(text, out bool value) ? value : throw new InvalidDataException($"{key} must be true or false, not {text}.");
    }

    private static string? NullIfEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
