namespace Vexel.Prefs;

/// <summary>Access by the value's static type, through the one store <see cref="inst"/>.</summary>
public sealed partial class PrefsManager
{
    /// <summary>
    /// Stores by T: text, float and int as themselves; bool as the int 1 or 0; long exactly as a long and,
    /// for readers that look for it there, also as a float; any other type as its JSON text.
    /// </summary>
    public static void SetValue<T>(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var store = inst;
        if (typeof(T) == typeof(string)) store.SetString(key, (string)(object)value);
        else if (typeof(T) == typeof(float)) store.SetFloat(key, (float)(object)value);
        else if (typeof(T) == typeof(int)) store.SetInt(key, (int)(object)value);
        else if (typeof(T) == typeof(long))
        {
            // A float holds integers exactly only up to 2^24; the long entry keeps the value whole.
            long whole = (long)(object)value;
            store.SetLong(key, whole);
            store.SetFloat(key, whole);
        }
        else if (typeof(T) == typeof(bool)) store.SetInt(key, (bool)(object)value ? 1 : 0);
        else if (ToJson(key, value) is { } json) store.SetString(key, json);
    }

    private static string? ToJson<T>(string key, T value)
    {
        try
        {
            return jsonHelper.ToJson(value);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException)
        {
            // A value JSON cannot hold (a NaN double) would make every later save fail; it is not stored.
            GameLog.Error($"PrefsManager.SetValue: {key} cannot be stored ({e.Message})");
            return null;
        }
    }

    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is absent under every type.</summary>
    public static T GetValue<T>(string key, T defaultValue) => inst.HasKey(key) ? GetValue<T>(key) : defaultValue;

    /// <summary>The value stored for T; a value stored under another type reads as T's default.</summary>
    public static T GetValue<T>(string key)
    {
        var store = inst;
        try
        {
            if (typeof(T) == typeof(float)) return (T)(object)store.GetFloat(key, 0f);
            if (typeof(T) == typeof(int)) return (T)(object)store.GetInt(key, 0);
            if (typeof(T) == typeof(bool)) return (T)(object)(store.GetInt(key, 0) > 0);
            // Files written before longs were kept whole have them only as floats.
            if (typeof(T) == typeof(long)) return (T)(object)(Find(store.Model.LongData, key)?.Value ?? (long)store.GetFloat(key, 0f));
            string text = store.GetString(key, string.Empty)!;
            if (typeof(T) == typeof(string)) return (T)(object)text;
            return text.Length == 0 ? default! : jsonHelper.ToObject<T>(text)!;
        }
        catch (Exception e)
        {
            GameLog.Error(string.Format("GetValue<T:{0}>  error :{1}", typeof(T).Name, e.Message));
            return default!;
        }
    }
}
