using System.Diagnostics;
using System.Globalization;
using Blokari.Tooling;
using Microsoft.Extensions.Configuration;
using UtilTool.Runtime;
using Vexel;
using Vexel.Prefs;

namespace Blokari.Benchmarks;

/// <summary>
/// Starts the real game on a virtual X display of its own (Xvfb, Mesa's software renderer) with the profile of
/// a returning player (language chosen, tutorial done), lets it settle on the game screen, then measures what it
/// costs while nobody touches it: "bench: idle_cpu_percent" (the whole process, one core = 100),
/// "bench: idle_main_thread_cpu_percent", and "bench: rss_mib" at the end of the window. Beside it, on the same
/// display and measured the same way, the reference window of tools/ReferenceWindow in its two variants: redrawing
/// every frame at 60 fps ("reference_redraw_cpu_percent") and drawing only on change, sleeping between frames
/// ("reference_on_change_cpu_percent"), and the game's figure as ratios to both. With "--rounds N" the three run in
/// turn N times, so that a busy machine weighs on all alike, and each figure and ratio is printed as min / median / max.
/// With "--rested" the game is measured once its decorative loops rest (a minute after its start, as nobody touches it),
/// and its figures are named "idle_rested_…".
/// </summary>
internal static class IdleBench
{
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan FirstFrameLimit = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan UnannouncedStart = TimeSpan.FromSeconds(8);

    // Past the rest, which counts from the world's start, a little before the first frame.
    private static readonly TimeSpan RestedSettle = TimeSpan.FromSeconds(Blokari.Core.DecorRest.RestSeconds) + Settle;

    /// <param name="gameFolder">The folder of the game build to run; none: the one beside the benchmarks.</param>
    /// <param name="rested">Measure the game only once its decorative loops rest.</param>
    public static int Run(double seconds, string? gameFolder = null, int rounds = 1, bool rested = false)
    {
        var game = Path.Combine(gameFolder ?? AppContext.BaseDirectory, "Blokari.dll");
        var reference = Path.Combine(AppContext.BaseDirectory, "Blokari.ReferenceWindow.dll");
        if (!File.Exists(game) || !File.Exists(reference))
        {
            Console.Error.WriteLine($"The built game or the reference window is missing beside the benchmarks: {game}, {reference}");
            return 1;
        }
        using var display = VirtualDisplay.Start();
        var games = new List<Sample>();
        var redraws = new List<Sample>();
        var onChanges = new List<Sample>();
        for (int round = 0; round < rounds; round++)
        {
            // The order turns each round, so that no one of the three always follows the same neighbour.
            var order = new (List<Sample> Into, Func<Sample?> Measure)[]
            {
                (games, () => MeasureGame(game, display.Name, seconds, rested ? RestedSettle : Settle)),
                (redraws, () => Measure(reference, ["--redraw", "always"], display.Name, null, seconds, Settle)),
                (onChanges, () => Measure(reference, ["--redraw", "on-change"], display.Name, null, seconds, Settle)),
            };
            for (int i = 0; i < order.Length; i++)
            {
                var (into, measure) = order[(i + round) % order.Length];
                if (measure() is not { } sample) return 1;
                into.Add(sample);
            }
        }
        string idle = rested ? "idle_rested" : "idle";
        Print(idle + "_cpu_percent", games.Select(g => g.Cpu), "percent", rounds);
        Print(idle + "_main_thread_cpu_percent", games.Select(g => g.MainThread), "percent", rounds);
        Print("rss_mib", games.Select(g => g.RssMib), "MiB", rounds);
        Print("reference_redraw_cpu_percent", redraws.Select(g => g.Cpu), "percent", rounds);
        Print("reference_on_change_cpu_percent", onChanges.Select(g => g.Cpu), "percent", rounds);
        Print(idle + "_over_reference_redraw", games.Zip(redraws, (g, r) => g.Cpu / r.Cpu), "x", rounds);
        Print(idle + "_over_reference_on_change", games.Zip(onChanges, (g, r) => g.Cpu / r.Cpu), "x", rounds);
        return 0;
    }

