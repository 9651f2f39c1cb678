/*
 * Keeps one table of the settings the program accepts and derives from it the help text, the
 * refusal of switches and the check of values. Refusal reads the raw arguments and judges names,
 * missing values and the scene. Validate reads the configuration it is handed, so a value from the
 * settings file or the environment is checked as well as one from a switch. The checks in the
 * table share one contract: they take the value's text and return null to accept it or the reason
 * to refuse it. Both passes stop at the first problem, but Refusal returns its line while Validate
 * throws.
 */
using System.Globalization;
using System.Text;
using Blokari.Engine.Platform;
using Blokari.NativeDesktop;
using Blokari.NativeDesktop.Ads;
using Microsoft.Extensions.Configuration;
using UtilTool.Runtime;
using Vexel.Config;

namespace Blokari;

/// <summary>
/// The program's switches and settings: one line of help each, the check that refuses an unknown switch or
/// scene (exit 2), and the check of every value before the window opens, so that a bad setting is one clear
/// line rather than a failure later in a running game.
/// </summary>
internal static class CommandLine
{
    public const int ExitUsage = 2;
    public const string AttributionUrl = GameMain.Common.Scripts.AppMgr.AttributionUrlSetting;
    public const string AdminPasswordHash = "Admin:PasswordHash";

    /// <summary>A setting (or switch) with its default and meaning; <see cref="Check"/> gives an error for a bad value.</summary>
    internal sealed record Setting(string Key, string Default, string Meaning, Func<string, string?>? Check = null);

    /// <summary>
    /// Must stay above Settings: static initializers run in textual order, and the "scene" entry
    /// joins this array into its help text, which would throw on a null array.
    /// </summary>
    public static readonly string[] Scenes = [GameScene.SceneName, StartScene.Name];

    /// <summary>
    /// A key ending in "…" stands for a whole section: IsKnown accepts whatever follows the prefix,
    /// and such entries carry no check. Within this class a default is only printed by Help, not
    /// applied, so it has to be kept in step with the code that reads the setting. The order here
    /// is the order of the help lines and of the checks in Validate.
    /// </summary>
    public static readonly Setting[] Settings =
    [
        new("screenshot", "", "FILE: write a PNG of the last frame and exit"),
        new("frames", "30", "frames to run before the screenshot", Positive),
        new("scene", GameScene.SceneName, "the scene to open: " + string.Join(", ", Scenes), Scene),
        new("template", "", "PATH: show one view template with sample texts (e.g. CommonDialog)"),
        new("Window:Width", "540", "client width of the window at start, in pixels", Positive),
        new("Window:Height", "960", "client height of the window at start, in pixels", Positive),
        new("Window:FramesPerSecond", "60", "frame rate while the window is in view", Positive),
        new("Window:IdleFramesPerSecond", "30", "frame rate once nobody has touched the window for 3 s", Positive),
        new("Window:VSync", "true", "wait for the display's refresh", Bool),
        new(DataPaths.DataDirectorySetting, "$XDG_DATA_HOME/Blokari", "the player's data: preferences, settings, log.txt", Path),
        new(LogLevelSetting.Key, "info", "debug, info, warning or error: what the console and log.txt show", Level),
        new(CryptoSettings.KeyTextKey, "(shipped development key)", "cipher key text shared with the reward backend"),
        new(CryptoSettings.IvKey, "(shipped development IV)", "cipher IV shared with the reward backend, 16 UTF-8 bytes"),
        new(PelliqConfig.RootUrlSetting, "", "base address of the reward backend", Url),
        new(RemoteConfigService.UrlSetting, "", "base address of the remote-configuration documents", Url),
        new(TimeUtil.TimePageSetting, "", "address of the network time page", Url),
        new(Constant.StaticHostSetting, "", "host of the static pages", Url),
        new(Constant.PrivacyPolicySetting, "", "address of the privacy policy", Url),
        new(Constant.UserAgreementSetting, "", "address of the user agreement", Url),
        new(Constant.SupportEmailSetting, "", "support mail address"),
        new(Constant.FeedbackEmailSetting, "", "feedback mail address"),
        new(AttributionUrl, "", "base address of the install-attribution service", Url),
        new("Attribution:…", "", "what the embedded services' attribution answers (Default:Network, Default:Medium)"),
        new(AdminPasswordHash, "", "the embedded services' operator password hash: opens their console (/console) and admin API", PasswordHash),
        new("Ads:…", "", "the simulated ad network: fill, latency, prices, failures, seed, ServerUrl"),
        new("Device:…", "", "device and strategy inputs a desktop lacks (country, operator, emulator flag …)"),
        new("Notifications:…", "", "desktop notifications"),
        new("KeyConfig:…", "", "local service key texts"),
        new("AdKeyConfig:…", "", "local ad key texts"),
    ];

