using Blokari.Engine;
using Blokari.Engine.Resources;
using Vexel.Prefs;

namespace Vexel;

/// <summary>
/// The language tables and the current language. The tables are loaded once at start-up from "Data/Lang";
/// look-ups fall back to English for a language without a table and to the key itself for a missing text,
/// so a Chinese text used as a key shows as it is wherever a table lacks it. Main thread only.
/// </summary>
public sealed class LangProxy : MonoSingleton<LangProxy>
{
    public const string DefaultLang = "en";
    public const string LANG_NETWORK_ERROR = "LANG_NETWORK_ERROR";
    public const string ResourcePath = "Data/Lang";
    /// <summary>Key of the chosen language in the preferences store.</summary>
    public const string PrefsKey = "lang";

    /// <summary>Language code → (text key → text); none until loaded.</summary>
    public PList? texts;
    public string currentLang = DefaultLang;
    /// <summary>The load attempt has finished (also when the resource was missing).</summary>
    public bool hasInit;
    /// <summary>The tables are loaded and usable.</summary>
    public bool isInited;

    private bool _loading;
    private Action? _onComplete;

    /// <summary>The load attempt has finished; labels may show their texts.</summary>
    public static bool HasFinishedLoading => Instance?.hasInit == true;

    /// <summary>Chooses the language (the stored choice, else the device's) and loads the tables; <paramref name="onComplete"/> runs once they arrived or are known to be missing.</summary>
    public static void Init(Action? onComplete)
    {
        var proxy = Instance;
        // While quitting there is no proxy; the waiting step still hears that loading is over.
        if (proxy is null || proxy.hasInit)
        {
            onComplete?.Invoke();
            return;
        }
        proxy._onComplete += onComplete;
        if (proxy._loading) return;
        proxy._loading = true;
        var stored = PrefsManager.inst.GetString(PrefsKey, "");
        ChangeLanguage(string.IsNullOrWhiteSpace(stored) ? GetDefaultLang() : stored);
        proxy.World.Resources.LoadAsync<TextAsset>(ResourcePath, proxy.OnLoaded);
    }

    /// <summary>Makes <paramref name="language"/> current, stores it (written with the store's next save) and announces the change.</summary>
    public static void ChangeLanguage(string language)
    {
        var proxy = Instance;
        if (proxy is null) return;
        if (string.IsNullOrWhiteSpace(language))
        {
            GameLog.Warning("LangProxy.ChangeLanguage: no language given; keeping " + proxy.currentLang);
            return;
        }
        proxy.currentLang = language;
        PrefsManager.inst.SetString(PrefsKey, language);
        Message.Send(MsgType.CHANGE_LANGUAGE);
    }

    public static string getText(string? key) => getText(key, (Dictionary<string, string>?)null);

    /// <summary>The text of <paramref name="key"/> in the current table with every "%name%" of <paramref name="replaces"/> replaced; the key itself when missing, and before the tables are loaded.</summary>
    public static string getText(string? key, Dictionary<string, string>? replaces)
    {
        if (key is null) return "";
        var table = Instance?.CurrentTable();
        if (table is null) return key;
        var text = table.TryGetValue(key, out var value) && value is string s ? s : key;
        if (replaces is null) return text;
        foreach (var (name, replacement) in replaces) text = text.Replace("%" + name + "%", replacement);
        return text;
    }

    /// <summary>Like <see cref="getText(string?, Dictionary{string, string}?)"/>, with pairs (parameter name, key of its value); each value is looked up too.</summary>
    public static string getText(string? key, params string[] replaceParams)
    {
        if (replaceParams is null || replaceParams.Length < 2) return getText(key);
        var replaces = new Dictionary<string, string>(replaceParams.Length / 2, StringComparer.Ordinal);
        // An unpaired last name has no value and is left out.
        for (int i = 0; i + 1 < replaceParams.Length; i += 2)
            replaces[replaceParams[i]] = getText(replaceParams[i + 1]);
        return getText(key, replaces);
    }

    /// <summary>Every text of the current table whose key contains <paramref name="key"/> (trimmed); empty before loading.</summary>
    public static List<string> getTexts(string key)
    {
        var list = new List<string>();
        var table = Instance?.CurrentTable();
        if (table is null || key is null) return list;
        var part = key.Trim();
        foreach (var (k, value) in table)
            if (value is string s && k.Contains(part, StringComparison.Ordinal)) list.Add(s);
        return list;
    }

    /// <summary>The current table holds a text for <paramref name="key"/> other than the key itself.</summary>
    public static bool IsLangKey(string? key) => key is not null && getText(key) != key;

    /// <summary>Every language code of the tables, in table order, with its display name in the current language.</summary>
    public static OrderedDictionary<string, string> GetLangKeys()
    {
        var names = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var code in getAllKey()) names[code] = getText(code);
        return names;
    }

    /// <summary>The language codes of the tables, in table order; empty before loading.</summary>
    public static List<string> getAllKey()
    {
        var texts = Instance is { isInited: true } proxy ? proxy.texts : null;
        return texts is null ? new List<string>() : new List<string>(texts.Keys);
    }

    /// <summary>The device language ("zh" as "zh-Hans").</summary>
    public static string GetDefaultLang()
    {
        var code = Vexel.Device.DeviceHelper.GetLocal();
        return string.IsNullOrEmpty(code) ? DefaultLang : code;
    }

    private void OnLoaded(TextAsset? asset)
    {
        if (asset is null) GameLog.Error("Lang Asset is null!");
        else LoadTables(asset.bytes);
        var complete = _onComplete;
        _onComplete = null;
        _loading = false;
        try
        {
            complete?.Invoke();
        }
        catch (Exception e)
        {
            // The start-up step that waits on the tables must not stop the labels from hearing of them.
            World.Services.Log.Exception(e);
        }
        hasInit = true;
        Message.Send(MsgType.INIT_LANG_COMPLETED);
    }

    /// <summary>Reads the tables from the resource bytes and settles the current language on one of them.</summary>
    internal void LoadTables(byte[] bytes)
    {
        isInited = false;
        try
        {
            texts = LangResource.Decode(bytes);
        }
        catch (InvalidDataException e)
        {
            // Unreadable tables are treated like missing ones: keys show instead of texts.
            GameLog.Error("Lang Asset cannot be read: " + e.Message);
            texts = null;
            return;
        }
        if (!texts.ContainsKey(currentLang))
        {
            var code = FirstCodeWithin(currentLang);
            if (code is not null) currentLang = code;
        }
        isInited = true;
    }

    /// <summary>The current language's table; English when it has none, or when its entry is no table; null before loading.</summary>
    private PList? CurrentTable()
    {
        if (!isInited || texts is null) return null;
        if (texts.TryGetValue(currentLang, out var entry)) return entry as PList ?? EnglishTable();
        var code = FirstCodeWithin(currentLang);
        if (code is null) return EnglishTable();
        currentLang = code;
        return texts[code] as PList ?? EnglishTable();
    }

    private PList? EnglishTable() => texts!.TryGetValue(DefaultLang, out var en) ? en as PList : null;

    /// <summary>The first language code, in table order, that <paramref name="language"/> contains ("en" for "en-US").</summary>
    private string? FirstCodeWithin(string language)
    {
        foreach (var code in texts!.Keys)
            if (code.Length > 0 && language.Contains(code, StringComparison.Ordinal)) return code;
        return null;
    }
}
