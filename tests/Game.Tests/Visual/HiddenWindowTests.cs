using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

using Blokari.Tooling;

namespace Blokari.Game.Tests.Visual;

/// <summary>
/// The real game in a real X window: hidden the way a desktop hides it (the window unmapped by another X client),
/// it draws and shows nothing while its frames still run, and draws again once mapped. The counts are the window
/// host's own, from its debug lines.
/// </summary>
public sealed partial class HiddenWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_hidden_window_draws_nothing_and_draws_again_once_shown()
    {
        var dir = Directory.CreateTempSubdirectory("blokari-hidden-");
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        using var ownServer = string.IsNullOrEmpty(existing) ? VirtualDisplay.Start() : null;
        var displayName = ownServer?.Name ?? existing!;
        try
        {
            using var game = LiveGame.Start(displayName, Path.Combine(dir.FullName, "data"), "--scene", StartScene.Name, "--Logging:Level=debug");
            game.WaitFor(line => line.Contains("First frame drawn"), Patience);
            using var x = XDisplay.Open(displayName);
            var window = IntPtr.Zero;
            var search = Stopwatch.StartNew();
            while ((window = x.FindWindow(game.Id, "Blokari")) == IntPtr.Zero && search.Elapsed < Patience) Thread.Sleep(50);
            Assert.True(window != IntPtr.Zero, "The game's window was not found on the display.\n" + game.Output);

            // The window starts out of sight until the X server maps it, and says so; only lines after the unmap count.
            int mark = game.LineCount;
            x.Unmap(window);
            var hidden = Counts(OutOfSight(), game.WaitFor(line => OutOfSight().IsMatch(line), Patience, mark));
            // How long it stays hidden is not what is checked: the host's counts say whether it drew meanwhile.
            Thread.Sleep(TimeSpan.FromSeconds(1));
            mark = game.LineCount;
            x.Map(window);
            var again = game.WaitFor(line => DrawingAgain().IsMatch(line), Patience, mark);
            var shown = Counts(DrawingAgain(), again);

            Assert.True(shown.HiddenFrames > 0, "No frame ran while the window was hidden: " + again);
            Assert.Equal((hidden.Drawn, hidden.Shown), (shown.Drawn, shown.Shown));
            Assert.True(hidden.Drawn > 0 && hidden.Shown > 0, "Nothing had been drawn before the window was hidden.\n" + game.Output);
            game.Stop();
            Assert.DoesNotContain("[error]", game.Output);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [GeneratedRegex(@"out of sight: drawing stops \((?<drawn>\d+) frames drawn, (?<shown>\d+) shown so far\)")]
    private static partial Regex OutOfSight();

    [GeneratedRegex(@"Drawing again after (?<hidden>\d+) frames out of sight \((?<drawn>\d+) frames drawn, (?<shown>\d+) shown before\)")]
    private static partial Regex DrawingAgain();

    private static (int HiddenFrames, int Drawn, int Shown) Counts(Regex pattern, string line)
    {
        var m = pattern.Match(line);
        int hidden = m.Groups["hidden"].Success ? int.Parse(m.Groups["hidden"].Value) : 0;
        return (hidden, int.Parse(m.Groups["drawn"].Value), int.Parse(m.Groups["shown"].Value));
    }

    /// <summary>The game running in a child process on a given display, with what it prints so far.</summary>
    private sealed class LiveGame : IDisposable
    {
        private readonly Process _process;
        private readonly List<string> _lines = [];

        private LiveGame(Process process) => _process = process;

        public int Id => _process.Id;

        public int LineCount
        {
            get { lock (_lines) return _lines.Count; }
        }

        public string Output
        {
            get { lock (_lines) return string.Join('\n', _lines); }
        }

        public static LiveGame Start(string display, string dataDirectory, params string[] args)
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Blokari.dll");
            if (!File.Exists(dll)) Assert.Fail($"The built game is missing: {dll}");
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(dll);
            foreach (var a in args) start.ArgumentList.Add(a);
            start.Environment["DISPLAY"] = display;
            start.Environment.Remove("WAYLAND_DISPLAY");
            start.Environment.Remove("SDL_VIDEODRIVER");
            start.Environment["BLOKARI_DataDirectory"] = dataDirectory;
            var game = new LiveGame(new Process { StartInfo = start });
            game._process.OutputDataReceived += (_, e) => game.Heard(e.Data);
            game._process.ErrorDataReceived += (_, e) => game.Heard(e.Data);
            game._process.Start();
            game._process.BeginOutputReadLine();
            game._process.BeginErrorReadLine();
            return game;
        }

        private void Heard(string? line)
        {
            if (line is null) return;
            lock (_lines)
            {
                _lines.Add(line);
                Monitor.PulseAll(_lines);
            }
        }

        /// <summary>The first line from line <paramref name="from"/> on that matches; fails after <paramref name="limit"/> or when the game exits.</summary>
        public string WaitFor(Func<string, bool> match, TimeSpan limit, int from = 0)
        {
            var clock = Stopwatch.StartNew();
            lock (_lines)
            {
                while (true)
                {
                    for (int i = from; i < _lines.Count; i++)
                        if (match(_lines[i])) return _lines[i];
                    if (_process.HasExited || clock.Elapsed > limit) break;
                    Monitor.Wait(_lines, TimeSpan.FromMilliseconds(200));
                }
            }
            Assert.Fail($"The game did not print the awaited line (exited: {_process.HasExited}).\n{Output}");
            return "";
        }

        /// <summary>Asks the game to close as the desktop would (SIGTERM) and waits for a clean exit.</summary>
        public void Stop()
        {
            if (_process.HasExited) return;
            Signals.Terminate(_process.Id);
            if (!_process.WaitForExit(TimeSpan.FromSeconds(30))) Assert.Fail("The game did not exit after SIGTERM.\n" + Output);
            _process.WaitForExit();
            Assert.True(_process.ExitCode == 0, $"The game exited with {_process.ExitCode}.\n{Output}");
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.Dispose();
        }
    }
}