    /// <summary>True for "--help", "-h" or "-?" anywhere on the command line.</summary>
    public static bool WantsHelp(IEnumerable<string> args) => args.Any(a => a is "--help" or "-h" or "-?" or "/?");

    /// <summary>True for "--version" anywhere on the command line.</summary>
    public static bool WantsVersion(IEnumerable<string> args) => args.Any(a => a is "--version");

    public static string Help()
    {
        var text = new StringBuilder();
        text.AppendLine("Usage: Blokari [--help] [--version] [--KEY VALUE | --KEY=VALUE] …");
        // In the environment form "__" stands for the ":" of a key, so BLOKARI_Window__Width sets
        // Window:Width.
        text.AppendLine("Settings come from " + Program.SettingsFile + ", then BLOKARI_ environment variables (BLOKARI_Window__Width=720), then switches.");
        // The longest key plus two spaces, so that the meanings line up in one column.
        int width = Settings.Max(s => s.Key.Length) + 2;
        foreach (var s in Settings)
        {
            string deflt = s.Default.Length > 0 ? $" (default {s.Default})" : "";
            text.Append("  --").Append(s.Key.PadRight(width)).Append(s.Meaning).AppendLine(deflt);
        }
        return text.ToString();
    }

    /// <summary>
    /// The one-line refusal of the first switch that names no setting, lacks its value, or names an unknown scene;
    /// null when all are known. Switches are read as the configuration reads them: "--KEY VALUE", "--KEY=VALUE",
    /// "-KEY", "/KEY" and "KEY=VALUE".
    /// </summary>
    public static string? Refusal(string[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // "--" has to be tested before "-", or "--frames" would leave "-frames" as the key. A
            // bare word without "=" leaves nothing and is refused below, as is a lone "--".
            string rest = arg.StartsWith("--", StringComparison.Ordinal) ? arg[2..]
                : arg.StartsWith('-') || arg.StartsWith('/') ? arg[1..]
                : arg.Contains('=') ? arg
                : "";
            if (rest.Length == 0) return $"unexpected argument '{arg}'. Valid switches: {ValidSwitches()} (see --help).";
            // Splits at the first "=", so a value may itself contain one. "--Window:Width=720"
            // gives the key "Window:Width" and the value "720"; "--frames 60" has no "=", so the
            // value comes from the next argument and the index moves past it.
            int eq = rest.IndexOf('=');
            string key = eq >= 0 ? rest[..eq] : rest;
            if (!IsKnown(key)) return $"unknown switch {arg}. Valid switches: {ValidSwitches()} (see --help).";
            // The next argument is the value unless it is a switch itself ("--DataDirectory --Window:Width=720").
            string? value = eq >= 0 ? rest[(eq + 1)..] : i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
            if (value is null) return $"{arg} needs a value (see --help).";
            // Only the scene's value is judged here; the other values wait for Validate. The same
            // check also sits in the table, for a scene that does not come from a switch.
            if (string.Equals(key, "scene", StringComparison.OrdinalIgnoreCase) && Scene(value) is { } refusal) return refusal;
        }
        return null;
    }

