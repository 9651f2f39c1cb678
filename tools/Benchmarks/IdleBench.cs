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
/// costs while nobody touches it:
/// "bench: idle_cpu_percent" (the whole process, one core = 100), "bench: idle_main_thread_cpu_percent",
/// and "bench: rss_mib" at the end of the window.
/// </summary>
internal static class IdleBench
{
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan FirstFrameLimit = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan UnannouncedStart = TimeSpan.FromSeconds(8);

    /// <param name="gameFolder">The folder of the game build to run; none: the one beside the benchmarks.</param>
    public static int Run(double seconds, string? gameFolder = null)
    {
        var game = Path.Combine(gameFolder ?? AppContext.BaseDirectory, "Blokari.dll");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"The built game is missing beside the benchmarks: {game}");
            return 1;
        }
        var data = Path.Combine(Path.GetTempPath(), "blokari-idle-" + Guid.NewGuid().ToString("N"));
        ReturningPlayer.Write(data);
        using var display = VirtualDisplay.Start();
        using var process = StartGame(game, display.Name, data);
        try
        {
            var waiting = Stopwatch.StartNew();
            // A game that does not say when it has drawn is given a few seconds to get there.
            while (!process.FirstFrame.Wait(100) && !(process.Silent && waiting.Elapsed > UnannouncedStart))
            {
                if (process.Process.HasExited || waiting.Elapsed > FirstFrameLimit)
                {
                    Console.Error.WriteLine($"The game did not draw its first frame (exit: {(process.Process.HasExited ? process.Process.ExitCode : "still running")}).\n{process.Output}");
                    return 1;
                }
            }
            Thread.Sleep(Settle);
            int pid = process.Process.Id;
            var before = CpuSample.Read(pid);
            var clock = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            var after = CpuSample.Read(pid);
            double elapsed = clock.Elapsed.TotalSeconds;
            double rssMib = ProcessMemory.Read(pid).Rss;
            if (process.Process.HasExited)
            {
                Console.Error.WriteLine("The game exited during the measurement.\n" + process.Output);
                return 1;
            }
            QuickMeasure.Print("idle_cpu_percent", 100 * (after.Process - before.Process) / elapsed, "percent");
            QuickMeasure.Print("idle_main_thread_cpu_percent", 100 * (after.MainThread - before.MainThread) / elapsed, "percent");
            QuickMeasure.Print("rss_mib", rssMib, "MiB");
            return 0;
        }
        finally
        {
            process.Stop();
            try { Directory.Delete(data, recursive: true); }
            catch (DirectoryNotFoundException) { }
        }
    }

    private static WindowProcess StartGame(string dll, string display, string data)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("SDL_VIDEODRIVER");
        start.Environment["BLOKARI_DataDirectory"] = data;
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
