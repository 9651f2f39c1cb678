using System.Globalization;
using System.Text.Json;
using Blokari.Engine;
using Blokari.Engine.Resources;
using Blokari.Protocol;
using UtilTool.Runtime;
using Vexel.Config;
using Vexel.UI;

namespace Vexel.Net;

/// <summary>The title and info of an error; in the shipped table both are keys of the language tables.</summary>
public sealed class ErrorInfo
{
    public string? title;
    public string? info;
}

/// <summary>
/// Shows server-side errors in a two-button dialog. Texts come from the table "errorHint" (error code →
/// title and info, keys "ERR_TITLE_code" / "ERR_INFO_code" translated by the language tables). Code 90013 shows
/// the account token and its confirm button quits the game.
/// </summary>
public sealed class NetErrorMgr : Singleton<NetErrorMgr>
{
    public const string ResourcePath = "errorHint";
    public const string Source = "NetError";

    /// <summary>The table's raw text.</summary>
    public static string errorInfo = string.Empty;

    private readonly Dictionary<int, ErrorInfo> _errorDic = new();
    private List<Action>? _held;
    public bool isInit;

    /// <summary>When set, called before the dialog opens with (title, info, confirm text, confirm action).</summary>
    public static Action<string, string, string, Action?>? OnShowError;

    static NetErrorMgr() => ProcessStatics.Register(() => { errorInfo = string.Empty; OnShowError = null; });

    private NetErrorMgr() { }

    /// <summary>Loads the table and listens for server errors; called once at framework start.</summary>
    public void Init()
    {
        InitCfg();
        Message.AddListener(MsgType.RED_HTTP_ERROR, OnRedHttpError);
    }

    /// <summary>Loads the table; on a failure <see cref="isInit"/> stays false, so the next look-up tries again.</summary>
    public void InitCfg()
    {
        var asset = World.CurrentOrNull?.Resources.Load<TextAsset>(ResourcePath);
        errorInfo = asset?.text ?? string.Empty;
        string text = ConfigJson.LooksLikeJson(errorInfo) ? errorInfo : AesUtil.decryptWithAES(errorInfo);
        try
        {
            var table = JsonSerializer.Deserialize<Dictionary<string, ErrorInfo>>(text, ConfigJson.Options)
                ?? throw new JsonException("the table is null");
            _errorDic.Clear();
            foreach (var (code, entry) in table)
                if (int.TryParse(code, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && entry is not null) _errorDic[n] = entry;
            isInit = true;
        }
        catch (JsonException e)
        {
            GameLog.Error($"NetErrorMgr: the table \"{ResourcePath}\" cannot be read: {e.Message}");
        }
    }

    private void OnRedHttpError(object? payload)
    {
        if (payload is not IReadOnlyDictionary<string, object?> reply) return;
        int code = reply.TryGetValue("code", out var c) && c is int n ? n : 0;
        string msg = reply.TryGetValue("msg", out var m) ? m as string ?? string.Empty : string.Empty;
        ShowErrorByMsg(code, msg);
    }

    public void ShowErrorByMsg(int code, string msg)
    {
        if (!isInit) InitCfg();
        if (!_errorDic.TryGetValue(code, out var entry))
        {
            entry = ConfigJson.LooksLikeJson(msg) ? ReadInfo(msg) : null;
            entry ??= new ErrorInfo
            {
                title = string.Format(CultureInfo.InvariantCulture, "{0}({1})", LangProxy.getText("TITLE_ERROR"), code),
                info = msg,
            };
        }
        string okTxt = "LB_YES";
        Action? okAction = null;
        string info = entry.info ?? string.Empty;
        if (code == (int)ErrorType.Error90013)
        {
            info = Format(LangProxy.getText(info), UserSetting.Token);
            okTxt = "BTN_EXIT_YES";
            okAction = () => ExitDialogContext.QuitApp?.Invoke();
        }
        ShowUserErrorHint(entry.title ?? string.Empty, info, okTxt, okAction);
    }

    /// <summary>The table's entry for <paramref name="type"/> with its info formatted with <paramref name="param"/>.</summary>
    public void ShowError(ErrorType type, string param, string okTxt = "LB_YES", Action? okAction = null)
    {
        if (!isInit) InitCfg();
        _errorDic.TryGetValue((int)type, out var entry);
        ShowUserErrorHint(entry?.title ?? string.Empty, Format(LangProxy.getText(entry?.info), param), okTxt, okAction);
    }

    /// <summary>Error dialogs wait from now on until <see cref="ReleaseDialogs"/> (while the launch's loading screen runs).</summary>
    public void HoldDialogs() => _held ??= new List<Action>();

    /// <summary>Shows the dialogs that waited, in their order; later ones show at once.</summary>
    public void ReleaseDialogs()
    {
        var held = _held;
        _held = null;
        if (held is null) return;
        foreach (var show in held) show();
    }

    private void ShowUserErrorHint(string title, string info, string okTxt, Action? okAction)
    {
        if (_held is not null)
        {
            _held.Add(() => ShowUserErrorHint(title, info, okTxt, okAction));
            return;
        }
        OnShowError?.Invoke(title, info, okTxt, okAction);
        NativeDialogContext.PushWithText(title, info, Source, txtLeftBtn: okTxt, txtRightBtn: "LB_NO",
            leftAction: okAction, rightAction: null, enableCloseBtn: false);
    }

    private static string Format(string text, string arg)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, arg);
        }
        catch (FormatException)
        {
            return text;
        }
    }

    private static ErrorInfo? ReadInfo(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<ErrorInfo>(json, ConfigJson.Options);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
