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
    /// <summary>The window host's start-up line for its first drawn frame.</summary>
    private const string FirstFrameLine = "First frame drawn";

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
            double rssMib = ProcStatus.ResidentKib(pid) / 1024.0;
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

    private static GameProcess StartGame(string dll, string display, string data)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("SDL_VIDEODRIVER");
        start.Environment["BLOKARI_DataDirectory"] = data;
        return new GameProcess(Process.Start(start)!);
    }

    /// <summary>The game as a child process, with what it printed and a signal for its first drawn frame.</summary>
    private sealed class GameProcess : IDisposable
    {
        private readonly System.Text.StringBuilder _output = new();

        public GameProcess(Process process)
        {
            Process = process;
            process.OutputDataReceived += (_, e) => Heard(e.Data);
            process.ErrorDataReceived += (_, e) => Heard(e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public Process Process { get; }

        public ManualResetEventSlim FirstFrame { get; } = new();

        public string Output
        {
            get { lock (_output) return _output.ToString(); }
        }

        private void Heard(string? line)
        {
            if (line is null) return;
            lock (_output) _output.AppendLine(line);
            if (line.Contains(FirstFrameLine, StringComparison.Ordinal)) FirstFrame.Set();
        }

        /// <summary>No first-frame line so far (a build that does not log one).</summary>
        public bool Silent => !FirstFrame.IsSet;

        public void Stop()
        {
            if (Process.HasExited) return;
            // A polite stop, as the desktop's close would; the game saves and exits.
            Signals.Terminate(Process.Id);
            if (!Process.WaitForExit(TimeSpan.FromSeconds(10))) Process.Kill(entireProcessTree: true);
        }

        public void Dispose()
        {
            Stop();
            Process.Dispose();
            FirstFrame.Dispose();
        }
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

    private static class ProcStatus
    {
        public static long ResidentKib(int pid)
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
            return 0;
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
