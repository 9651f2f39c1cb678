/*
 * Drives the preferences store through a real save file. Tests place text at SavePath or set
 * values through PrefsManager, then compare the values in memory, the file text and what a second
 * store loads. The constructor prepares the cipher, the main thread, the directory and
 * PrefsHelper, but leaves Initialize to the tests, so that a file can be put in place before
 * loading. Plain deciphers the file text, and Reopen shows that a value reached the file and not
 * just memory. Errors a test provokes are announced with Faults.Expect beforehand.
 */
using Blokari.Engine.Platform;
using Blokari.Game.Tests.util;
using UtilTool.Runtime;
using Vexel;
using Vexel.Prefs;

namespace Blokari.Game.Tests.data;

/// <summary>
/// xUnit makes a new instance for each test, so the constructor and Dispose enclose every single
/// one. PrefsManager.inst is static, and tests using it at the same time would disturb one another;
/// sharing the collection keeps them in sequence.
/// </summary>
[Collection(MainThreadCollection.Name)]
public sealed class PrefsManagerTests : IDisposable
{
    private readonly MainThread _main;

    public PrefsManagerTests()
    {
        MainThread.ConfigureAes();
        _main = new MainThread();
        // Several tests write to SavePath before a store is initialised, and File.WriteAllText
        // does not create a missing folder.
        Directory.CreateDirectory(_main.DataDirectory);
        PrefsHelper.Init();
    }

    public void Dispose() => _main.Dispose();

    private string SavePath => Path.Combine(_main.DataDirectory, PrefsManager.SaveFileName);

    /// <summary>A second store on the same file, as the next start of the game would open it.</summary>
    private PrefsManager Reopen()
    {
        // The new store knows only what is in the file, so values set in memory must have been
        // written before this is called.
        var store = new PrefsManager(_main.DataDirectory);
        store.Initialize();
        return store;
    }

    private static string Plain(string fileText) => PrefsCodec.Instance.Decode(fileText);

    /// <summary>
    /// Stored as JSON under its field names, in the order declared here; the expected text in the
    /// generic value test depends on both.
    /// </summary>
    public sealed class Record
    {
        public string name = "";
        public List<int> values = new();
    }

    [Fact]
    public void A_fresh_installation_writes_an_enciphered_empty_model_at_initialisation()
    {
        PrefsManager.inst.Initialize();
        var text = File.ReadAllText(SavePath);
        // A plain model would open with a brace. The next check deciphers the text and expects all
        // six lists to be present even though they are empty.
        Assert.False(text.StartsWith('{'));
        Assert.Equal("""{"StringData":[],"IntData":[],"UintData":[],"FloatData":[],"BoolData":[],"LongData":[]}""", Plain(text));
        Assert.True(PrefsManager.inst.hasInit);
        Assert.False(PrefsManager.inst.AutoSaveData);
    }

    [Fact]
    public void A_key_has_one_entry_per_value_type()
    {
        var store = PrefsManager.inst;
        store.Initialize();
        store.SetInt("k", 1);
        // The second SetInt replaces the first value, which is why IntData holds a single entry
        // further down.
        store.SetInt("k", 2);
        store.SetString("k", "text");
        store.SetLong("Big", long.MaxValue);
        Assert.Equal(2, store.GetInt("k", 0));
        Assert.Equal("text", store.GetString("k", ""));
        Assert.Equal(long.MaxValue, store.GetLong("Big", 0));
        // The key has an int and a text by now but no float, so the float lookup falls back to its
        // default instead of converting the 2.
        Assert.Equal(0f, store.GetFloat("k", 0f));
        Assert.Null(store.GetString("missing", null));
        // Keys are case-sensitive: "k" is set, "K" is not.
        Assert.False(store.HasKey("K"));

        store.ManualySave();
        var model = PrefsCodec.Instance.ToObject<PrefsModel>(Plain(File.ReadAllText(SavePath)))!;
        Assert.Single(model.IntData);
        Assert.Single(model.StringData);

        // One call is enough for HasKey to lose the key, although it had both an int and a text
        // entry.
        store.DeleteKey("k");
        Assert.False(store.HasKey("k"));
    }

