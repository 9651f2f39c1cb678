/*
 * Tests how the program turns its command line and settings file into window options, refusals and
 * exit codes. Most cases call Program, EngineConfiguration and CommandLine directly, in the order
 * Build first and then WindowOptions or Validate, because Build takes bad values without complaint
 * and the later step rejects them. Refusal works on the raw arguments and returns null when they
 * are acceptable. The last two tests start the built game as a separate process and compare its
 * exit code and whole output.
 */
using System.Diagnostics;
using Blokari.Engine.Platform;

namespace Blokari.Game.Tests.app;

public class ProgramTests
{
    [Fact]
    public void Window_settings_and_screenshot_switches_come_from_the_command_line()
    {
        // Mixes the key=value form with the key and value as separate arguments; both must reach
        // the options.
        var settings = EngineConfiguration.Build(["--Window:Width=720", "--Window:Height=1280", "--screenshot", "shot.png", "--frames", "12"], Program.SettingsFile);
        var options = Program.WindowOptions(settings);
        Assert.Equal((720, 1280), (options.Width, options.Height));
        Assert.Equal("shot.png", options.ScreenshotPath);
        Assert.Equal(12, options.ScreenshotFrames);
    }

    [Fact]
    public void The_shipped_settings_open_a_540_by_960_window_and_take_no_screenshot()
    {
        // With no arguments, the values come from the shipped file; the third number, 60, is the
        // frame rate.
        var options = Program.WindowOptions(EngineConfiguration.Build([], Program.SettingsFile));
        Assert.Equal((540, 960, 60), (options.Width, options.Height, options.FramesPerSecond));
        Assert.Null(options.ScreenshotPath);
    }

    [Theory]
    [InlineData("--frames", "0", typeof(InvalidDataException))]
    [InlineData("--Window:Width", "-5", typeof(InvalidDataException))]
    [InlineData("--Window:Height", "tall", typeof(InvalidDataException))]
    [InlineData("--Window:VSync", "sometimes", typeof(InvalidDataException))]
    public void Bad_numbers_are_refused_with_the_setting_named(string key, string value, Type error)
    {
        var settings = EngineConfiguration.Build([key, value], Program.SettingsFile);
        var e = Assert.Throws(error, () => Program.WindowOptions(settings));
        // Takes the last part of the key without its dashes: "--Window:Width" gives "Width" and
        // "--frames" gives "frames". Case is ignored, so the message may spell the setting its own
        // way.
        Assert.Contains(key.Split(':')[^1].TrimStart('-'), e.Message, StringComparison.OrdinalIgnoreCase);
    }
}

