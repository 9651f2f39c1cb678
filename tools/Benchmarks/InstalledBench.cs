using System.Diagnostics;
using System.Globalization;
using Blokari.Tooling;
using Blokari.Tools;

namespace Blokari.Benchmarks;

/// <summary>
/// The start and the memory as a player meets them: the game as the package ships it (a self-contained
/// ReadyToRun publish, or an installed copy with --game) beside the minimal MonoGame window of tools/ReferenceWindow
/// published the same way, on one Xvfb, in alternated runs. A returning player's game (language chosen, tutorial
/// done) with its embedded services, and without them (Backend:Url=off). Prints the first frame's time from the
/// process start and, once the game screen has settled, RSS and PSS, as ratios and differences against the window.
/// </summary>
internal static class InstalledBench
{
    private static readonly TimeSpan FirstFrameLimit = TimeSpan.FromSeconds(30);

    private sealed record Subject(string Name, string Program, string[] Args);

    private readonly record struct Sample(double FirstFrameMs, ProcessMemory Memory);

    /// <param name="gameFolder">An installed or published game (the folder of its Blokari program); none: publish one.</param>
    public static int Run(int runs, double settleSeconds, string? gameFolder)
    {
        string root = RepoRoot.Find();
        string work = Path.Combine(Path.GetTempPath(), "blokari-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            string game = gameFolder ?? Publish(root, Path.Combine("src", "Game"), Path.Combine(work, "game"));
            string reference = Publish(root, Path.Combine("tools", "ReferenceWindow"), Path.Combine(work, "reference"));
            string data = Path.Combine(work, "player");
            ReturningPlayer.Write(data);
            Subject[] subjects =
            [
                new("reference", Path.Combine(reference, "Blokari.ReferenceWindow"), []),
                new("game", Path.Combine(game, "Blokari"), []),
                new("game_offline", Path.Combine(game, "Blokari"), ["--Backend:Url=off"]),
            ];
            using var display = VirtualDisplay.Start();
            var samples = subjects.ToDictionary(s => s.Name, _ => new List<Sample>());
            // One start of each first, not counted: the file cache, and the services' database a returning player has.
            foreach (Subject subject in subjects)
                Measure(subject, display.Name, data, settleSeconds);
            for (int run = 0; run < runs; run++)
                for (int i = 0; i < subjects.Length; i++)
                {
                    Subject subject = subjects[(run + i) % subjects.Length];
                    samples[subject.Name].Add(Measure(subject, display.Name, data, settleSeconds));
                }
            Report(samples);
            return 0;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
        }
    }

    private static string Publish(string root, string project, string output)
    {
        var start = new ProcessStartInfo("bash") { UseShellExecute = false, WorkingDirectory = root };
        foreach (string arg in new[] { Path.Combine(root, "tools", "Package", "publish"), Path.Combine(root, project), "linux-x64", output })
            start.ArgumentList.Add(arg);
        using var publish = Process.Start(start)!;
        publish.WaitForExit();
        if (publish.ExitCode != 0) throw new InvalidOperationException($"Publishing {project} failed.");
        return output;
    }

    private static Sample Measure(Subject subject, string display, string data, double settleSeconds)
    {
        var start = new ProcessStartInfo(subject.Program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in subject.Args) start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("SDL_VIDEODRIVER");
        start.Environment["BLOKARI_DataDirectory"] = data;
        using var window = new WindowProcess(Process.Start(start)!);
        if (!window.FirstFrame.Wait(FirstFrameLimit))
            throw new InvalidOperationException($"{subject.Name} drew no first frame within {FirstFrameLimit.TotalSeconds} s.\n{window.Output}");
        Thread.Sleep(TimeSpan.FromSeconds(settleSeconds));
        if (window.Process.HasExited)
            throw new InvalidOperationException($"{subject.Name} exited before it was measured.\n{window.Output}");
        return new Sample(window.FirstFrameMs, ProcessMemory.Read(window.Process.Id));
    }

    private static void Report(Dictionary<string, List<Sample>> samples)
    {
        List<Sample> reference = samples["reference"];
        QuickMeasure.Print("start_first_frame_reference_ms", Median(reference.Select(s => s.FirstFrameMs)), "ms");
        QuickMeasure.Print("rss_reference_mib", Median(reference.Select(s => s.Memory.Rss)), "MiB");
        QuickMeasure.Print("pss_reference_mib", Median(reference.Select(s => s.Memory.Pss)), "MiB");
        foreach (string name in new[] { "game", "game_offline" })
        {
            List<Sample> game = samples[name];
            // Runs are paired in the order they were taken, so each ratio compares starts made side by side.
            double[] ratios = game.Zip(reference, (g, r) => g.FirstFrameMs / r.FirstFrameMs).Order().ToArray();
            QuickMeasure.Print($"start_first_frame_{name}_ms", Median(game.Select(s => s.FirstFrameMs)), "ms");
            QuickMeasure.Print($"start_first_frame_{name}_ratio", Median(ratios), "x");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name} / reference over {ratios.Length} pairs: min {ratios[0]:F2}, max {ratios[^1]:F2}"));
            QuickMeasure.Print($"rss_{name}_mib", Median(game.Select(s => s.Memory.Rss)), "MiB");
            QuickMeasure.Print($"rss_{name}_over_reference_mib", Median(game.Zip(reference, (g, r) => g.Memory.Rss - r.Memory.Rss)), "MiB");
            QuickMeasure.Print($"pss_{name}_over_reference_mib", Median(game.Zip(reference, (g, r) => g.Memory.Pss - r.Memory.Pss)), "MiB");
            QuickMeasure.Print($"rss_{name}_assemblies_over_reference_mib", Median(game.Zip(reference, (g, r) => g.Memory.Assemblies - r.Memory.Assemblies)), "MiB");
            QuickMeasure.Print($"rss_{name}_anonymous_over_reference_mib", Median(game.Zip(reference, (g, r) => g.Memory.Anonymous - r.Memory.Anonymous)), "MiB");
            QuickMeasure.Print($"rss_{name}_native_over_reference_mib", Median(game.Zip(reference, (g, r) => g.Memory.Native - r.Memory.Native)), "MiB");
        }
    }

    private static double Median(IEnumerable<double> values)
    {
        double[] sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
