using Blokari.Protocol;
using Vexel.Net;
using Vexel.Prefs;
using Vexel.UI;

namespace Vexel;

public sealed partial class SpriteManager
{
    public const string ResetTitle = "提示";
    public const string ResetText = "是否确定注销账号?\n<color=#E45645>注销账户会清空红包余额!\n账号注销后不可恢复!</color>";
    public const string ResetSource = "注销账号";

    private Action<object?>? _onUserReset;

    /// <summary>
    /// Asks for confirmation, then has the services delete the account. Once they confirm, every stored
    /// preference is deleted, game data starts afresh and the game starts again as a first start (language,
    /// tutorial, newcomer packet); a failed reset keeps everything.
    /// </summary>
    public void OpenResetHint()
    {
        NativeDialogContext.PushWithText(ResetTitle, ResetText, ResetSource, txtLeftBtn: "LB_YES", txtRightBtn: "LB_NO",
            leftAction: ConfirmReset, rightAction: KeepAccount, enableCloseBtn: true, titleYes: false);
    }

    /// <summary>"No" keeps the account; the dialog shows both buttons only when each has an action.</summary>
    private static void KeepAccount() { }

    private void ConfirmReset()
    {
        if (_onUserReset is not null) return;
        _onUserReset = OnUserReset;
        Message.AddListener(OPERATION.USER_RESET, _onUserReset);
        BlockManager.inst.SendUserReset();
    }

    private void OnUserReset(object? payload)
    {
        Message.RemoveListener(OPERATION.USER_RESET, _onUserReset!);
        _onUserReset = null;
        if (payload is null)
        {
            ContextManagerEx.HintNetError();
            return;
        }
        var store = PrefsManager.inst;
        store.DeleteAll();
        store.DeleteAll();
        store.ManualySave();
        GameData.Init();
        if (ExitDialogContext.StartAfresh is { } afresh) afresh();
        else ExitDialogContext.QuitApp?.Invoke();
    }
}
