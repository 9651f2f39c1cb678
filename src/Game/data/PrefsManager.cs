using System.Text;
using System.Text.Json;
using Blokari.Engine.Platform;

namespace Vexel.Prefs;

/// <summary>
/// The game's own typed key–value store (text, int, unsigned int, float, bool, long), kept in memory and
/// written as one enciphered file "prefsData.txt" in the data directory when asked, by the background writer:
/// <see cref="ManualySave"/> waits until the file is on the disk, <see cref="SaveInBackground"/> does not. A save
/// of a model unchanged since the last one writes nothing. Main thread only.
/// </summary>
public sealed partial class PrefsManager
{
    public const string SaveFileName = "prefsData.txt";

    private static PrefsManager? _inst;

    /// <summary>The JSON serialiser of the store and of <see cref="SetValue{T}"/> records.</summary>
    public static IJsonHelper jsonHelper = PrefsCodec.Instance;

    static PrefsManager() => ProcessStatics.Register(static () =>
    {
        _inst = null;
        jsonHelper = PrefsCodec.Instance;
    });

    /// <summary>The one store of the process.</summary>
    public static PrefsManager inst
    {
        get
        {
            MainThreadCheck.Assert(nameof(PrefsManager));
            return _inst ??= new PrefsManager();
        }
    }

    public bool hasInit;

    /// <summary>When true (before <see cref="Initialize()"/>), every change of an initialised store is written at once.</summary>
    public bool AutoSaveData = true;

    /// <summary>The file's text encoder; none writes and reads plain text.</summary>
    public IDataEncryption? encryptionHelper = PrefsCodec.Instance;

    private PrefsModel? _model;

    /// <summary>The file on disk could not be read and could not be moved aside: it is not written over until it is.</summary>
    private bool _keepUnreadableFile;

    private readonly BackgroundFileWriter _writer;
    private readonly Action _reportWriteFailure;

    /// <summary>Counts the changes of the model; a save compares it with <see cref="_savedChanges"/>, the count it last wrote.</summary>
    private int _changes;
    private int _savedChanges = -1;
    private string? _savedJson;

    /// <summary>A background write that failed, left by the writing thread for the main thread.</summary>
    private (string Path, string Why)? _writeFailure;
    private readonly object _writeFailureGate = new();

    internal PrefsManager(string? saveDirectory = null, BackgroundFileWriter? writer = null)
    {
        SaveDirectory = saveDirectory;
        _writer = writer ?? BackgroundFileWriter.Shared;
        _reportWriteFailure = ReportWriteFailure;
    }

    /// <summary>The folder of the save file; none means the data directory of the engine world.</summary>
    public string? SaveDirectory { get; set; }

    public string SavePath => Path.Combine(SaveDirectory ?? GameSettings.DataDirectory, SaveFileName);

    private PrefsModel Model => _model ??= GetSaveFile();

    /// <summary>Puts <paramref name="model"/> in place of the model (none: read the file at the next access).</summary>
    private void ReplaceModel(PrefsModel? model)
    {
        _model = model;
        _changes++;
    }

    /// <summary>The folder the store could not write to, once a save has failed; null while saving works.</summary>
    public string? CannotSaveIn { get; private set; }

    /// <summary>Raised once, at the first save that fails, with the folder that could not be written.</summary>
    public event Action<string>? CannotSave;

    public void Initialize()
    {
        hasInit = true;
        AutoSaveData = false;
        PrepareFile();
    }

    public void Initialize(bool autoSaveData, IDataEncryption? encryption)
    {
        hasInit = true;
        AutoSaveData = autoSaveData;
        encryptionHelper = encryption ?? PrefsCodec.Instance;
        PrepareFile();
    }

    private void PrepareFile()
    {
        if (!TryGetSavePath(out var path)) return;
        if (!Path.Exists(path) && WriteFile(jsonHelper.ToJson(new PrefsModel()))) WaitForWrites();
        _ = Model;
    }

    /// <summary>Writes the model to the file now, waiting until it is on the disk, and returns its JSON text (empty when it could not be made).</summary>
    public string ManualySave()
    {
        var json = Save();
        WaitForWrites();
        return json;
    }

    /// <summary>
    /// The periodic save: a model changed since the last save is serialised now and written by the background
    /// writer; an unchanged one costs nothing. A failed write is reported as <see cref="CannotSave"/> on the main thread.
    /// </summary>
    public void SaveInBackground() => Save();

    private string Save()
    {
        ReportWriteFailure();
        if (_savedChanges == _changes && _savedJson is not null) return _savedJson;
        string json;
        try
        {
            json = GetDataAsString();
        }
        catch (Exception e)
        {
            // The file keeps its last complete save; the model stays as it is in memory.
            GameLog.Error($"PrefsManager: the store cannot be written as JSON, nothing saved: {e.Message}");
            return string.Empty;
        }
        if (WriteFile(json))
        {
            _savedChanges = _changes;
            _savedJson = json;
        }
        return json;
    }

    /// <summary>Waits for the writes asked so far, then reports one that failed.</summary>
    private void WaitForWrites()
    {
        _writer.Flush();
        ReportWriteFailure();
    }

    // Runs on the writing thread: the failure is left for the main thread, which hears of it at once through the
    // main-thread queue (where there is one) and at the latest at the next save.
    private void WriteFailed(string path, Exception error)
    {
        lock (_writeFailureGate) _writeFailure = (path, error.Message);
        Loom.QueueOnMainThread(_reportWriteFailure);
    }

