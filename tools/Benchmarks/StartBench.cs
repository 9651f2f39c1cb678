using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Blokari.Tooling;

namespace Blokari.Benchmarks;

/// <summary>
/// Starts the built game again and again on a virtual display of its own, with the profile of a returning player
/// and its embedded services, and reads the game's own start figures ("bench: start_to_first_frame",
/// "bench: start_to_login_reply", at the debug log level). With "--game DIR" every run of this build is paired with a
/// run of that one, alternated, so that a busy machine weighs on both alike: it prints each figure's
/// min / median / max and the same of the ratio this / that over the pairs.
/// </summary>
internal static partial class StartBench
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(30);
    private static readonly string[] Figures = ["start_to_first_frame", "start_to_login_reply"];

    [GeneratedRegex(@"bench: (\w+) (\d+) ms")]
    private static partial Regex BenchLine();

    public static int Run(int runs, string? reference)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "Blokari.dll");
        string? other = reference is null ? null : Path.Combine(reference, "Blokari.dll");
        using var display = VirtualDisplay.Start();
        var mine = new List<Dictionary<string, double>>();
        var theirs = new List<Dictionary<string, double>>();
        for (int i = 0; i < runs; i++)
        {
            // The order within a pair alternates too, so neither build always runs on a machine the other warmed.
            bool otherFirst = other is not null && i % 2 == 1;
            if (otherFirst) theirs.Add(Once(other!, display.Name));
            mine.Add(Once(game, display.Name));
            if (other is not null && !otherFirst) theirs.Add(Once(other, display.Name));
        }
        foreach (var figure in Figures)
        {
            var values = mine.Select(r => r.GetValueOrDefault(figure, double.NaN)).ToArray();
            Spread.Print(figure, values, "ms");
            if (other is null) continue;
            Spread.Print(figure + "_reference", theirs.Select(r => r.GetValueOrDefault(figure, double.NaN)), "ms");
            Spread.Print(figure + "_ratio", values.Zip(theirs, (a, r) => a / r.GetValueOrDefault(figure, double.NaN)), "x");
        }
        return mine.All(r => r.Count == Figures.Length) ? 0 : 1;
    }

    /// <summary>One start of <paramref name="dll"/> until it has printed every figure (or a limit passed); the figures it printed.</summary>
    private static Dictionary<string, double> Once(string dll, string display)
    {
        var data = Path.Combine(Path.GetTempPath(), "blokari-start-" + Guid.NewGuid().ToString("N"));
        ReturningPlayer.Write(data);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add("--Logging:Level=debug");
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("SDL_VIDEODRIVER");
        start.Environment["BLOKARI_DataDirectory"] = data;
        var figures = new Dictionary<string, double>();
        using var done = new ManualResetEventSlim();
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null || BenchLine().Match(e.Data) is not { Success: true } m) return;
            lock (figures)
            {
                figures[m.Groups[1].Value] = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                if (Figures.All(figures.ContainsKey)) done.Set();
            }
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        done.Wait(RunLimit);
        Signals.Terminate(process.Id);
        if (!process.WaitForExit(TimeSpan.FromSeconds(10))) process.Kill(entireProcessTree: true);
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
        lock (figures) return new Dictionary<string, double>(figures);
    }
}
