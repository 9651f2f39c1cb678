using Blokari.Engine;
using Blokari.Engine.UI;

namespace Vexel.UI;

/// <summary>Share: the sharing text and link; the copy button puts both on the clipboard.</summary>
public sealed class ShareDialog : DialogBase
{
    public const string CopyLinkKey = "txt_copy_link";
    public const string CopyTextKey = "txt_copy";

    public Text? txtInfo;
    public Text? txtLink;
    public Button? btnCopy;
    /// <summary>The well that holds the link; hidden when the sharing document gives none.</summary>
    public GameObject? linkWell;
    public LocalizedText? copyLabel;

    /// <summary>What the copy button copies: the text and, when there is one, the link.</summary>
    public string ShareText { get; private set; } = string.Empty;

    public override void OnInit()
    {
        base.OnInit();
        btnCopy?.onClick.AddListener(Copy);
    }

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        var config = ShareConfig.Current();
        var share = context as ShareContext;
        string link = FirstOf(share?.wbLink, share?.tgLink, config.url);
        string text = LangProxy.getText(string.IsNullOrEmpty(config.text) ? ShareConfig.DefaultText : config.text);
        ShareText = link.Length > 0 ? text + " " + link : text;
        if (txtInfo is not null) txtInfo.text = text;
        if (txtLink is not null) txtLink.text = link;
        // No link: no empty box, and the button copies what it says, the text.
        linkWell?.SetActive(link.Length > 0);
        copyLabel?.SetupTextID(link.Length > 0 ? CopyLinkKey : CopyTextKey);
    }

    private static string FirstOf(params string?[] links) => links.FirstOrDefault(l => !string.IsNullOrWhiteSpace(l))?.Trim() ?? string.Empty;

    private void Copy()
    {
        World.Services.Clipboard.SetText(ShareText);
        ContextManagerEx.PushTip(SettingView.CopiedTip);
    }
}