    [Fact]
    public void Generic_values_are_stored_by_their_static_type()
    {
        PrefsManager.inst.Initialize();
        PrefsManager.SetValue("flag", true);
        // A bool is kept as an int, with true stored as 1.
        Assert.Equal(1, PrefsManager.inst.GetInt("flag", -1));
        PrefsManager.inst.SetInt("flag", 7);
        // 7 also reads as true, so the reading must not compare with 1.
        Assert.True(PrefsManager.GetValue("flag", false));
        PrefsManager.SetValue("flag", false);
        Assert.False(PrefsManager.GetValue("flag", true));

        // A class has no list of its own in the model; it is turned into JSON and kept as a text
        // entry.
        PrefsManager.SetValue("record", new Record { name = "a", values = [1, 2] });
        Assert.Equal("""{"name":"a","values":[1,2]}""", PrefsManager.inst.GetString("record", ""));
        var back = PrefsManager.GetValue<Record>("record", null!);
        Assert.Equal("a", back.name);
        Assert.Equal([1, 2], back.values);
        PrefsManager.SetValue("ltv", 0.25);
        Assert.Equal(0.25, PrefsManager.GetValue("ltv", 0.0));

        Assert.Equal(9, PrefsManager.GetValue("missing", 9));
        // The key exists, so the given default of 9 is not used as it is for the missing key
        // above; with no int entry the result is 0.
        Assert.Equal(0, PrefsManager.GetValue("record", 9)); // present only as text
    }

    [Fact]
    public void A_stored_text_that_is_not_the_asked_record_reads_as_its_default_with_an_error()
    {
        _main.Faults.Expect("GetValue<T:Record>  error");
        PrefsManager.inst.Initialize();
        PrefsManager.inst.SetString("record", "[not a record");
        // The fallback passed in is not what comes back: text that cannot be parsed gives null,
        // the default of the type, and logs an error.
        Assert.Null(PrefsManager.GetValue<Record?>("record", new Record()));
        Assert.True(_main.Logged(LogLevel.Error, "GetValue<T:Record>  error :"));
    }

    /// <summary>
    /// The negative case is -(2^53 + 1), which not even a double can hold, so a detour through
    /// either floating type would show up as a wrong value.
    /// </summary>
    [Theory]
    [InlineData(16_777_217L)]         // 2^24 + 1: the first integer a float cannot hold
    [InlineData(1_714_564_800_123L)]  // a time in milliseconds
    [InlineData(-9_007_199_254_740_993L)]
    public void Longs_are_kept_whole_and_still_written_where_float_readers_look(long value)
    {
        PrefsManager.inst.Initialize();
        PrefsManager.SetValue("time", value);
        Assert.Equal(value, PrefsManager.GetValue("time", 0L));
        // The same key answers GetFloat too, with the rounded value: 16,777,217 reads there as
        // 16,777,216.
        Assert.Equal((float)value, PrefsManager.inst.GetFloat("time", 0f));

        PrefsManager.inst.ManualySave();
        Assert.Equal(value, Reopen().GetLong("time", 0));
    }

    [Fact]
    public void A_long_written_by_an_earlier_version_as_a_float_still_reads()
    {
        // There is no LongData here, so reading a long must fall back to the float entry. 1024 is
        // a power of two and a float holds it exactly.
        File.WriteAllText(SavePath, """{"FloatData":[{"Key":"time","Value":1024.0}]}""");
        PrefsManager.inst.Initialize();
        Assert.Equal(1024L, PrefsManager.GetValue("time", 0L));
    }

