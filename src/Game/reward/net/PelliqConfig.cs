namespace Vexel.Net;

/// <summary>
/// The backend client's configuration, read from the JSON the launch hands over (the remote configuration's
/// client record). Keys absent from the JSON keep these defaults.
/// </summary>
public sealed class PelliqConfig
{
    public int EcpmGetErrCoin = 3;
    public bool hasWx30cent = true;
    public int MaxFreeCashCnt = 3;
    public int FreeCashTimeDt = 120;
    public int RedrawDayLimitMax = 3;
    public int rewardInLimitedMode = 1;
    public double COIN_VALUE = 10000;
    public string rootUrl = string.Empty;
    public string channel = "morvint";
    public string user_channel = string.Empty;
    public string tokenPix = string.Empty;
    public bool tokenUsePix = true;
}
