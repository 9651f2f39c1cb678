namespace Blokari.Protocol;

/// <summary>The common reply record into which most operations' data is read.</summary>
public sealed class BaseResponseInfo
{
    /// <summary>New total balance of the credited kind (cash in cents for red-packet operations).</summary>
    public int total;
    public int credit;
    /// <summary>Reward status; absent means <see cref="BaseConfig.STATUS_RED_UNREACH"/>.</summary>
    public int status = BaseConfig.STATUS_RED_UNREACH;
    public string? text;
    public int saveToday;
    public int save;
    public int adPlatform;
    public string? adKey;
    public string? sign;
    public int count;
    public int userStatus;
    public int bank2;
    public int bank2add;
    public int adStatus;
    /// <summary>The <see cref="COIN_FROM"/> the reply answers.</summary>
    public int from;
}