    [Fact]
    public void A_plain_json_file_is_read_as_it_is_and_enciphered_at_the_next_save()
    {
        // Only two of the six lists are given; leaving the others out does not make the file
        // unreadable.
        File.WriteAllText(SavePath, """{"StringData":[{"Key":"lang","Value":"vi"}],"IntData":[{"Key":"SoundMusic","Value":1}]}""");
        var store = PrefsManager.inst;
        store.Initialize();
        Assert.Equal("vi", store.GetString(PrefsKeys.lang, ""));
        Assert.Equal(1, store.GetInt(PrefsKeys.SoundMusic, 0));

        store.ManualySave();
        var text = File.ReadAllText(SavePath);
        Assert.False(text.StartsWith('{'));
        Assert.Equal("vi", Reopen().GetString(PrefsKeys.lang, ""));
    }

    [Fact]
    public void DeleteAll_leaves_an_empty_model_in_the_file()
    {
        var store = PrefsManager.inst;
        store.Initialize();
        store.SetInt("a", 1);
        store.SetBool("b", true);
        // Both keys must be in the file first, or the reopened store would lack them whatever
        // DeleteAll did.
        store.ManualySave();

        store.DeleteAll();
        Assert.Equal(0, store.GetInt("a", 0));
        Assert.False(store.GetBool("b", false));
        // No save is called after DeleteAll, so it has to write the emptied model itself.
        var reopened = Reopen();
        Assert.False(reopened.HasKey("a") || reopened.HasKey("b"));
    }

