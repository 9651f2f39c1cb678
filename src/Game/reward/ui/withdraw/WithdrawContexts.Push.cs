using Blokari.Protocol;

namespace Vexel.UI;

public partial class RedMainContent
{
    static RedMainContent() => RedMainViewTemplate.Register();
}

public partial class RedrawInfoContent
{
    static RedrawInfoContent() => RedrawInfoDialogTemplate.Register();

    /// <summary>The payee dialog for a payout of <paramref name="amount"/> coins with <paramref name="fee"/> coins of fee.</summary>
    public static void Push(string payment, long amount, float fee, bool isCustomCash)
        => ContextManager.PushContext(new RedrawInfoContent { payment = payment, amount = amount, fee = fee, isCustomCash = isCustomCash });
}

public partial class CodeContext
{
    static CodeContext() => CodeViewTemplate.Register();

    /// <summary>The calling-code picker; <paramref name="onFinish"/> gets the chosen code as text.</summary>
    public static void Push(Action<string>? onFinish) => ContextManager.PushContext(new CodeContext { OnFinish = onFinish });
}

public partial class CoinPayHistoryContext
{
    static CoinPayHistoryContext() => CoinPayHistoryViewTemplate.Register();

    public static void Push() => ContextManager.PushContext(new CoinPayHistoryContext());
}

public partial class CoinPayDetailContext
{
    static CoinPayDetailContext() => CoinPayDetailViewTemplate.Register();

    /// <summary>One payout's details; <paramref name="isDetail"/> when opened from the history (it then shows when it was paid).</summary>
    public static void Push(CoinPayHistoryInfo netInfo, bool isDetail)
        => ContextManager.PushContext(new CoinPayDetailContext { netInfo = netInfo, isDetail = isDetail });
}

public partial class CoinHistoryContext
{
    static CoinHistoryContext() => CoinHistoryViewTemplate.Register();

    public static void Push() => ContextManager.PushContext(new CoinHistoryContext());
}

/// <summary>"SuccessWindow": the common dialog under the success window's own path.</summary>
public static class SuccessWindowTemplate
{
    public static Blokari.Engine.Resources.Template Register()
        => Blokari.Engine.Resources.Templates.Find(UITypeDefine.SuccessWindow.Path)
           ?? Blokari.Engine.Resources.Templates.Register(UITypeDefine.SuccessWindow.Path, CommonDialogTemplate.Build);
}
