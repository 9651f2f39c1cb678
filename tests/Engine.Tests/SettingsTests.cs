/*
 * Covers the services around the game loop: the settings store and its file, the data directory,
 * layered configuration, language detection, the URL opener and the log file. xUnit builds a new
 * instance for each test, so each gets its own temporary directory and error list, and Dispose
 * removes the directory afterwards. Tests of stored values write through one store and read
 * through a second one on the same path, which proves that the values reached the disk.
 * Environment lookups are mostly passed in as functions, so the cases don't depend on the machine.
 */
using System.Globalization;

using Blokari.Engine.Hosting.Headless;
using Blokari.Engine.Platform;

using Microsoft.Extensions.Configuration;

namespace Blokari.Engine.Tests;

public sealed class SettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("blokari-data-").FullName;
    private readonly EngineLog _log = new() { ToConsole = false };
    private readonly List<string> _errors = new();

    /// <summary>
    /// Keeps error lines alone, so a test can count failures without lower levels getting in the
    /// way.
    /// </summary>
    public SettingsTests() => _log.Written += (level, m) => { if (level == LogLevel.Error) _errors.Add(m); };

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, "settings.json");
    /// <summary>
    /// The new store shares nothing with earlier ones but the file and the log, so what it returns
    /// was read from disk.
    /// </summary>
    private SettingsStore NewStore() => new(FilePath, _log);

    [Fact]
    public void Typed_values_survive_a_save_and_a_new_store()
    {
        var s = NewStore();
        s.SetInt("KEY_LIFE", 42);
        s.SetFloat("KEY_GAME_PLAY_TIME", 12.5f);
        s.SetString("KEY_REPORT_UNLOCK", "True");
        s.SetString("gone", "x");
        s.DeleteKey("gone");
        Assert.True(s.Save());

        var again = NewStore();
        Assert.Equal(42, again.GetInt("KEY_LIFE"));
        Assert.Equal(12.5f, again.GetFloat("KEY_GAME_PLAY_TIME"));
        Assert.Equal("True", again.GetString("KEY_REPORT_UNLOCK"));
        Assert.False(again.HasKey("gone"));
        // The key exists but holds 12.5, which is not an integer, so the caller's default comes
        // back instead of a rounded number.
        Assert.Equal(7, again.GetInt("KEY_GAME_PLAY_TIME", 7));
        Assert.Equal("d", again.GetString("missing", "d"));
        again.DeleteAll();
        Assert.False(again.HasKey("KEY_LIFE"));
        // The listing has to hold the settings file alone: a save leaves no temporary file behind.
        Assert.Equal(["settings.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void Saving_replaces_the_file_whole_through_a_temporary_file()
    {
        // A stale temporary file must neither block the save nor survive it.
        File.WriteAllText(FilePath + ".tmp", "left over from a crash");
        var s = NewStore();
        s.SetString("k", new string('x', 10000));
        s.Save();
        // The second value is far shorter than the first, so a write over the old content without
        // cutting it off would leave a tail of x and break the JSON.
        s.SetString("k", "short");
        s.Save();
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Equal("short", NewStore().GetString("k"));
    }

    [Fact]
    public void A_background_save_lands_after_a_flush_and_an_unchanged_store_writes_nothing()
    {
        var writer = new BackgroundFileWriter();
        var s = new SettingsStore(FilePath, _log, writer);
        s.SetFloat("KEY_GAME_PLAY_TIME", 30f);
        s.SaveInBackground();
        // The background write may still be under way when SaveInBackground returns; Flush waits
        // for it, so the new store below can read the file.
        writer.Flush();
        Assert.Equal(30f, NewStore().GetFloat("KEY_GAME_PLAY_TIME"));

        long asked = writer.Requested;
        // Setting the value already held does not mark the store as changed. Both kinds of save
        // then ask the writer for nothing, and Save still reports success.
        s.SetFloat("KEY_GAME_PLAY_TIME", 30f);
        s.SaveInBackground();
        Assert.True(s.Save());
        Assert.Equal(asked, writer.Requested);
    }

    [Fact]
    public void A_failed_write_is_logged_and_written_again_at_the_next_save()
    {
        var writer = new BackgroundFileWriter();
        var s = new SettingsStore(FilePath, _log, writer);
        // A directory on the temporary file's path makes each write fail before the settings file
        // itself is touched.
        Directory.CreateDirectory(FilePath + FileDurability.TempSuffix); // the temporary file cannot be made
        s.SetInt("k", 1);
        s.SaveInBackground();
        writer.Flush();
        Assert.Contains(FilePath, Assert.Single(_errors));
        s.SetInt("k", 2);
        // The direct save reports the failure by its return value and logs it as well, which makes
        // two errors with the one from the background save.
        Assert.False(s.Save());
        Assert.Equal(2, _errors.Count);
        Assert.False(File.Exists(FilePath));

        Directory.Delete(FilePath + FileDurability.TempSuffix);
        // Nothing changed since the failure, but the file does not hold the values.
        s.SaveInBackground();
        writer.Flush();
        Assert.Equal(2, NewStore().GetInt("k"));
        Assert.True(s.Save());
    }

    /// <summary>
    /// Three ways to be unusable: text that does not parse, JSON whose root is not an object, and
    /// an object holding a bare number as a value. The last one shows that the whole file is
    /// rejected, not just the entry, since k is absent afterwards.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"k\": 5}")]
    public void A_corrupt_file_is_moved_aside_logged_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        var s = NewStore();
        Assert.False(s.HasKey("k"));
        Assert.Single(_errors);
        Assert.Contains(FilePath, _errors[0]);
        // The rejected content is kept unaltered under a name of its own, so a user's data can
        // still be looked at, and the original path is free for the next save.
        var aside = Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        s.SetInt("k", 1);
        s.Save();
        Assert.Equal(1, NewStore().GetInt("k"));
    }

    [Fact]
    public void Quitting_the_world_saves_the_settings()
    {
        // The host gets the test's directory as its data directory, so its settings land in the
        // same settings.json that NewStore opens. No explicit save is made; NotifyQuit has to do
        // it.
        var host = new HeadlessHost(new EngineServices { Log = _log, DataDirectory = _dir });
        host.World.Services.Settings.SetInt("KEY_X", 3);
        host.World.NotifyQuit();
        Assert.Equal(3, NewStore().GetInt("KEY_X"));
    }

    /// <summary>
    /// The configured directory wins and is used as it stands. Otherwise an absolute XDG_DATA_HOME
    /// gets the application's folder appended, while a relative or missing one falls back to
    /// .local/share under HOME.
    /// </summary>
    [Theory]
    [InlineData("/profiles/override", "/xdg", "/home/p", "/profiles/override")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/Blokari")]
    [InlineData(null, "relative", "/home/p", "/home/p/.local/share/Blokari")]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/Blokari")]
    public void Data_directory(string? setting, string? xdg, string home, string expected)
    {
        var config = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { ["DataDirectory"] = setting }).Build();
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataPaths.Resolve(config, n => env.GetValueOrDefault(n)));
    }

    [Fact]
    public void Configuration_layers_file_then_environment_then_command_line()
    {
        // A section of its own, since environment variables are shared by the whole test process.
        var section = $"Test{Guid.NewGuid():N}";
        // BaseUrl is set in all three layers, Key in the file and the environment, Only in the
        // file, so each assertion shows a different layer winning.
        File.WriteAllText(Path.Combine(_dir, "appsettings.json"), $"{{\"{section}\":{{\"BaseUrl\":\"file\",\"Key\":\"file\",\"Only\":\"file\"}}}}");
        // The double underscore stands for the colon between section and key, since colons are not
        // usable in variable names everywhere.
        Environment.SetEnvironmentVariable($"BLOKARI_{section}__Key", "env");
        Environment.SetEnvironmentVariable($"BLOKARI_{section}__BaseUrl", "env");
        try
        {
            var config = EngineConfiguration.Build([$"--{section}:BaseUrl=cli"], "appsettings.json", _dir);
            Assert.Equal("cli", config[$"{section}:BaseUrl"]);
            Assert.Equal("env", config[$"{section}:Key"]);
            Assert.Equal("file", config[$"{section}:Only"]);
        }
        finally
        {
            // Setting null removes the variable, which would otherwise stay visible to the other
            // tests in this process.
            Environment.SetEnvironmentVariable($"BLOKARI_{section}__Key", null);
            Environment.SetEnvironmentVariable($"BLOKARI_{section}__BaseUrl", null);
        }
        // A file that is present but malformed stops the start with its name in the message,
        // instead of being skipped as if it were absent.
        File.WriteAllText(Path.Combine(_dir, "appsettings.json"), "{broken");
        var e = Assert.Throws<InvalidDataException>(() => EngineConfiguration.Build([], "appsettings.json", _dir));
        Assert.Contains("appsettings.json", e.Message);
    }

    /// <summary>
    /// The encoding after the dot is dropped and the underscore becomes a hyphen: zh_CN.UTF-8 gives
    /// zh-CN. LANG counts when LC_ALL is unset, but LC_ALL=C goes straight to the culture, so pt_BR
    /// is not used in the third case.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", null, "zh", "zh-CN")]
    [InlineData(null, "vi_VN", "vi", "vi-VN")]
    [InlineData("C", "pt_BR", "fr", "fr-FR")]
    [InlineData(null, null, "fr", "fr-FR")]
    public void System_language_from_the_locale_variables_else_the_culture(string? lcAll, string? lang, string code, string tag)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LANG"] = lang };
        var detected = SystemLanguage.Detect(n => env.GetValueOrDefault(n), CultureInfo.GetCultureInfo("fr-FR"));
        Assert.Equal(new SystemLanguage(code, tag), detected);
    }

    /// <summary>
    /// The scheme decides first, and a permitted scheme is not enough: the https address with a
    /// line break in it is refused too.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/page?a=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("mailto:help@example.com", true)]
    [InlineData("market://details?id=com.blokari.game", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.com/\nrm -rf", false)]
    [InlineData("", false)]
    public void Only_web_mail_and_store_urls_are_opened(string url, bool allowed)
    {
        Assert.Equal(allowed, XdgUrlLauncher.IsAllowed(url));
        if (!allowed) Assert.False(new XdgUrlLauncher(_log, "/nonexistent/opener").Open(url));
    }

    [Fact]
    public void A_failing_opener_is_logged()
    {
        // The URL is of a permitted kind, so the failure comes from starting a program that does
        // not exist. Open turns it into false and a logged error rather than an exception.
        Assert.False(new XdgUrlLauncher(_log, "/nonexistent/opener").Open("https://example.com"));
        Assert.Contains(_errors, e => e.StartsWith("OpenURL failed"));
    }

    [Fact]
    public void The_log_file_is_rotated_past_its_size_limit()
    {
        var path = Path.Combine(_dir, "log.txt");
        File.WriteAllText(path, new string('o', 2000));
        var log = new EngineLog { ToConsole = false };
        // The 2000 bytes already there exceed the limit, so opening moves the file aside whole
        // before anything is written.
        log.OpenFile(path, maxBytes: 1000);
        Assert.Equal(2000, new FileInfo(EngineLog.RotatedPath(path)).Length);
        for (int i = 0; i < 40; i++) log.Log($"line {i} of the log");
        Assert.True(new FileInfo(path).Length <= 1100);
        Assert.Contains("line 39", File.ReadAllText(path));
        Assert.Contains("line 0 ", File.ReadAllText(EngineLog.RotatedPath(path)));
    }

    /// <summary>
    /// An unset level means log and up, and names are matched regardless of case. Switching off
    /// drops debug and log lines even at the debug level.
    /// </summary>
    [Theory]
    [InlineData(null, false, "log warning error")]
    [InlineData("debug", false, "debug log warning error")]
    [InlineData("Warning", false, "warning error")]
    [InlineData("error", false, "error")]
    [InlineData("debug", true, "warning error")] // switched off after start-up: faults are still written
    public void The_log_writes_from_its_level_up_and_keeps_faults_when_switched_off(string? level, bool switchedOff, string expected)
    {
        var path = Path.Combine(_dir, "levels.txt");
        var log = new EngineLog { ToConsole = false, MinimumLevel = LogLevelSetting.Parse(level), Enabled = !switchedOff };
        log.OpenFile(path);
        log.Debug("a debug line");
        log.Log("a fact");
        log.Warning("a warning");
        log.Error("an error");
        // The level is the text between the first pair of brackets. The file is read while the log
        // is still open, so each line has to reach it as soon as it is written.
        var tags = File.ReadAllLines(path).Select(l => l.Split('[', ']')[1]);
        Assert.Equal(expected, string.Join(' ', tags));
    }

    [Fact]
    public void A_report_asked_for_by_a_switch_is_written_whatever_the_level_and_after_the_log_is_switched_off()
    {
        var path = Path.Combine(_dir, "report.txt");
        // Both barriers are up at once, the highest level and the switch, and the plain Log line
        // shows that they work; Report passes both.
        var log = new EngineLog { ToConsole = false, MinimumLevel = LogLevel.Error, Enabled = false };
        log.OpenFile(path);
        log.Log("a fact");
        log.Report("Screenshot written");
        Assert.Equal(["Screenshot written"], File.ReadAllLines(path).Select(l => l.Split("] ")[1]));
    }

    /// <summary>
    /// Only the level decides here: at debug the line is written with the log on or off, at log
    /// level it is dropped.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Debug, true, "bench: a 1 ms")]
    [InlineData(LogLevel.Debug, false, "bench: a 1 ms")]
    [InlineData(LogLevel.Log, true, "")]
    public void A_bench_line_is_written_at_the_debug_level_even_after_the_log_is_switched_off(LogLevel level, bool enabled, string expected)
    {
        var path = Path.Combine(_dir, "bench.txt");
        var log = new EngineLog { ToConsole = false, MinimumLevel = level, Enabled = enabled };
        log.OpenFile(path);
        log.Debug("chatter");
        log.Bench("bench: a 1 ms");
        // Filtering removes the chatter line, which is written too when the log is enabled at
        // debug level. An empty result therefore means no bench line, not an empty file.
        Assert.Equal(expected, string.Join('|', File.ReadAllLines(path).Select(l => l.Split("] ")[1]).Where(l => l.StartsWith("bench:"))));
    }

    [Fact]
    public void An_unknown_log_level_is_refused_with_the_setting_named()
    {
        // The message names the configuration key, so whoever mistyped the level knows which
        // setting to correct.
        var e = Assert.Throws<FormatException>(() => LogLevelSetting.Parse("loud"));
        Assert.Contains("Logging:Level", e.Message);
    }
}
