namespace Vexel.Prefs;

/// <summary>The whole preferences store: one array per value type, each searched by exact key.</summary>
public sealed class PrefsModel
{
    public StringItem[] StringData = [];
    public IntItem[] IntData = [];
    public UintItem[] UintData = [];
    public FloatItem[] FloatData = [];
    public BoolItem[] BoolData = [];
    public LongItem[] LongData = [];

    /// <summary>
    /// Makes a parsed model safe to use and to write again: arrays a file left out (or wrote as null) read as
    /// empty, null items and items without a key are dropped (a lookup would fail on them), and a float too big
    /// for a float (read as infinity) is kept as the largest one. Returns how many items were mended.
    /// </summary>
    internal int Repair()
    {
        int mended = 0;
        StringData = Clean(StringData, ref mended);
        IntData = Clean(IntData, ref mended);
        UintData = Clean(UintData, ref mended);
        FloatData = Clean(FloatData, ref mended);
        BoolData = Clean(BoolData, ref mended);
        LongData = Clean(LongData, ref mended);
        foreach (var item in FloatData)
        {
            if (float.IsFinite(item.Value)) continue;
            item.Value = float.IsNaN(item.Value) ? 0f : float.IsPositiveInfinity(item.Value) ? float.MaxValue : float.MinValue;
            mended++;
        }
        return mended;
    }

    private static T[] Clean<T>(T[]? items, ref int mended) where T : class
    {
        if (items is null) return [];
        int kept = 0;
        foreach (var item in items)
            if (item is PrefsItem { HasKey: true }) kept++;
        if (kept == items.Length) return items;
        mended += items.Length - kept;
        var clean = new T[kept];
        int i = 0;
        foreach (var item in items)
            if (item is PrefsItem { HasKey: true }) clean[i++] = item;
        return clean;
    }
}

/// <summary>What every entry has, whatever its value type.</summary>
public abstract class PrefsItem
{
    public string Key = "";

    internal bool HasKey => Key is not null;
}

/// <summary>One entry of the store: a key and its value.</summary>
public abstract class PrefsItem<TValue> : PrefsItem
{
    public TValue Value = default!;
}

public sealed class StringItem : PrefsItem<string> { }

public sealed class IntItem : PrefsItem<int> { }

public sealed class UintItem : PrefsItem<uint> { }

public sealed class FloatItem : PrefsItem<float> { }

public sealed class BoolItem : PrefsItem<bool> { }

public sealed class LongItem : PrefsItem<long> { }
