using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Blokari.Tooling;

namespace Blokari.Benchmarks;

/// <summary>
/// Each screen at rest (the wheel, the sign-in, the settings, the withdrawal and history screens, the dialogs), as its
/// "--template" sample shows it, measured twice: on the headless host ("bench: screen_NAME_frame_bytes": the update and
/// the scene's draw list, bytes allocated on the main thread per frame) and in the real window on a virtual display
/// ("bench: window_screen_NAME_frame_bytes": the same frames drawn by MonoGame and FontStashSharp, over the second half
/// of a minute's run, once every text and picture has been made, and the frames that allocated at all). Goal: 0 for
/// every screen, but for the frames that hand a periodic save (every 30 s) to the writer. "--only NAME" runs one screen, "--types" names the types the headless frames allocated most.
/// </summary>
internal static partial class ScreenBench
{
    private const int MeasuredFrames = 600;
    // A minute at the fixed step; the window host measures the second half of the frames it ran.
    private const int WindowFrames = 3600;
    private static readonly TimeSpan WindowRunLimit = TimeSpan.FromSeconds(180);

    public static int Run(string? only, bool types)
    {
        int failures = 0;
        var screens = ScreenSampleWorkload.Screens.Where(s => only is null || s.Name == only).ToArray();
        foreach (var (name, path) in screens)
        {
            try
            {
                using var workload = new ScreenSampleWorkload(path);
                using var sampler = types ? new AllocationSampler() : null;
                var (bytes, allocating) = workload.Measure(MeasuredFrames);
                QuickMeasure.Print($"screen_{name}_frame_bytes", bytes, "bytes");
                QuickMeasure.Print($"screen_{name}_allocating_frames", allocating, $"of {MeasuredFrames}");
                if (sampler is not null) Console.WriteLine($"  {name}: {sampler.Top(8)}");
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine($"screen {name}: {e.Message}");
                failures++;
            }
        }
        using var display = VirtualDisplay.Start();
        foreach (var (name, path) in screens)
        {
            var figures = InWindow(display.Name, path);
            if (figures is null)
            {
                failures++;
                continue;
            }
            QuickMeasure.Print($"window_screen_{name}_frame_bytes", figures.Value.Bytes, "bytes");
            QuickMeasure.Print($"window_screen_{name}_allocating_frames", figures.Value.Allocating, $"of {figures.Value.Frames}");
        }
        return failures == 0 ? 0 : 1;
    }

    [GeneratedRegex(@"Frame cost over the last (\d+) of \d+ frames: .*?, (\d+) bytes allocated per frame \((\d+) frames allocated\)")]
    private static partial Regex FrameCostLine();

    /// <summary>The built game's screenshot run of one sample in the window: its frame report, or null (said why).</summary>
    private static (double Bytes, int Allocating, int Frames)? InWindow(string display, string path)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Blokari.dll");
        var data = Path.Combine(Path.GetTempPath(), "blokari-screen-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { game, "--template", path, "--frames", WindowFrames.ToString(CultureInfo.InvariantCulture), "--screenshot", Path.Combine(data, "shot.png") })
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("SDL_VIDEODRIVER");
        start.Environment["BLOKARI_DataDirectory"] = data;
        try
        {
            using var process = Process.Start(start)!;
            var error = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(WindowRunLimit))
            {
                process.Kill(entireProcessTree: true);
                Console.Error.WriteLine($"screen {path}: the window run did not end within {WindowRunLimit.TotalSeconds} s.");
                return null;
            }
            var match = FrameCostLine().Match(output.Result + error.Result);
            if (process.ExitCode != 0 || !match.Success)
            {
                Console.Error.WriteLine($"screen {path}: the window run failed (exit {process.ExitCode}).\n{output.Result}{error.Result}");
                return null;
            }
            int kept = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
            return (double.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(match.Groups[3].Value, CultureInfo.InvariantCulture), kept);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (DirectoryNotFoundException) { }
        }
    }
}