    /// <summary>
    /// The cases fail at different points: some are no Base64 or no cipher, others are readable
    /// JSON of the wrong shape, such as text in place of an int or a number in place of a list. The
    /// word null parses, but gives no model.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("garbage that is not base64!")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")]           // Base64, but no cipher of ours
    [InlineData("""{"IntData": [{"Key": "a", "Value": "x"}]}""")]
    [InlineData("""{"StringData": 5}""")]
    [InlineData("null")]
    [InlineData("""{"IntData": [{"Key": "a", "Value": 1}""")] // cut short
    public void A_file_that_is_no_model_is_kept_aside_and_the_store_starts_empty(string content)
    {
        _main.Faults.Expect("the unreadable save file is kept as");
        _main.Faults.Expect("is not a preferences model");
        File.WriteAllText(SavePath, content);
        var store = PrefsManager.inst;
        store.Initialize();
        // Two of the texts mention the key "a", yet nothing is salvaged from a file that cannot be
        // read as a whole.
        Assert.False(store.HasKey("a"));

        var aside = Assert.Single(Directory.GetFiles(_main.DataDirectory, PrefsManager.SaveFileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.True(_main.Logged(LogLevel.Error, "is not a preferences model"));
        Assert.True(_main.Logged(LogLevel.Error, Path.GetFileName(aside)));

        store.SetInt("a", 2);
        store.ManualySave();
        Assert.Equal(2, Reopen().GetInt("a", 0));
        // Reopening loaded the new, readable file, so no second copy was set aside.
        Assert.Single(Directory.GetFiles(_main.DataDirectory, PrefsManager.SaveFileName + ".corrupt-*"));
    }

    [Fact]
    public void A_second_unreadable_file_is_kept_beside_the_first()
    {
        _main.Faults.Expect("the unreadable save file is kept as");
        _main.Faults.Expect("is not a preferences model");
        File.WriteAllText(SavePath, "first");
        new PrefsManager(_main.DataDirectory).Initialize();
        File.WriteAllText(SavePath, "second");
        // The two files are set aside in quick succession, so the second must get a name that
        // differs from the first.
        new PrefsManager(_main.DataDirectory).Initialize();
        // Directory.GetFiles promises no order, so the contents are sorted before they are
        // compared.
        var kept = Directory.GetFiles(_main.DataDirectory, PrefsManager.SaveFileName + ".corrupt-*").Select(File.ReadAllText).Order();
        Assert.Equal(["first", "second"], kept);
    }

    [Fact]
    public void A_failed_write_keeps_the_model_and_the_last_complete_file()
    {
        _main.Faults.Expect("PrefsManager: cannot write the save file");
        var store = PrefsManager.inst;
        store.Initialize();
        store.SetInt("a", 1);
        store.ManualySave();
        Directory.CreateDirectory(SavePath + FileDurability.TempSuffix); // the temporary file cannot be made

        store.SetInt("a", 2);
        store.ManualySave();
        // Memory keeps the new value although the write failed, so a later save can still store
        // it.
        Assert.Equal(2, store.GetInt("a", 0));
        Assert.True(_main.Logged(LogLevel.Error, "cannot write the save file"));
        Directory.Delete(SavePath + FileDurability.TempSuffix);
        // The file still holds 1 from the save before the block: writing goes through the
        // temporary file, and the failure came before the real one was touched.
        Assert.Equal(1, Reopen().GetInt("a", 0));
    }

    [Fact]
    public void SyncData_takes_a_model_and_refuses_anything_else()
    {
        _main.Faults.Expect("PrefsManager.SyncData: the data is not a preferences model");
        var store = PrefsManager.inst;
        store.Initialize();
        store.SetInt("a", 1);

        store.SyncData("not a model");
        Assert.Equal(1, store.GetInt("a", 0));
        Assert.True(_main.Logged(LogLevel.Error, "SyncData"));

        // The enciphered form is accepted here; another test passes plain JSON to the same method.
        store.SyncData(AesUtil.encryptWithAES("""{"IntData":[{"Key":"a","Value":5}]}"""));
        Assert.Equal(5, store.GetInt("a", 0));
        // Nothing was saved by hand, so SyncData writes the model it installs.
        Assert.Equal(5, Reopen().GetInt("a", 0));
        // The synced text had IntData alone; the missing lists come out as empty ones.
        Assert.Equal("""{"StringData":[],"IntData":[{"Key":"a","Value":5}],"UintData":[],"FloatData":[],"BoolData":[],"LongData":[]}""", PrefsHelper.GetSaveDataStr());
    }

    [Fact]
    public void OverwriteLocalSaveFile_is_read_back_at_the_next_access()
    {
        var store = PrefsManager.inst;
        store.Initialize();
        store.SetInt("a", 1);
        // Plain JSON goes in and enciphered text lands in the file. The 1 in memory is given up,
        // and the next GetInt loads 3.
        store.OverwriteLocalSaveFile("""{"IntData":[{"Key":"a","Value":3}]}""");
        Assert.False(File.ReadAllText(SavePath).StartsWith('{'));
        Assert.Equal(3, store.GetInt("a", 0));
    }

    [Fact]
    public void Null_items_in_a_file_are_dropped_and_every_lookup_still_works()
    {
        File.WriteAllText(SavePath, """{"IntData":[null,{"Key":"a","Value":3}],"StringData":[{"Key":null,"Value":"x"},null],"FloatData":[null]}""");
        var store = PrefsManager.inst;
        store.Initialize();
        Assert.Equal(3, store.GetInt("a", 0));
        Assert.False(store.HasKey("missing"));
        Assert.Equal("d", store.GetString("s", "d"));
        store.SetFloat("f", 1.5f);
        // The four are one null in IntData, a null key and a null item in StringData, and one null
        // in FloatData.
        Assert.True(_main.Logged(LogLevel.Warning, "4 unusable item(s)"));
        Assert.Empty(Directory.GetFiles(_main.DataDirectory, "*.corrupt-*")); // the rest of the data is the player's: kept

        store.ManualySave();
        var reopened = Reopen();
        Assert.Equal((3, 1.5f), (reopened.GetInt("a", 0), reopened.GetFloat("f", 0)));
    }

    [Fact]
    public void A_synced_model_with_null_items_is_installed_clean()
    {
        var store = PrefsManager.inst;
        store.Initialize();
        store.SyncData("""{"IntData":[null,{"Key":"level","Value":12}],"LongData":[null]}""");
        Assert.Equal(12, store.GetInt("level", 0));
        Assert.False(store.HasKey("other"));
        Assert.Equal(12, Reopen().GetInt("level", 0));
    }

    [Fact]
    public void A_float_that_is_not_finite_is_refused_and_later_saves_still_work()
    {
        _main.Faults.Expect("PrefsManager.SetValue: ltv cannot be stored");
        _main.Faults.Expect("is not a finite number and is not stored");
        var store = PrefsManager.inst;
        store.Initialize();
        store.SetFloat("volume", 0.5f);
        // A refused value leaves the earlier entry alone, so volume stays 0.5; "nan" had no entry
        // and gets none.
        store.SetFloat("volume", float.PositiveInfinity);
        store.SetFloat("nan", float.NaN);
        PrefsManager.SetValue("ltv", double.NaN);
        Assert.True(_main.Logged(LogLevel.Error, "volume = Infinity is not a finite number"));
        Assert.True(_main.Logged(LogLevel.Error, "ltv cannot be stored"));
        Assert.Equal(0.5f, store.GetFloat("volume", 0));

        // JSON has no number for infinity or NaN, so one such entry could spoil the writing of the
        // whole model. An ordinary value saved afterwards shows that it does not.
        store.SetInt("level", 4);
        Assert.NotEmpty(store.ManualySave());
        var reopened = Reopen();
        Assert.Equal((4, 0.5f, false, false), (reopened.GetInt("level", 0), reopened.GetFloat("volume", 0), reopened.HasKey("nan"), reopened.HasKey("ltv")));
    }

    [Theory]
    [InlineData("1e39", float.MaxValue)]
    [InlineData("-1e39", float.MinValue)]
    public void A_float_too_big_for_a_float_is_read_as_the_largest_and_saves_again(string stored, float read)
    {
        // With two dollar signs, only the double braces insert a value and single ones stay JSON.
        // 1e39 is beyond the float maximum of about 3.4e38, so it is read as the limit with the
        // same sign.
        File.WriteAllText(SavePath, $$"""{"FloatData":[{"Key":"f","Value":{{stored}}}],"IntData":[{"Key":"a","Value":1}]}""");
        var store = PrefsManager.inst;
        store.Initialize();
        Assert.Equal(read, store.GetFloat("f", 0));
        store.SetInt("a", 2);
        store.ManualySave();
        Assert.Equal((2, read), (Reopen().GetInt("a", 0), Reopen().GetFloat("f", 0)));
    }

    [Fact]
    public void A_folder_where_the_save_file_belongs_is_set_aside_and_saving_works()
    {
        _main.Faults.Expect("the unreadable save file is kept as");
        _main.Faults.Expect("is a folder, not a save file");
        Directory.CreateDirectory(SavePath);
        // The folder has content so that the test can show it is moved whole, not emptied or
        // deleted.
        File.WriteAllText(Path.Combine(SavePath, "inside.txt"), "kept");
        var store = PrefsManager.inst;
        store.Initialize();
        store.SetInt("a", 5);
        store.ManualySave();

        Assert.Equal(5, Reopen().GetInt("a", 0));
        var aside = Assert.Single(Directory.GetDirectories(_main.DataDirectory, PrefsManager.SaveFileName + ".corrupt-*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        Assert.Null(store.CannotSaveIn);
    }

    [Fact]
    public void A_data_directory_that_cannot_be_made_is_reported_once_and_leaves_nothing_behind()
    {
        _main.Faults.Expect("PrefsManager: cannot write the save file");
        var blocker = Path.Combine(_main.DataDirectory, "a-file");
        File.WriteAllText(blocker, "");
        var store = new PrefsManager(Path.Combine(blocker, "data")); // a folder inside a file cannot be made
        var reported = new List<string>();
        // Attached before Initialize because a new store already writes there. That attempt and
        // both manual saves fail, yet the list gets one entry.
        store.CannotSave += reported.Add;
        store.Initialize();
        store.SetInt("a", 1);
        store.ManualySave();
        store.ManualySave();

        Assert.Equal([Path.Combine(blocker, "data")], reported);
        Assert.Equal(Path.Combine(blocker, "data"), store.CannotSaveIn);
        Assert.Equal(1, store.GetInt("a", 0)); // the game plays on with what it has
        Assert.Equal(["a-file"], Directory.GetFileSystemEntries(_main.DataDirectory).Select(Path.GetFileName));
    }
}