public class CommandLineTests
{
    [Fact]
    public void Help_gives_one_line_per_setting()
    {
        Assert.True(CommandLine.WantsHelp(["--scene", "Start", "--help"]));
        Assert.False(CommandLine.WantsHelp(["--scene", "Start"]));
        var lines = CommandLine.Help().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The trailing space makes the whole key match, so a setting whose name merely begins with
        // another's does not count as a second line.
        foreach (var s in CommandLine.Settings) Assert.Single(lines, l => l.TrimStart().StartsWith("--" + s.Key + " ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row is split at spaces into arguments. A switch followed by another switch has no
    /// value, and a refused scene is quoted as it was typed.
    /// </summary>
    [Theory]
    [InlineData("--bogus 1", "unknown switch --bogus")]
    [InlineData("-x", "unknown switch -x")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--DataDirectory --Window:Width=720", "--DataDirectory needs a value")]
    [InlineData("--scene Lobby", "unknown scene 'Lobby'. Valid scenes: Game, Start.")]
    [InlineData("--scene=lobby", "unknown scene 'lobby'")]
    public void Unknown_switches_and_scenes_are_refused_naming_the_valid_ones(string args, string expected)
    {
        var refusal = CommandLine.Refusal(args.Split(' '));
        Assert.NotNull(refusal);
        Assert.Contains(expected, refusal);
        Assert.DoesNotContain('\n', refusal);
        // An unknown switch must also be answered with the valid ones; --Window:Width serves as
        // the sample from that list.
        if (expected.StartsWith("unknown switch", StringComparison.Ordinal)) Assert.Contains("--Window:Width", refusal);
    }

    /// <summary>
    /// Covers the accepted spellings: a lower-case scene name, key=value without dashes, a slash
    /// prefix, and values that themselves contain colons, dollar signs or equals signs.
    /// </summary>
    [Theory]
    [InlineData("--scene start --frames=3 --Window:Width 720 --Ads:Seed 4 --Device:Country VN")]
    [InlineData("frames=3 --Logging:Level debug /DataDirectory /tmp/p1")]
    [InlineData("--Attribution:Default:Network=organic --Attribution:Url http://127.0.0.1:5080/ --Admin:PasswordHash pbkdf2-sha256$1000$c2FsdA==$aGFzaA==")]
    public void Known_switches_pass(string args)
    {
        Assert.Null(CommandLine.Refusal(args.Split(' ')));
    }

    [Fact]
    public void Every_setting_the_readme_lists_is_a_known_switch()
    {
        var readme = File.ReadAllLines(Path.Combine(Blokari.Tools.RepoRoot.Find(), "README.md"));
        int start = Array.IndexOf(readme, "## Settings");
        // Reads the backticked names in the first column of each table row up to the next heading.
        // A placeholder in angle brackets becomes "Reward", and names starting with an ellipsis
        // are dropped. A cell with `--frames 12` yields key "frames" and value "12"; a name
        // without a value gets "1".
        var keys = readme.Skip(start).TakeWhile(l => !l.StartsWith("## Architecture", StringComparison.Ordinal))
            .Where(l => l.StartsWith("| `", StringComparison.Ordinal))
            .SelectMany(l => System.Text.RegularExpressions.Regex.Matches(l.Split('|')[1], "`([^`]+)`").Select(m => m.Groups[1].Value))
            .Where(k => !k.StartsWith('…'))
            .Select(k => System.Text.RegularExpressions.Regex.Replace(k, "<[^>]+>", "Reward").Split(' '))
            .Select(k => (Key: k[0].TrimStart('-'), Value: k.Length > 1 ? k[1] : "1"))
            .ToList();
        Assert.Contains(keys, k => k.Key == "Admin:PasswordHash");
        // Without this floor, a changed table layout could yield few or no keys and the loop below
        // would pass without checking anything.
        Assert.True(keys.Count > 30, $"the settings table has only {keys.Count} keys");
        foreach (var (key, value) in keys)
            Assert.True(CommandLine.Refusal(["--" + key, value]) is null, $"the README's {key} is refused: {CommandLine.Refusal(["--" + key, value])}");
    }

    [Theory]
    [InlineData("--Admin:PasswordHash", "secret", "Admin:PasswordHash")]
    [InlineData("--Crypto:Iv", "short", "Crypto:Iv")]
    [InlineData("--Logging:Level", "loud", "Logging:Level")]
    [InlineData("--Window:VSync", "sometimes", "Window:VSync")]
    [InlineData("--Window:FramesPerSecond", "0", "Window:FramesPerSecond")]
    [InlineData("--Backend:Url", "ftp://example.com", "Backend:Url")]
    [InlineData("--Ads:Seed", "abc", "Ads:Seed")]
    public void Every_setting_is_checked_before_the_window_opens(string key, string value, string named)
    {
        // Only Validate is expected to throw. The message must carry the full key, so that the
        // user can find the setting.
        var e = Assert.Throws<FormatException>(() => CommandLine.Validate(EngineConfiguration.Build([key, value], Program.SettingsFile)));
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public void The_shipped_settings_are_valid()
    {
        // Passes by not throwing.
        CommandLine.Validate(EngineConfiguration.Build(["--Backend:Url", "off"], Program.SettingsFile));
    }

    /// <summary>
    /// The deliberately bad Crypto:Iv shows that --version answers before the settings are checked:
    /// alone, the same value ends the program with code 1.
    /// </summary>
    [Fact]
    public void Version_prints_the_project_version_without_a_window()
    {
        Assert.Matches(@"^\d+\.\d+\.\d+$", Vexel.Config.AppIdentity.Version);
        (int code, string output) = RunGame("--version", "--Crypto:Iv", "short");
        Assert.Equal(0, code);
        Assert.Equal("Blokari " + Vexel.Config.AppIdentity.Version, output.Trim());
    }

    [Fact]
    public void A_bad_setting_is_one_line_and_no_window_is_opened()
    {
        (int code, string output) = RunGame("--Crypto:Iv", "short");
        Assert.Equal(1, code);
        // "short" is 5 bytes long, hence the 5. Equality with the whole output rules out a stack
        // trace or a second line.
        Assert.Equal("Blokari: bad settings: The AES IV (setting \"Crypto:Iv\") must be exactly 16 bytes in UTF-8; it is 5.", output.Trim());
    }

    /// <summary>
    /// Starts the Blokari.dll beside the tests through the dotnet host and waits for it to end.
    /// </summary>
    private static (int Code, string Output) RunGame(params string[] args)
    {
        // Redirected streams and a changed environment both require the shell to be left out.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args.Prepend(Path.Combine(AppContext.BaseDirectory, "Blokari.dll"))) start.ArgumentList.Add(a);
        // No display: had the window been tried first, the answer would be the display's.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var game = Process.Start(start)!;
        // Both streams are joined, standard output first, so a stray line in either breaks the
        // callers' comparison.
        string output = game.StandardOutput.ReadToEnd() + game.StandardError.ReadToEnd();
        game.WaitForExit();
        return (game.ExitCode, output);
    }
}
