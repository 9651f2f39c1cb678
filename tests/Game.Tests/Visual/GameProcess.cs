using System.Diagnostics;
using System.Text;
using StbImageSharp;

namespace Blokari.Game.Tests.Visual;

/// <summary>How the child game process gets its display.</summary>
public enum DisplayKind
{
    /// <summary>The current X or Wayland display, or a virtual one from xvfb-run when there is none.</summary>
    Window,
    /// <summary>SDL's offscreen video driver: no display at all.</summary>
    Offscreen,
    /// <summary>No display and no offscreen driver: the game must refuse to start.</summary>
    None,
}

/// <summary>Runs the built game in a child process and collects what it printed.</summary>
internal static class GameProcess
{
    private static readonly TimeSpan TimeLimit = TimeSpan.FromMinutes(2);

    public sealed record Result(int ExitCode, string Output);

    /// <summary>Runs the game for some frames and has it write its last frame to <paramref name="png"/>; <paramref name="extraArgs"/> go on its command line.</summary>
    public static Result Screenshot(string png, int frames, DisplayKind display, string dataDirectory, params string[] extraArgs)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Blokari.dll");
        if (!File.Exists(dll)) Assert.Fail($"The built game is missing: {dll}");

        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var command = new List<string> { "dotnet", dll, "--screenshot", png, "--frames", frames.ToString() };
        command.AddRange(extraArgs);
        // Unless a test asks for them, the screens are shot without the reward economy and without the first
        // start's language window (whose ad card then never fills), so they show at once.
        if (!extraArgs.Contains("--Backend:Url")) command.AddRange(["--Backend:Url", "off"]);
        if (!extraArgs.Contains("--Ads:MREC_Lang:FillRate")) command.AddRange(["--Ads:MREC_Lang:FillRate", "0"]);
        // The host draws screenshot frames as fast as it can while the ad network answers in real time: answers
        // without latency keep the launch within the frames the tests allow for it.
        if (!extraArgs.Contains("--Ads:LatencySeconds")) command.AddRange(["--Ads:LatencySeconds", "0"]);
        start.Environment["BLOKARI_DataDirectory"] = dataDirectory;
        if (display is DisplayKind.Offscreen or DisplayKind.None)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
            start.Environment.Remove("SDL_VIDEODRIVER");
            if (display == DisplayKind.Offscreen) start.Environment["SDL_VIDEODRIVER"] = "offscreen";
        }
        else
        {
            start.Environment.Remove("SDL_VIDEODRIVER");
            if (!HasDisplay())
            {
                var xvfb = FindOnPath("xvfb-run")
                    ?? throw new InvalidOperationException("No display for the window test: DISPLAY and WAYLAND_DISPLAY are unset and xvfb-run is not installed (apt-get install xvfb xauth).");
                command.InsertRange(0, [xvfb, "-a"]);
            }
        }
        start.FileName = command[0];
        for (int i = 1; i < command.Count; i++) start.ArgumentList.Add(command[i]);

        using var process = new Process { StartInfo = start };
        var output = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeLimit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not exit within {TimeLimit.TotalSeconds:F0} s.\n{output}");
        }
        process.WaitForExit();
        lock (output) return new Result(process.ExitCode, output.ToString());
    }

    /// <summary>
    /// A screenshot run without a display (SDL's offscreen driver) that must succeed: exit 0, the picture written, no
    /// error or exception logged (the game logs a failing callback and goes on); the picture at the view's size (540 × 960).
    /// </summary>
    public static ImageResult Shoot(string png, int frames, string dataDirectory, params string[] extraArgs)
    {
        var run = Screenshot(png, frames, DisplayKind.Offscreen, dataDirectory, extraArgs);
        Assert.True(run.ExitCode == 0, $"The game exited with {run.ExitCode}:\n{run.Output}");
        Assert.True(File.Exists(png), $"No screenshot was written:\n{run.Output}");
        Assert.False(run.Output.Contains("[error]", StringComparison.Ordinal) || run.Output.Contains("[exception]", StringComparison.Ordinal),
            $"The run logged an error or exception:\n{run.Output}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((540, 960), (image.Width, image.Height));
        return image;
    }

    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
