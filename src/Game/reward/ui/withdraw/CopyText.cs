using Blokari.Engine;
using Blokari.Engine.UI;

namespace Vexel.UI;

/// <summary>Copies the text of <see cref="txtInfo"/> (a payout's order number) to the clipboard with its own button, and says so.</summary>
public sealed class CopyText : Behaviour
{
    public const string CopiedTip = "成功复制到剪切板！";

    public Text? txtInfo;
    public Button? btn;

    private Action? _copy;

    protected override void Start()
    {
        btn ??= GetComponent<Button>();
        _copy ??= Copy;
        btn?.onClick.AddListener(_copy);
    }

    public void Copy()
    {
        if (txtInfo is null || string.IsNullOrEmpty(txtInfo.text)) return;
        World.Services.Clipboard.SetText(txtInfo.text);
        ContextManagerEx.PushTip(CopiedTip);
    }
}
