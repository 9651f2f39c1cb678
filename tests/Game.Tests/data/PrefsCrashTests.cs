using System.Diagnostics;
using System.Text;
using Blokari.Game.Tests.util;
using Vexel.Prefs;

namespace Blokari.Game.Tests.data;

/// <summary>
/// A child process saves the store in a loop and is killed at random moments; after every kill the file
/// must load and hold the last save the child reported complete, or the one it was writing.
/// </summary>
[Collection(MainThreadCollection.Name)]
public sealed class PrefsCrashTests : IDisposable
{
    private const int Kills = 50;
    private const int PayloadBytes = 48 * 1024;
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "blokari-crash-" + Guid.NewGuid().ToString("N"));

    public PrefsCrashTests() => MainThread.ConfigureAes();

    public void Dispose()
    {
        try { Directory.Delete(_directory, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void A_kill_during_saving_leaves_the_last_save_or_the_next_never_anything_else()
    {
        var child = Path.Combine(AppContext.BaseDirectory, "Blokari.PrefsCrashChild.dll");
        Assert.True(File.Exists(child), "the crash child is not built: " + child);
        var random = new Random(20240501);
        int inFile = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            int lastReported = RunAndKill(child, savesBeforeKill: random.Next(1, 8), spinBeforeKill: random.Next(0, 200_000));
            Assert.True(lastReported > inFile, $"kill {kill}: the child reported {lastReported} after starting from {inFile}");

            var store = new PrefsManager(_directory);
            store.Initialize();
            inFile = store.GetInt("counter", -1);
            Assert.True(inFile == lastReported || inFile == lastReported + 1,
                $"kill {kill}: the file holds save {inFile}, the child had completed {lastReported}");
            Assert.Equal(inFile + new string('x', PayloadBytes), store.GetString("payload", ""));
            Assert.Empty(Directory.GetFiles(_directory, "*.corrupt-*"));
        }
    }

    /// <summary>Runs the child until it has reported some saves, kills it, and gives the last save it reported.</summary>
    private int RunAndKill(string child, int savesBeforeKill, int spinBeforeKill)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(_directory);
        start.ArgumentList.Add(PayloadBytes.ToString());
        using var process = Process.Start(start)!;
        var errors = new StringBuilder();
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        process.BeginErrorReadLine();

        string? last = null;
        for (int i = 0; i < savesBeforeKill; i++)
        {
            var line = process.StandardOutput.ReadLine();
            if (line is null) break;
            last = line;
        }
        Thread.SpinWait(spinBeforeKill); // lands the kill somewhere inside the next save
        process.Kill(entireProcessTree: true);
        var rest = process.StandardOutput.ReadToEnd();
        process.WaitForExit();

        foreach (var line in rest.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) last = line;
        lock (errors) Assert.True(last is not null, "the child saved nothing: " + errors);
        return int.Parse(last!);
    }
}
