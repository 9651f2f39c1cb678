using Blokari.Engine.Platform;
using Blokari.Game.Tests.util;
using prefs;
using UtilTool.Runtime;
using Vexel;
using Vexel.Prefs;

namespace Blokari.Game.Tests.data;

/// <summary>The periodic save: unchanged data costs nothing, changed data is written by the background writer.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class PrefsBackgroundSaveTests : IDisposable
{
    private readonly MainThread _main;
    private readonly BackgroundFileWriter _writer = BackgroundFileWriter.Shared;

    public PrefsBackgroundSaveTests()
    {
        MainThread.ConfigureAes();
        _main = new MainThread();
        TimeUtil.Clock = new ManualClock(new DateTime(2024, 5, 1, 9, 0, 0), ManualClock.Fixed(8));
        PrefsHelper.Init();
        PrefsManager.inst.Initialize();
        GameData.Init();
        GameData.SaveData(true);
    }

    public void Dispose()
    {
        _writer.Flush();
        _main.Dispose();
    }

    private string SavePath => PrefsManager.inst.SavePath;
    private string TempBlocker => SavePath + FileDurability.TempSuffix;

    /// <summary>The game data as the next start of the game reads it from the file.</summary>
    private PrefsInfo OnDisk()
    {
        var store = new PrefsManager(_main.DataDirectory);
        store.Initialize();
        return PrefsCodec.Instance.ToObject<PrefsInfo>(store.GetString(GameData.KeyPrefix + PrefsKeys.GamePrefs, "")!)!;
    }

    [Fact]
    public void An_unchanged_save_serialises_nothing_allocates_nothing_and_still_returns_the_text()
    {
        var store = PrefsManager.inst;
        string saved = store.ManualySave();
        GameData.SaveDataInBackground();
        long asked = _writer.Requested;

        long before = GC.GetAllocatedBytesForCurrentThread();
        GameData.SaveDataInBackground();
        store.SaveInBackground();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        GameData.SaveData(true);
        GameData.NextLevel = GameData.NextLevel; // set to what it is: no change
        Assert.Same(saved, store.ManualySave());
        Assert.Equal(0, allocated);
        Assert.Equal(asked, _writer.Requested);
    }

    [Fact]
    public void A_changed_save_lands_after_a_flush_with_the_latest_content()
    {
        GameData.Prefs!.nextLevel = 5; // changed in place, as the game view does at a level's end
        GameData.SaveDataInBackground();
        GameData.Prefs.nextLevel = 6;
        GameData.SaveDataInBackground();
        _writer.Flush();

        Assert.Equal(6, OnDisk().nextLevel);
        Assert.Null(PrefsManager.inst.CannotSaveIn);
    }

    [Fact]
    public void A_quits_save_writes_the_latest_data_behind_a_pending_background_write_before_it_returns()
    {
        GameData.Prefs!.nextLevel = 5;
        GameData.SaveDataInBackground();
        GameData.Prefs.nextLevel = 6;
        GameData.SaveData(true); // what the quit and the pause save

        Assert.Equal(6, OnDisk().nextLevel);
    }

    [Fact]
    public void A_failed_background_write_is_told_once_on_the_main_thread_and_the_last_good_file_stays()
    {
        _main.Faults.Expect("PrefsManager: cannot write the save file");
        var store = PrefsManager.inst;
        var told = new List<(string Folder, int Thread)>();
        store.CannotSave += folder => told.Add((folder, Environment.CurrentManagedThreadId));
        GameData.NextLevel = 2;
        Directory.CreateDirectory(TempBlocker); // the temporary file cannot be made

        GameData.Prefs!.nextLevel = 3;
        GameData.SaveDataInBackground();
        _writer.Flush();
        _main.Host.Step();
        GameData.Prefs.nextLevel = 4;
        GameData.SaveDataInBackground();
        _writer.Flush();
        _main.Host.Step();

        Assert.Equal([(_main.DataDirectory, Environment.CurrentManagedThreadId)], told);
        Assert.True(_main.Logged(LogLevel.Error, "cannot write the save file"));
        Directory.Delete(TempBlocker);
        Assert.Equal(2, OnDisk().nextLevel);
        Assert.Empty(Directory.GetFiles(_main.DataDirectory, "*" + FileDurability.TempSuffix));

        // Nothing changed since the failure, but the file does not hold it: the next save writes it.
        GameData.SaveDataInBackground();
        _writer.Flush();
        Assert.Equal(4, OnDisk().nextLevel);
    }
}