    private void ReportWriteFailure()
    {
        (string Path, string Why)? failure;
        lock (_writeFailureGate)
        {
            failure = _writeFailure;
            _writeFailure = null;
        }
        if (failure is not { } f) return;
        // The file does not hold the model: the next save writes it again.
        _savedChanges = -1;
        Failed(f.Path, f.Why);
    }

    public void DeleteAll()
    {
        ReplaceModel(new PrefsModel());
        ManualySave();
    }

    /// <summary>Replaces the model by the one in <paramref name="data"/> (plain or enciphered) and saves; text that is no model changes nothing.</summary>
    public void SyncData(string? data)
    {
        if (string.IsNullOrEmpty(data)) return;
        var model = Parse(data, out var error);
        if (model is null)
        {
            // Replacing the player's data by nothing would lose it; keep what there is.
            GameLog.Error("PrefsManager.SyncData: the data is not a preferences model, nothing changed: " + error);
            return;
        }
        ReplaceModel(model);
        ManualySave();
    }

    /// <summary>The model's JSON text, not enciphered.</summary>
    public string GetDataAsString() => jsonHelper.ToJson(Model);

    /// <summary>Writes <paramref name="data"/> as the file's content and forgets the model, so that the next access reads the file.</summary>
    public void OverwriteLocalSaveFile(string data)
    {
        if (WriteFile(data ?? string.Empty)) WaitForWrites();
        ReplaceModel(null);
    }

    private PrefsModel GetSaveFile()
    {
        if (!TryGetSavePath(out var path)) return new PrefsModel();
        if (Directory.Exists(path))
        {
            GameLog.Error($"PrefsManager: '{path}' is a folder, not a save file");
            return SetAside(path);
        }
        if (!File.Exists(path)) return new PrefsModel();
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Error($"PrefsManager: cannot read '{path}': {e.Message}");
            return SetAside(path);
        }
        var model = Parse(text, out var error);
        if (model is not null) return model;
        GameLog.Error($"PrefsManager: '{path}' is not a preferences model ({error})");
        return SetAside(path);
    }

    private PrefsModel SetAside(string path)
    {
        _keepUnreadableFile = !TryMoveAside(path);
        if (_keepUnreadableFile) GameLog.Error($"PrefsManager: '{path}' is kept where it is and not written over until it can be moved aside; the store starts empty");
        return new PrefsModel();
    }

    private static bool TryMoveAside(string path)
    {
        try
        {
            var aside = PrefsFile.MoveAside(path);
            GameLog.Error($"PrefsManager: the unreadable save file is kept as '{aside}'; the store starts empty");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Error($"PrefsManager: cannot move '{path}' aside ({e.Message})");
            return false;
        }
    }

    private PrefsModel? Parse(string text, out string? error)
    {
        error = null;
        try
        {
            var plain = encryptionHelper is null ? text : encryptionHelper.Decode(text);
            var model = jsonHelper.ToObject<PrefsModel>(plain);
            if (model is null)
            {
                error = "the text is null";
                return null;
            }
            int mended = model.Repair();
            if (mended > 0) GameLog.Warning($"PrefsManager: {mended} unusable item(s) of the stored data were dropped or mended");
            return model;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or FormatException or ArgumentException)
        {
            error = e.GetType().Name + (e is JsonException j ? " " + Blokari.Protocol.ProtocolJson.Where(j) : ": " + e.Message);
            return null;
        }
    }

    /// <summary>Hands <paramref name="text"/> to the writer as the file's content; false when it cannot be written (reported).</summary>
    private bool WriteFile(string text)
    {
        string path = string.Empty;
        try
        {
            if (!TryGetSavePath(out path)) return false;
            // A file that could not be read is the player's data in a form we do not understand: it is set aside, never written over.
            if (_keepUnreadableFile)
            {
                if (!TryMoveAside(path))
                {
                    Failed(path, "the unreadable save file there could not be moved aside yet");
                    return false;
                }
                _keepUnreadableFile = false;
            }
            if (Directory.Exists(path) && !TryMoveAside(path))
            {
                Failed(path, "a folder stands where the save file belongs");
                return false;
            }
            var content = Encoding.UTF8.GetBytes(encryptionHelper is null ? text : encryptionHelper.Encode(text));
            string target = path;
            _writer.Write(target, content, e => WriteFailed(target, e));
            return true;
        }
        catch (Exception e)
        {
            // The model in memory stays as it is and the file keeps its last complete save.
            Failed(path, e.Message);
            return false;
        }
    }

    private void Failed(string path, string why)
    {
        GameLog.Error($"PrefsManager: cannot write the save file '{path}': {why}");
        if (CannotSaveIn is not null) return;
        CannotSaveIn = path.Length == 0 ? string.Empty : Path.GetDirectoryName(Path.GetFullPath(path)) ?? path;
        CannotSave?.Invoke(CannotSaveIn);
    }

    private bool TryGetSavePath(out string path)
    {
        try
        {
            path = SavePath;
            return true;
        }
        catch (InvalidOperationException e)
        {
            GameLog.Error("PrefsManager: no data directory: " + e.Message);
            path = string.Empty;
            return false;
        }
    }
}
