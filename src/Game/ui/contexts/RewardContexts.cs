using Blokari.Protocol;

namespace Vexel.UI;

/// <summary>The big-cash screen.</summary>
public partial class BigCashContext : BaseContext
{
    public static readonly UIType BigCashView = new("View/BigCashView", CanvansConfig.DIALOG_CANVANS_CONFIG);

    public BigCashContext() : base(BigCashView) { }
}

/// <summary>The withdrawal main screen; empty until the withdrawal screens arrive.</summary>
public partial class RedMainContent : BaseContext
{
    public RedMainContent() : base(UITypeDefine.RedMainView) { }
}

/// <summary>The credited-reward dialog.</summary>
public partial class GetRewardContext : BaseContext
{
    public COIN_FROM CoinFrom;
    public int rewardValue;
    public Action<int>? onClose;

    public GetRewardContext() : base(UITypeDefine.GetRewardDialog) { }
}

/// <summary>The red-packet dialog; its UI type is the caller's (the red-reward dialog by default). Empty until that dialog arrives.</summary>
public partial class RedRewardContext : BaseContext
{
    public COIN_FROM coinFrom;
    public string title = string.Empty;
    public Action<bool>? onRewardFinish;
    public bool isNeedWatchAD;

    public RedRewardContext(UIType? viewType = null) : base(viewType ?? UITypeDefine.RedRewardDialog) { }
}

/// <summary>The screen the coin and cash fly animations play on.</summary>
public partial class FlyContext : BaseContext
{
    public static readonly UIType FlyView = new("FlyView", CanvansConfig.DIALOG_CANVANS_CONFIG);

    public FlyContext() : base(FlyView) { }
}

/// <summary>The withdrawal confirmation; empty until the withdrawal screens arrive.</summary>
public partial class RedrawInfoContent : BaseContext
{
    public long amount;
    public string payment = string.Empty;
    public float fee;
    public bool isCustomCash;

    public RedrawInfoContent() : base(UITypeDefine.RedrawInfoDialog) { }
}

/// <summary>The coin history; empty until the history screens arrive.</summary>
public partial class CoinHistoryContext : BaseContext
{
    public CoinHistoryContext() : base(UITypeDefine.CoinHistoryView) { }
}

/// <summary>The payout history; empty until the history screens arrive.</summary>
public partial class CoinPayHistoryContext : BaseContext
{
    public CoinPayHistoryContext() : base(UITypeDefine.CoinPayHistoryView) { }
}

/// <summary>One payout's details; empty until the history screens arrive.</summary>
public partial class CoinPayDetailContext : BaseContext
{
    public CoinPayHistoryInfo? netInfo;
    public bool isDetail;

    public CoinPayDetailContext() : base(UITypeDefine.CoinPayDetailView) { }
}

/// <summary>The code-entry window; empty until that window arrives.</summary>
public partial class CodeContext : BaseContext
{
    public Action<string>? OnFinish;

    public CodeContext() : base(UITypeDefine.CodeWindow) { }
}
