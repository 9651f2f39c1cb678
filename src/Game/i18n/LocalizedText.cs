using Blokari.Engine;
using Blokari.Engine.UI;

namespace Vexel;

/// <summary>
/// Shows the text of one key on the <see cref="Text"/> of its object, with named parameters, and shows it
/// again when the language changes. A label made before the tables have loaded shows its text once they have.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    private string _textID = "";
    /// <summary>Parameter name → value, put in for "%name%".</summary>
    public readonly Dictionary<string, string> replaces = new(StringComparer.Ordinal);
    /// <summary>A key waits for the tables to finish loading.</summary>
    public bool waitInitSetup;

    private Text? _label;
    private bool _warnedNoLabel;
    private bool _listeningInit;
    private readonly Action<object?> _onChangeLanguage;
    private readonly Action<object?> _onInitCompleted;
    private readonly Action _refreshQueued;

    public LocalizedText()
    {
        _onChangeLanguage = OnChangeLanguage;
        _onInitCompleted = OnInitCompleted;
        _refreshQueued = RefreshIfAlive;
    }

    /// <summary>The key; setting a non-empty one shows it.</summary>
    public string TextID
    {
        get => _textID;
        set
        {
            _textID = value ?? "";
            if (_textID.Length > 0) SetupTextID(_textID);
        }
    }

    /// <summary>The label written to: the <see cref="Text"/> on this object unless set.</summary>
    public Text? label
    {
        get => _label ??= GetComponent<Text>();
        set => _label = value;
    }

    protected override void Start()
    {
        // Language changes are shown through the main-thread queue, which must exist for that.
        Loom.Initialize();
        Message.AddListener(MsgType.CHANGE_LANGUAGE, _onChangeLanguage);
        if (LangProxy.HasFinishedLoading) SetupTextID(_textID);
        else
        {
            Message.AddListener(MsgType.INIT_LANG_COMPLETED, _onInitCompleted);
            _listeningInit = true;
        }
    }

    protected override void Update()
    {
        if (!waitInitSetup || !LangProxy.HasFinishedLoading) return;
        waitInitSetup = false;
        SetupTextID(_textID);
    }

    protected override void OnDestroy()
    {
        Message.RemoveListener(MsgType.CHANGE_LANGUAGE, _onChangeLanguage);
        StopWaitingForInit();
    }

    /// <summary>Shows the key again with the current parameters.</summary>
    public void Refresh() => SetupTextID(_textID);

    /// <summary>Stores pairs (parameter name, value) and shows the key again; the pairs are ignored unless their count is even and not zero.</summary>
    public void Refresh(params string[] eventParams)
    {
        if (eventParams is { Length: > 0 } && eventParams.Length % 2 == 0)
            for (int i = 0; i < eventParams.Length; i += 2) replaces[eventParams[i]] = eventParams[i + 1];
        Refresh();
    }

    public void RefreshTextID(string textId, params string[] eventParams)
    {
        _textID = textId ?? "";
        Refresh(eventParams);
    }

    /// <summary>Shows <paramref name="textID"/> now, or remembers it until the tables have finished loading.</summary>
    public void SetupTextID(string textID)
    {
        _textID = textID ?? "";
        if (!LangProxy.HasFinishedLoading)
        {
            waitInitSetup = true;
            return;
        }
        if (_textID.Length == 0) return;
        var target = label;
        if (target is null)
        {
            if (!_warnedNoLabel) GameLog.Warning($"LocalizedText on '{name}' has no Text to show \"{_textID}\" on");
            _warnedNoLabel = true;
            return;
        }
        target.text = LangProxy.getText(_textID, replaces);
    }

    private void OnChangeLanguage(object? _) => Loom.QueueOnMainThread(_refreshQueued);

    private void OnInitCompleted(object? _)
    {
        StopWaitingForInit();
        SetupTextID(_textID);
    }

    private void StopWaitingForInit()
    {
        if (!_listeningInit) return;
        _listeningInit = false;
        Message.RemoveListener(MsgType.INIT_LANG_COMPLETED, _onInitCompleted);
    }

    // The label may be gone by the time the queue runs.
    private void RefreshIfAlive()
    {
        if (this) Refresh();
    }
}