    private static void Print(string name, IEnumerable<double> values, string unit, int rounds)
    {
        if (rounds == 1) QuickMeasure.Print(name, values.Single(), unit);
        else Spread.Print(name, values, unit);
    }

    /// <summary>What one run measured: process and main-thread CPU in percent of a core, resident memory at the end.</summary>
    private readonly record struct Sample(double Cpu, double MainThread, double RssMib);

    private static Sample? MeasureGame(string game, string display, double seconds, TimeSpan settle)
    {
        var data = Path.Combine(Path.GetTempPath(), "blokari-idle-" + Guid.NewGuid().ToString("N"));
        ReturningPlayer.Write(data);
        try
        {
            return Measure(game, [], display, data, seconds, settle);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (DirectoryNotFoundException) { }
        }
    }

    private static Sample? Measure(string dll, string[] args, string display, string? data, double seconds, TimeSpan settle)
    {
        using var process = StartGame(dll, args, display, data);
        try
        {
            var waiting = Stopwatch.StartNew();
            // A program that does not say when it has drawn is given a few seconds to get there.
            while (!process.FirstFrame.Wait(100) && !(process.Silent && waiting.Elapsed > UnannouncedStart))
            {
                if (process.Process.HasExited || waiting.Elapsed > FirstFrameLimit)
                {
                    Console.Error.WriteLine($"{Path.GetFileName(dll)} did not draw its first frame (exit: {(process.Process.HasExited ? process.Process.ExitCode : "still running")}).\n{process.Output}");
                    return null;
                }
            }
            Thread.Sleep(settle);
            int pid = process.Process.Id;
            var before = CpuSample.Read(pid);
            var clock = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            var after = CpuSample.Read(pid);
            double elapsed = clock.Elapsed.TotalSeconds;
            double rssMib = ProcessMemory.Read(pid).Rss;
            if (process.Process.HasExited)
            {
                Console.Error.WriteLine($"{Path.GetFileName(dll)} exited during the measurement.\n" + process.Output);
                return null;
            }
            return new Sample(100 * (after.Process - before.Process) / elapsed, 100 * (after.MainThread - before.MainThread) / elapsed, rssMib);
        }
        finally
        {
            process.Stop();
        }
    }

    private static WindowProcess StartGame(string dll, string[] args, string display, string? data)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("SDL_VIDEODRIVER");
        if (data is not null) start.Environment["BLOKARI_DataDirectory"] = data;
        return new WindowProcess(Process.Start(start)!);
    }

    /// <summary>CPU seconds used so far by the whole process and by its main thread, from /proc.</summary>
    private readonly record struct CpuSample(double Process, double MainThread)
    {
        // Linux reports times in clock ticks of 1/100 s (USER_HZ) on every common build.
        private const double TicksPerSecond = 100.0;

        public static CpuSample Read(int pid) =>
            new(Ticks($"/proc/{pid}/stat"), Ticks($"/proc/{pid}/task/{pid}/stat"));

        private static double Ticks(string path)
        {
            var text = File.ReadAllText(path);
            // The command name may hold spaces; the fields after its closing parenthesis are fixed.
            var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
            long user = long.Parse(fields[11], CultureInfo.InvariantCulture);
            long system = long.Parse(fields[12], CultureInfo.InvariantCulture);
            return (user + system) / TicksPerSecond;
        }
    }
}

/// <summary>The stored data of a player who has chosen a language and finished the tutorial, so the game opens on its game screen.</summary>
internal static class ReturningPlayer
{
    public static void Write(string dataDirectory)
    {
        var crypto = new ConfigurationBuilder().AddJsonFile(Path.Combine(AppContext.BaseDirectory, CryptoSettings.FileName)).Build();
        AesUtil.Configure(CryptoSettings.Read(key => crypto[key]));
        PrefsHelper.Init();
        var store = PrefsManager.inst;
        store.SaveDirectory = dataDirectory;
        store.Initialize();
        GameData.Init();
        GameData.Prefs!.HasSelectLang = true;
        GameData.HasFinishGuide = true;
    }
}
