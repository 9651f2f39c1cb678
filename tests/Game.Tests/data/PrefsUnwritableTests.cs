/*
 * Runs the store in a folder whose Unix permissions forbid writing, and tests
 * FileDurability.FlushDirectory on its own. The store tests set the file and folder modes first,
 * then call SaveOnce, which starts a child process, waits until it has loaded, runs a callback,
 * lets it save and returns its verdict. The callback is the one moment to change the folder
 * between loading and saving.
 */
using System.Diagnostics;
using Blokari.Engine.Platform;
using Blokari.Game.Tests.util;
using Vexel.Prefs;

namespace Blokari.Game.Tests.data;

/// <summary>
/// The store in a folder it may not write, in a child process: as root (CI) the child runs as an unprivileged
/// user, since root writes anywhere. An unreadable save file that cannot be moved aside must survive every save.
/// </summary>
[Collection(MainThreadCollection.Name)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PrefsUnwritableTests : IDisposable
{
    /// <summary>
    /// Serves as both the user id and the group id of the child.
    /// </summary>
    private const int Nobody = 65534;
    private readonly string _directory = Directory.CreateTempSubdirectory("blokari-readonly-").FullName;

    public PrefsUnwritableTests() => MainThread.ConfigureAes();

    public void Dispose()
    {
        // Deleting entries needs write permission on the folder, which the tests have taken away.
        File.SetUnixFileMode(_directory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(_directory, recursive: true);
    }

    private string SavePath => Path.Combine(_directory, PrefsManager.SaveFileName);

    /// <summary>
    /// Without the execute bits the child could not reach the file inside. The group and other bits
    /// let it in when it runs as another user.
    /// </summary>
    private static readonly UnixFileMode ReadOnly = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead
        | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    /// <summary>
    /// Includes write for others, since the child may not own the folder.
    /// </summary>
    private static readonly UnixFileMode Writable = ReadOnly | UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;

    [Fact]
    public void An_unreadable_file_that_cannot_be_moved_aside_is_not_written_over()
    {
        File.WriteAllText(SavePath, "unreadable, but the player's");
        File.SetUnixFileMode(SavePath, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // Comes last, because the file could not be created in a locked folder.
        File.SetUnixFileMode(_directory, ReadOnly);

        Assert.Equal("cannot save in " + _directory, SaveOnce(beforeSaving: () => { }));
        Assert.Equal("unreadable, but the player's", File.ReadAllText(SavePath));
        Assert.Empty(Directory.GetFiles(_directory, "*" + FileDurability.TempSuffix));
    }

    [Fact]
    public void An_unreadable_file_kept_at_loading_is_set_aside_before_a_later_save_once_it_can_be()
    {
        File.WriteAllText(SavePath, "unreadable, but the player's");
        File.SetUnixFileMode(_directory, ReadOnly);

        // The folder becomes writable after the store was loaded, before it saves.
        Assert.Equal("saved", SaveOnce(beforeSaving: () => File.SetUnixFileMode(_directory, Writable)));
        var aside = Assert.Single(Directory.GetFiles(_directory, PrefsManager.SaveFileName + ".corrupt-*"));
        Assert.Equal("unreadable, but the player's", File.ReadAllText(aside));
        var store = new PrefsManager(_directory);
        store.Initialize();
        // The 1 is the child's own save, in a new file beside the one set aside.
        Assert.Equal(1, store.GetInt("counter", 0));
    }

    private string SaveOnce(Action beforeSaving)
    {
        var child = Path.Combine(AppContext.BaseDirectory, "Blokari.PrefsCrashChild.dll");
        var start = new ProcessStartInfo { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Environment.UserName == "root")
        {
            start.FileName = "setpriv";
            // setpriv runs what follows its options as the command, so "dotnet" ends this list and
            // its arguments are added below for both branches.
            foreach (var a in new[] { $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", "dotnet" }) start.ArgumentList.Add(a);
        }
        else
        {
            start.FileName = "dotnet";
        }
        foreach (var a in new[] { child, "--save-once", _directory }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Read in the background, since a full error pipe would stall the child while this side
        // waits on its output.
        var errors = process.StandardError.ReadToEndAsync();
        // Blocks until the child has loaded the store, so the callback cannot run too early.
        Assert.Equal("loaded", process.StandardOutput.ReadLine());
        beforeSaving();
        // The child waits for this line before it saves.
        process.StandardInput.WriteLine();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"the child failed ({process.ExitCode}): {errors.Result}");
        return output.Trim();
    }
}

public class FileDurabilityTests
{
    [Fact]
    public void A_folder_is_flushed_and_a_missing_one_is_refused()
    {
        var folder = Directory.CreateTempSubdirectory("blokari-sync-").FullName;
        try
        {
            Assert.True(FileDurability.FlushDirectory(folder));
            Assert.False(FileDurability.FlushDirectory(Path.Combine(folder, "missing")));
        }
        finally
        {
            // Not recursive, so it also fails if flushing left something in the folder.
            Directory.Delete(folder);
        }
    }
}