    /// <summary>Checks every setting; the first bad one throws a <see cref="FormatException"/> that names it.</summary>
    public static void Validate(IConfiguration settings)
    {
        foreach (var s in Settings)
        {
            // A setting that is absent is skipped, so its default is not checked. Section entries
            // have no check and are passed over too.
            if (s.Check is null || settings[s.Key] is not { } value) continue;
            if (s.Check(value) is { } error) throw new FormatException($"{s.Key}: {error}");
        }
        // Builds the cipher settings only to see whether they can be built, and discards them. The
        // ArgumentException becomes a FormatException, so the caller sees the same type as for the
        // checks above.
        try
        {
            _ = GameScene.CryptoFrom(settings);
        }
        catch (ArgumentException e)
        {
            // .NET appends the parameter's name to an ArgumentException's message; it is cut off
            // because it means nothing to a player.
            throw new FormatException(e.Message.Replace($" (Parameter '{e.ParamName}')", ""), e);
        }
        // The simulated network reads its own section; its reader refuses what does not parse, naming it.
        _ = AdNetworkOptions.Read(new NativeSettings(key => settings[key]), "US");
    }

    private static bool IsKnown(string key)
    {
        foreach (var s in Settings)
        {
            bool open = s.Key.EndsWith('…');
            // Configuration keys ignore case, so this does too. "Ads:…" is cut to "Ads:", which
            // accepts "ads:seed" but not "Ads" alone.
            if (open ? key.StartsWith(s.Key[..^1], StringComparison.OrdinalIgnoreCase) : string.Equals(key, s.Key, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    private static string ValidSwitches() => string.Join(", ", Settings.Select(s => "--" + s.Key));

    private static string? Scene(string value) =>
        Scenes.Any(s => string.Equals(s, value, StringComparison.OrdinalIgnoreCase))
            ? null
            : $"unknown scene '{value}'. Valid scenes: {string.Join(", ", Scenes)}.";

    /// <summary>
    /// "60" and "+60" pass; "0", "-5", "60.5" and 2147483648, one above the int range, are refused.
    /// </summary>
    private static string? Positive(string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? null : $"must be a positive whole number, not '{value}'.";

    /// <summary>
    /// Accepts what the services' own parser accepts. Only its InvalidOperationException becomes a
    /// reason; another exception type would escape Validate as it is.
    /// </summary>
    private static string? PasswordHash(string value)
    {
        try
        {
            Blokari.Services.Admin.AdminPassword.Parse(value);
            return null;
        }
        catch (InvalidOperationException e)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Case does not matter, so "True" passes, but "1" and "yes" do not.
    /// </summary>
    private static string? Bool(string value) => bool.TryParse(value, out _) ? null : $"must be true or false, not '{value}'.";

    private static string? Level(string value)
    {
        try
        {
            LogLevelSetting.Parse(value);
            return null;
        }
        catch (FormatException e)
        {
            // Validate puts the key in front of the reason, so the key and the one character after
            // it are cut from the parser's message. This relies on that message starting with the
            // key.
            return e.Message[(LogLevelSetting.Key.Length + 1)..].Trim();
        }
    }

    private static string? Url(string value) =>
        value.Trim().Length == 0 || value.Trim() == "off"
        || Uri.TryCreate(value.Trim(), UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"
            ? null
            : $"must be an http or https address, not '{value}'.";

    private static string? Path(string value)
    {
        try
        {
            // Only the form of the path is tested, not whether the folder exists. The namespace is
            // spelled out because this method's name hides the Path class here.
            _ = System.IO.Path.GetFullPath(value);
            return value.IndexOf('\0') >= 0 ? "is not a usable path." : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"is not a usable path ({e.Message}).";
        }
    }
}
