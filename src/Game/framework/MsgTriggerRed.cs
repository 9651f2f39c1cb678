using Blokari.Protocol;

namespace Vexel;

/// <summary>The payload of <see cref="MsgType.ON_TRIGGER_RED"/>: a red packet to open for a reward source.</summary>
public sealed class MsgTriggerRed : MsgBase<MsgTriggerRed>
{
    public COIN_FROM coinFrom;
    public string title = string.Empty;
    public bool hasUI;
    public bool isNeedWatchAd;
    public Action<bool>? OnRewardFinish;

    public static void Send(COIN_FROM coinFrom, string title, bool hasUI, Action<bool>? OnRewardFinish, bool isNeedWatchAd)
    {
        var msg = inst;
        msg.coinFrom = coinFrom;
        msg.title = title;
        msg.hasUI = hasUI;
        msg.OnRewardFinish = OnRewardFinish;
        msg.isNeedWatchAd = isNeedWatchAd;
        msg.Send(MsgType.ON_TRIGGER_RED);
    }
}
