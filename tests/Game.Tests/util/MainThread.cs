using System.Diagnostics;
using Blokari.Engine.Hosting.Headless;
using Blokari.Engine.Platform;
using Microsoft.Extensions.Configuration;
using Blokari.Tests.Shared;
using UtilTool.Runtime;
using Vexel;

namespace Blokari.Game.Tests.util;

/// <summary>Tests that use the game's process-wide singletons (the main-thread queue among them) run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class MainThreadCollection
{
    public const string Name = "Game singletons";
}

/// <summary>
/// A headless engine world with a data directory of its own, the main-thread queue, the shipped resources
/// and the given settings; its log lines are kept for the test.
/// </summary>
public sealed class MainThread : IDisposable
{
    public MainThread(IDictionary<string, string?>? settings = null, string? resourceRoot = null, SystemLanguage? language = null)
    {
        ProcessStatics.ResetForTests();
        DataDirectory = Path.Combine(Path.GetTempPath(), "blokari-test-" + Guid.NewGuid().ToString("N"));
        var services = new EngineServices
        {
            Configuration = new ConfigurationBuilder().AddInMemoryCollection(settings ?? new Dictionary<string, string?>()).Build(),
            DataDirectory = DataDirectory,
            ResourceRoot = resourceRoot ?? Path.Combine(AppContext.BaseDirectory, "Resources"),
            Log = { ToConsole = false, MinimumLevel = LogLevel.Debug },
            Language = language ?? SystemLanguage.Detect(),
        };
        services.Log.Written += (level, line) => { lock (Lines) Lines.Add((level, line)); };
        Faults = services.Log.WatchFaults();
        Host = new HeadlessHost(services);
        Loom.Initialize();
    }

    public HeadlessHost Host { get; }

    /// <summary>The run's error lines: the test fails at <see cref="Dispose"/> on one it did not expect.</summary>
    public LoggedFaults Faults { get; }
    public string DataDirectory { get; }
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public bool Logged(LogLevel level, string fragment)
    {
        lock (Lines) return Lines.Any(l => l.Level == level && l.Text.Contains(fragment, StringComparison.Ordinal));
    }

    /// <summary>Steps frames until the condition holds, for work that waits on real I/O; fails after the time-out.</summary>
    public void PumpUntil(Func<bool> done, double timeoutSeconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > timeoutSeconds) throw new TimeoutException("The awaited callback did not arrive.");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Sets the AES defaults to the shipped development pair (the same for every test).</summary>
    public static void ConfigureAes()
    {
        var file = new ConfigurationBuilder().AddJsonFile(Path.Combine(AppContext.BaseDirectory, CryptoSettings.FileName)).Build();
        AesUtil.Configure(CryptoSettings.Read(key => file[key]));
    }

    public void Dispose()
    {
        ProcessStatics.ResetForTests();
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (DirectoryNotFoundException) { }
        Faults.ThrowIfUnexpected();
    }
}
