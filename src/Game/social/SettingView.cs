using Blokari.Engine;
using Blokari.Engine.UI;
using UtilTool.Runtime;
using Vexel.Config;
using Vexel.Net;
using Vexel.Payment;

namespace Vexel.UI;

/// <summary>
/// The settings: sound and music switches (kept), language, region, the player's id with a copy button, account
/// binding, the policy pages, contact, share, account deletion and the version.
/// </summary>
public sealed class SettingView : DialogBase
{
    public const string CopiedTip = "成功复制到剪切板！";
    public const string VersionKey = "txt_version";

    public Toggle? soundToggle;
    public Toggle? musicToggle;
    public Text? txtLanguage;
    public Text? txtRegion;
    public Text? txtUserId;
    public Button? btnCopyId;
    public Button? btnLanguage;
    public Button? btnRegion;
    public Button? btnPrivacy;
    public Button? btnAgreement;
    public Button? btnRules;
    public Button? btnUserInfo;
    public Button? btnAccount;
    public LocalizedText? txtAccount;
    public Button? btnContact;
    public Button? btnShare;
    public Button? btnReset;
    public LocalizedText? txtVersion;

    public override void OnInit()
    {
        base.OnInit();
        soundToggle?.onValueChanged.AddListener(on => AudioManager.Instance?.SetSoundMuted(on));
        musicToggle?.onValueChanged.AddListener(OnMusic);
        btnCopyId?.onClick.AddListener(CopyId);
        btnLanguage?.onClick.AddListener(() => LangContext.Push(_ => Refresh()));
        btnRegion?.onClick.AddListener(() => ContextManager.PushContext(new SelectRegionContext()));
        btnPrivacy?.onClick.AddListener(() => OpenLink(LinkUrl.隐私协议));
        btnAgreement?.onClick.AddListener(() => OpenLink(LinkUrl.用户协议));
        btnRules?.onClick.AddListener(() => OpenLink(LinkUrl.提现规则));
        btnUserInfo?.onClick.AddListener(() => ContextManager.PushContext(new UserInfoContext()));
        btnAccount?.onClick.AddListener(() => ContextManager.PushContext(new AccountBindContext()));
        btnContact?.onClick.AddListener(() => ContextManager.PushContext(new ContactServiceContext()));
        btnShare?.onClick.AddListener(() => ContextManager.PushContext(new ShareContext()));
        btnReset?.onClick.AddListener(() => SpriteManager.Instance?.OpenResetHint());
    }

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        Refresh();
        AccountBindView.AskBound(Refresh);
    }

    public override void OnResume(BaseContext context)
    {
        base.OnResume(context);
        Refresh();
    }

    public void Refresh()
    {
        var audio = AudioManager.Instance;
        soundToggle?.SetIsOnWithoutNotify(audio is not null && !audio.IsSoundMuted);
        musicToggle?.SetIsOnWithoutNotify(audio is not null && !audio.IsMusicMuted);
        if (txtLanguage is not null) txtLanguage.text = LangProxy.getText(LangProxy.Instance?.currentLang ?? string.Empty);
        if (txtRegion is not null) txtRegion.text = RegionText(PayRegionMgr.Instance.GetRegion());
        if (txtUserId is not null) txtUserId.text = PlayerId(UserSetting.Token);
        btnCopyId?.gameObject.SetActive(UserSetting.Token.Length > 0);
        if (txtAccount is not null) txtAccount.TextID = AccountBindView.StateKey();
        txtVersion?.RefreshTextID(VersionKey, "val", AppIdentity.Version);
    }

    /// <summary>
    /// The id the player quotes to support: a short digest of the account token, never the token itself (which
    /// signs the player's requests and so stays off the screen and the clipboard). "-" before the first login.
    /// </summary>
    public static string PlayerId(string token) => string.IsNullOrEmpty(token) ? "-" : Blokari.Protocol.PlayerIds.Of(token);

    private void OnMusic(bool on)
    {
        var audio = AudioManager.Instance;
        if (audio is null) return;
        audio.SetMusicMuted(on);
        audio.SetMusicVolume(true);
    }

    /// <summary>The selected region as its code and currency; "-" when none is selected.</summary>
    public static string RegionText(Blokari.Protocol.PaymentInfo? region) => region is null ? "-" : region.region + " · " + region.currency;

    /// <summary>Puts the player's id on the clipboard and says so; nothing before the first login.</summary>
    public static void CopyPlayerId(Blokari.Engine.World world)
    {
        if (UserSetting.Token.Length == 0) return;
        world.Services.Clipboard.SetText(PlayerId(UserSetting.Token));
        ContextManagerEx.PushTip(CopiedTip);
    }

    private void CopyId() => CopyPlayerId(World);

    private static void OpenLink(LinkUrl link)
        => WebViewContext.Open(link.ToString(), Constant.LinkWithTime(link, TimeUtil.GetMillisecondsByUtcNow()));
}
