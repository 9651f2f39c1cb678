using System.Globalization;
using System.Text.Json;

namespace Blokari.Engine.Platform;

/// <summary>
/// The engine's own key–value settings (ints, floats, strings), kept in memory and written to a JSON file
/// by <see cref="Save"/> (and when the world quits) or <see cref="SaveInBackground"/>. Writing is atomic and
/// durable (<see cref="FileDurability.WriteDurably"/>), done by the background writer. A file that cannot be
/// read is moved aside, logged, and the store starts empty. Main thread only.
/// </summary>
public sealed class SettingsStore
{
    private enum Kind { Int, Float, String }

    /// <summary>
    /// Only the field named by Kind carries the value; the others stay 0 or null, so that the
    /// record's equality in Set compares like with like.
    /// </summary>
    private readonly record struct Entry(Kind Kind, long Int, double Float, string? Text);

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly EngineLog _log;
    private readonly BackgroundFileWriter _writer;
    private readonly Action<Exception> _writeFailed;
    private bool _loaded;
    private bool _dirty;
    private int _failedWrite; // set by the writing thread

    public SettingsStore(string filePath, EngineLog log, BackgroundFileWriter? writer = null)
    {
        FilePath = filePath;
        _log = log;
        _writer = writer ?? BackgroundFileWriter.Shared;
        _writeFailed = e =>
        {
            Interlocked.Exchange(ref _failedWrite, 1);
            _log.Error($"Cannot save settings to '{FilePath}': {e.Message}");
        };
    }

    public string FilePath { get; }
    public bool IsLoaded => _loaded;

    /// <summary>
    /// Kinds are not converted: after SetInt("a", 5), GetFloat("a", 1f) gives 1, though HasKey("a")
    /// is true.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => TryGet(key, Kind.Int, out var e) ? (int)e.Int : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => TryGet(key, Kind.Float, out var e) ? (float)e.Float : defaultValue;
    public string GetString(string key, string defaultValue = "") => TryGet(key, Kind.String, out var e) ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value)
    {
        // JSON has no form for NaN or infinity, and the writer would throw in Save, far from the
        // caller at fault.
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"Setting '{key}' must be a finite number.");
        Set(key, new Entry(Kind.Float, 0, value, null));
    }
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public bool HasKey(string key)
    {
        EnsureLoaded();
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        // Must be tested before the clear, which would leave nothing to count.
        if (_values.Count > 0) _dirty = true;
        _values.Clear();
    }

    private bool TryGet(string key, Kind kind, out Entry entry)
    {
        MainThreadCheck.Assert(nameof(SettingsStore));
        EnsureLoaded();
        return _values.TryGetValue(key, out entry) && entry.Kind == kind;
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        MainThreadCheck.Assert(nameof(SettingsStore));
        EnsureLoaded();
        if (_values.TryGetValue(key, out var old) && old == entry) return;
        _values[key] = entry;
        _dirty = true;
    }

    /// <summary>
    /// Writes the settings to their file when they changed and waits until they are on the disk. A failure is
    /// logged and gives false; the values are kept and written again at the next save.
    /// </summary>
    public bool Save()
    {
        SaveInBackground();
        _writer.Flush();
        return !TakeFailedWrite();
    }

    /// <summary>Hands the settings to the background writer when they changed since the last save; unchanged ones cost nothing.</summary>
    public void SaveInBackground()
    {
        TakeFailedWrite();
        if (!_loaded || !_dirty) return;
        _writer.Write(FilePath, Serialize(), _writeFailed);
        _dirty = false;
    }

    /// <summary>True when a write failed since the last look: the file does not hold the values, so they count as changed again.</summary>
    private bool TakeFailedWrite()
    {
        if (Interlocked.Exchange(ref _failedWrite, 0) == 0) return false;
        _dirty = true;
        return true;
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        // Set before reading, so a failed load is not tried again at each access.
        _loaded = true;
        if (!File.Exists(FilePath)) return;
        try
        {
            Deserialize(File.ReadAllBytes(FilePath));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            // Drops entries read before the bad one: in {"a": {"int": 1}, "b": 7}, "a" is already
            // stored when "b" throws.
            _values.Clear();
            var aside = $"{FilePath}.corrupt-{DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)}";
            try
            {
                File.Move(FilePath, aside, overwrite: true);
                _log.Error($"Settings file '{FilePath}' is unreadable ({e.Message}); moved to '{aside}', starting empty.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Settings file '{FilePath}' is unreadable ({e.Message}) and could not be moved aside: {moveError.Message}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Cannot read settings file '{FilePath}': {e.Message}; starting empty.");
        }
    }

    // File: {"KEY": {"int": 5}, "KEY2": {"float": 0.5}, "KEY3": {"string": "x"}}
    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it into the buffer, so this block must end before ToArray.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, e) in _values)
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int: w.WriteNumber("int", e.Int); break;
                    // The float was widened to double, so 0.1f is written as 0.10000000149011612
                    // and casts back to the same float.
                    case Kind.Float: w.WriteNumber("float", e.Float); break;
                    default: w.WriteString("string", e.Text); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Deserialize(byte[] json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"the value of '{p.Name}' is not an object");
            // The first of int, float and string found decides the kind, and a repeated key keeps
            // its last value. GetInt64 throws FormatException for 1.5 and
            // InvalidOperationException for a non-number; EnsureLoaded treats both as an
            // unreadable file.
            if (p.Value.TryGetProperty("int", out var i)) _values[p.Name] = new Entry(Kind.Int, i.GetInt64(), 0, null);
            else if (p.Value.TryGetProperty("float", out var f)) _values[p.Name] = new Entry(Kind.Float, 0, f.GetDouble(), null);
            else if (p.Value.TryGetProperty("string", out var s)) _values[p.Name] = new Entry(Kind.String, 0, 0, s.GetString() ?? "");
            else throw new FormatException($"the value of '{p.Name}' has no type");
        }
    }
}
