using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Blokari.Protocol;
using prefs;

namespace Vexel;

/// <summary>
/// The game data's record as JSON, written into one reused buffer so that a save can tell without allocating
/// whether the record changed since it was last stored. Its text is what <see cref="ProtocolJson"/> writes.
/// </summary>
internal sealed class RecordJson
{
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly Utf8JsonWriter _writer;
    private byte[] _json = [];
    private string? _text;

    public RecordJson() => _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Encoder = ProtocolJson.Options.Encoder });

    /// <summary>
    /// The record's text when it differs from the one this last gave or the store no longer holds that text
    /// (<paramref name="inStore"/>); else null. A record JSON cannot hold (a NaN number) is logged and gives null.
    /// </summary>
    public string? TextIfChanged(PrefsInfo record, string? inStore)
    {
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        try
        {
            JsonSerializer.Serialize(_writer, record, PrefsInfoContext.Default.PrefsInfo);
            _writer.Flush();
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException)
        {
            GameLog.Error($"GameData: the record cannot be stored ({e.Message})");
            return null;
        }
        var json = _buffer.WrittenSpan;
        if (_text is not null && string.Equals(inStore, _text, StringComparison.Ordinal) && json.SequenceEqual(_json)) return null;
        _json = json.ToArray();
        _text = Encoding.UTF8.GetString(json);
        return _text;
    }
}

// The serialisation fast path writes straight to the writer; the reflection path allocates its nesting stack on every call.
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Serialization)]
[JsonSerializable(typeof(PrefsInfo))]
internal sealed partial class PrefsInfoContext : JsonSerializerContext;
