/*
 * Keeps the store's entries in six arrays of the model, one per value type, and finds them by a
 * linear search for the exact key. The getters go through Find; the setters and deleters pass
 * their array by ref to Set and Delete, which change it and count the change in _changes, the
 * number a save compares to see whether there is anything to write. The arrays are independent, so
 * one key can hold values of several types at once. The first access to Model reads the file.
 */
namespace Vexel.Prefs;

/// <summary>Typed access. Setting changes only the model in memory (unless <see cref="AutoSaveData"/> is on).</summary>
public sealed partial class PrefsManager
{
    public void SetString(string key, string value) => Set(ref Model.StringData, key, value ?? string.Empty);
    public void SetInt(string key, int value) => Set(ref Model.IntData, key, value);
    public void SetUint(string key, uint value) => Set(ref Model.UintData, key, value);
    /// <summary>A value that is not finite is refused (logged): JSON cannot hold it, so no save could be read back.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            GameLog.Error($"PrefsManager.SetFloat: {key} = {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not a finite number and is not stored");
            // An earlier value of the key stays in place.
            return;
        }
        Set(ref Model.FloatData, key, value);
    }
    /// <summary>
    /// SetValue for a bool writes to IntData instead, so GetBool does not find what it stored.
    /// </summary>
    public void SetBool(string key, bool value) => Set(ref Model.BoolData, key, value);
    public void SetLong(string key, long value) => Set(ref Model.LongData, key, value);

    /// <summary>The key's text, or <paramref name="defaultValue"/> when absent; a null default gives null.</summary>
    public string? GetString(string key, string? defaultValue) => defaultValue is null ? null : Find(Model.StringData, key)?.Value ?? defaultValue;
    /// <summary>
    /// Only an absent key gives the default: a stored 0 is returned as 0.
    /// </summary>
    public int GetInt(string key, int defaultValue) => Find(Model.IntData, key)?.Value ?? defaultValue;
    public uint GetUint(string key, uint defaultValue) => Find(Model.UintData, key)?.Value ?? defaultValue;
    public float GetFloat(string key, float defaultValue) => Find(Model.FloatData, key)?.Value ?? defaultValue;
    public bool GetBool(string key, bool defaultValue) => Find(Model.BoolData, key)?.Value ?? defaultValue;
    public long GetLong(string key, long defaultValue) => Find(Model.LongData, key)?.Value ?? defaultValue;

    /// <summary>The key is present under any value type.</summary>
    public bool HasKey(string key)
    {
        var m = Model;
        return Find(m.StringData, key) is not null || Find(m.IntData, key) is not null || Find(m.UintData, key) is not null
            || Find(m.FloatData, key) is not null || Find(m.BoolData, key) is not null || Find(m.LongData, key) is not null;
    }

    /// <summary>Removes the key under every value type.</summary>
    public void DeleteKey(string key)
    {
        // Each delete that finds the key counts its own change and, under auto-save, saves
        // separately.
        DeleteString(key);
        DeleteInt(key);
        DeleteUint(key);
        DeleteFloat(key);
        DeleteBool(key);
        DeleteLong(key);
    }

    public void DeleteString(string key) => Delete<StringItem, string>(ref Model.StringData, key);
    public void DeleteInt(string key) => Delete<IntItem, int>(ref Model.IntData, key);
    public void DeleteUint(string key) => Delete<UintItem, uint>(ref Model.UintData, key);
    public void DeleteFloat(string key) => Delete<FloatItem, float>(ref Model.FloatData, key);
    public void DeleteBool(string key) => Delete<BoolItem, bool>(ref Model.BoolData, key);
    public void DeleteLong(string key) => Delete<LongItem, long>(ref Model.LongData, key);

    private static int IndexOf<TValue>(PrefsItem<TValue>[] items, string key)
    {
        // The first match wins, so a duplicate key read from a file stays hidden until the entry
        // before it is deleted.
        for (int i = 0; i < items.Length; i++)
            if (string.Equals(items[i].Key, key, StringComparison.Ordinal)) return i;
        return -1;
    }

    private static PrefsItem<TValue>? Find<TValue>(PrefsItem<TValue>[] items, string key)
    {
        int index = IndexOf(items, key);
        return index < 0 ? null : items[index];
    }

    // Appending copies the array, so the model's arrays are never shared with a list being changed.
    private void Set<TItem, TValue>(ref TItem[] items, string key, TValue value) where TItem : PrefsItem<TValue>, new()
    {
        // An item with a null key would be dropped by Repair at the next load.
        ArgumentNullException.ThrowIfNull(key);
        int index = IndexOf(items, key);
        if (index < 0)
        {
            var grown = new TItem[items.Length + 1];
            Array.Copy(items, grown, items.Length);
            grown[^1] = new TItem { Key = key, Value = value };
            items = grown;
            _changes++;
        }
        else if (!EqualityComparer<TValue>.Default.Equals(items[index].Value, value))
        {
            // An equal value does not get here, so it leaves the count alone and causes no new
            // write.
            items[index].Value = value;
            _changes++;
        }
        // Before initialisation changes are only counted, even though AutoSaveData starts as true.
        if (hasInit && AutoSaveData) ManualySave();
    }

    private void Delete<TItem, TValue>(ref TItem[] items, string key) where TItem : PrefsItem<TValue>
    {
        int index = IndexOf(items, key);
        // An absent key returns before the auto-save below.
        if (index < 0) return;
        var shrunk = new TItem[items.Length - 1];
        Array.Copy(items, 0, shrunk, 0, index);
        // Closes the gap: with 4 items and index 1, one item is copied before it, then 4 - 1 - 1 =
        // 2 items move from position 2 to 1.
        Array.Copy(items, index + 1, shrunk, index, items.Length - index - 1);
        items = shrunk;
        _changes++;
        if (hasInit && AutoSaveData) ManualySave();
    }
}
