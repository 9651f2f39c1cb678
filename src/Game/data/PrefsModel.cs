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

    /// <summary>Arrays a file left out (or wrote as null) read as empty.</summary>
    internal PrefsModel Normalized()
    {
        StringData ??= [];
        IntData ??= [];
        UintData ??= [];
        FloatData ??= [];
        BoolData ??= [];
        LongData ??= [];
        return this;
    }
}

/// <summary>One entry of the store: a key and its value.</summary>
public abstract class PrefsItem<TValue>
{
    public string Key = "";
    public TValue Value = default!;
}

public sealed class StringItem : PrefsItem<string> { }

public sealed class IntItem : PrefsItem<int> { }

public sealed class UintItem : PrefsItem<uint> { }

public sealed class FloatItem : PrefsItem<float> { }

public sealed class BoolItem : PrefsItem<bool> { }

public sealed class LongItem : PrefsItem<long> { }
