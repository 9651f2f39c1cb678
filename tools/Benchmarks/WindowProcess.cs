using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Blokari.Tooling;

namespace Blokari.Benchmarks;

/// <summary>
/// A window program (the game, or the reference window) as a child process, with what it printed and a signal
/// for its first drawn frame: the line "First frame drawn N ms after the process started" both print.
/// </summary>
internal sealed partial class WindowProcess : IDisposable
{
    private readonly System.Text.StringBuilder _output = new();

    public WindowProcess(Process process)
    {
        Process = process;
        process.OutputDataReceived += (_, e) => Heard(e.Data);
        process.ErrorDataReceived += (_, e) => Heard(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public Process Process { get; }

    public ManualResetEventSlim FirstFrame { get; } = new();

    /// <summary>Milliseconds from the process start to its first drawn frame, as the program itself measured them.</summary>
    public double FirstFrameMs { get; private set; } = double.NaN;

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    private void Heard(string? line)
    {
        if (line is null) return;
        lock (_output) _output.AppendLine(line);
        if (FirstFrameText().Match(line) is not { Success: true } match) return;
        FirstFrameMs = double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        FirstFrame.Set();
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

    [GeneratedRegex(@"First frame drawn (\d+) ms after the process started")]
    private static partial Regex FirstFrameText();
}
