using Vexel.Analytics;

namespace Vexel.Net;

// The analytics events the client reports around rewards.
public sealed partial class BlockManager
{
    public void SendRedInitEvent(float total, string? token) => Event("RED_INIT", "token", Blokari.Protocol.PlayerIds.Of(token), "storage", total);
    public void SendRedTriggerEvent(string source) => Event("RED_TRIGGER", "source", source);
    public void SendRedGetEvent(string source) => Event("RED_GET", "source", source);
    public void SendRedOpenSendEvent(string source) => Event("RED_OPEN_SEND", "source", source);
    public void SendRedOpenFinishEvent(float reward, string source, string errMsg) => Event("RED_OPEN_FINISH", "msg", errMsg, "reward", reward, "source", source);
    public void SendRedSaveSendEvent(float reward, string source) => Event("RED_SAVE_SEND", "reward", reward, "source", source);
    public void SendRedSaveFinishEvent(float reward, string source, string errMsg) => Event("RED_SAVE_FINISH", "msg", errMsg, "reward", reward, "storage", UserData.totalCoin, "source", source);
    public void SendRedSaveCoinSendEvent(float reward, string source) => Event("RED_SAVE_COIN_SEND", "reward", reward, "source", source);
    public void SendRedSaveCoinFinishEvent(float reward, string source, string errMsg) => Event("RED_SAVE_COIN_FINISH", "msg", errMsg, "reward", reward, "storage", UserData.totalCoin, "source", source);
    public void SendRedSaveBankFinishEvent(float reward, string source, string errMsg) => Event("RED_SAVE_BANK_FINISH", "msg", errMsg, "reward", reward, "storage", UserData.totalCoin, "source", source);
    public void SendRedSaveBank2FinishEvent(float reward, string source, string errMsg) => Event("RED_SAVE_BANK2_FINISH", "msg", errMsg, "reward", reward, "storage", UserData.totalCoin, "source", source);
    public void SendRedRedrawSendEvent(string source) => Event("RED_REDRAW_SEND", "source", source);
    public void SendRedRedrawFinishEvent(string source, string errMsg) => Event("RED_REDRAW_FINISH", "msg", errMsg, "source", source);
    public void SendRedRedPaySendEvent(string source, int amount) => Event("RED_REDPAY_SEND", "vol", amount, "source", source);
    public void SendRedRedPayFinishEvent(string source, int amount, string errMsg) => Event("RED_REDPAY_FINISH", "msg", errMsg, "vol", amount, "source", source);
    public void SendRedGetBank(int bank) => Event("Get_Bank", "vol", bank);
    public void SendRedGetBank2(int bank) => Event("Get_Bank2", "vol", bank);
    public void SendRedGetCoin(int cash, int bank, int coinFrom) => Event("Get_Coin", "vol", cash + bank, "coinFrom", coinFrom, "cash", cash, "bank", bank);

    /// <summary>
    /// Parameters must come in pairs, key then value; a missing one would shift all that follow.
    /// Numbers are passed as they are, not as text.
    /// </summary>
    private static void Event(string name, params object[] parameters) => AnalyticsTool.inst.EventBuild(name, parameters);
}
