using Blokari.Engine;
using Blokari.Engine.UI;
using Vexel.Net;

namespace Vexel.UI;

/// <summary>
/// Account binding: whether the account is bound, a recovery code to write down (shown once, after it is made;
/// a new one replaces it), and "I have an account", which takes a code and moves that account here.
/// </summary>
public sealed class AccountBindView : DialogBase
{
    public const string BoundKey = "txt_account_bound", NotBoundKey = "txt_account_not_bound";
    public const string BindKey = "txt_bind_account", NewCodeKey = "txt_new_code";
    public const string InfoKey = "txt_bind_info", BoundInfoKey = "txt_bind_info_bound";
    public const string NewCodeConfirmKey = "txt_new_code_confirm";
    public const string HaveAccountKey = "txt_have_account", EnterCodeKey = "txt_enter_recovery_code";
    public const string WrongCodeTip = "txt_recovery_wrong", WaitTip = "txt_recovery_wait";
    public const string CodeCopiedTip = SettingView.CopiedTip;

    public LocalizedText? txtStatus;
    public LocalizedText? txtInfo;
    public GameObject? objCode;
    public Text? txtCode;
    public AnimatedButton? btnCopyCode;
    public AnimatedButton? btnBind;
    public LocalizedText? txtBind;
    public AnimatedButton? btnHaveAccount;

    private bool _waiting;

    public override void OnInit()
    {
        base.OnInit();
        btnBind?.onClick.AddListener(OnBind);
        btnHaveAccount?.onClick.AddListener(() => InputDialogContext.Push(HaveAccountKey, EnterCodeKey, Recover));
        btnCopyCode?.onClick.AddListener(CopyCode);
    }

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        ShowCode(null);
        Refresh();
        AskBound(Refresh);
    }

    /// <summary>Asks the services whether the account is bound (an operator may have unbound it) and keeps the answer.</summary>
    public static void AskBound(Action onAnswer)
    {
        if (UserSetting.Token.Length == 0) return;
        AccountRecoveryClient.Instance.Status(bound =>
        {
            if (bound is not { } known) return;
            CarriedProgress.IsBound = known;
            onAnswer();
        });
    }

    /// <summary>The key of the state's text in a row of the settings or the account screen; "-" before the first login.</summary>
    public static string StateKey() => UserSetting.Token.Length == 0 ? "-" : CarriedProgress.IsBound ? BoundKey : NotBoundKey;

    public override void OnExit(BaseContext context)
    {
        ShowCode(null);
        base.OnExit(context);
    }

    /// <summary>Shows the state the services last gave.</summary>
    public void Refresh()
    {
        bool bound = CarriedProgress.IsBound;
        if (txtStatus is not null) txtStatus.TextID = bound ? BoundKey : NotBoundKey;
        if (txtInfo is not null) txtInfo.TextID = bound ? BoundInfoKey : InfoKey;
        if (txtBind is not null) txtBind.TextID = bound ? NewCodeKey : BindKey;
    }

    /// <summary>The code stays on screen until the view closes; it is never stored on this side.</summary>
    internal void ShowCode(string? code)
    {
        objCode?.SetActive(code is not null);
        if (txtCode is not null) txtCode.text = code ?? string.Empty;
    }

    private void OnBind()
    {
        if (_waiting) return;
        if (!CarriedProgress.IsBound)
        {
            MakeCode();
            return;
        }
        NativeDialogContext.PushWithText(AccountBindContext.TitleKey, NewCodeConfirmKey, AccountBindContext.Source, leftAction: MakeCode, rightAction: () => { },
            enableCloseBtn: true, titleYes: false);
    }

    private void MakeCode()
    {
        Wait(true);
        AccountRecoveryClient.Instance.NewCode(code =>
        {
            Wait(false);
            if (code is null)
            {
                ContextManagerEx.HintNetError();
                return;
            }
            CarriedProgress.IsBound = true;
            CarriedProgress.SendIfBound();
            Refresh();
            ShowCode(code);
        });
    }

    private void Recover(string typed)
    {
        // Nothing typed is no attempt: it would only cost the player a wait.
        if (_waiting || string.IsNullOrWhiteSpace(typed)) return;
        Wait(true);
        string installation = BlockManager.inst.CreatePostUser().uuid ?? string.Empty;
        AccountRecoveryClient.Instance.Recover(typed.Trim(), installation, answer =>
        {
            Wait(false);
            switch (answer.Verdict)
            {
                case RecoveryVerdict.Moved:
                    UIPopSelf();
                    SpriteManager.TakeOverRecoveredAccount(answer.Token, answer.GameData);
                    break;
                case RecoveryVerdict.Wrong:
                    ContextManagerEx.PushTip(WrongCodeTip, 3f);
                    break;
                case RecoveryVerdict.Wait:
                    ContextManagerEx.PushTip(LangProxy.getText(WaitTip, "val", answer.WaitSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)), 3f);
                    break;
                default:
                    ContextManagerEx.HintNetError();
                    break;
            }
        });
    }

    /// <summary>A request in flight shows the loading tip and takes no second tap.</summary>
    private void Wait(bool waiting)
    {
        _waiting = waiting;
        if (waiting) LoadingTipContext.Push();
        else LoadingTipContext.Pop();
    }

    private void CopyCode()
    {
        if (txtCode is not { text.Length: > 0 } code) return;
        World.Services.Clipboard.SetText(code.text);
        ContextManagerEx.PushTip(CodeCopiedTip);
    }
}
