namespace Blokari.Protocol;

/// <summary>Constants carried by replies: red-packet types, reward and payout states, check-in states and types.</summary>
public static class BaseConfig
{
    public const int RED_TYPE_RED = 0;
    public const int RED_TYPE_BOX = 1;
    public const int RED_TYPE_WHEEL = 2;
    public const int RED_TYPE_CHECKIN = 3;
    public const int RED_TYPE_COIN = 4;
    public const int RED_TYPE_RED_FIX = 6;

    /// <summary>Reward status, also the payout state of <see cref="CoinPayHistoryInfo.status"/>.</summary>
    public const int STATUS_RED_UNREACH = 0;
    public const int STATUS_RED_REACH_ING = 1;
    public const int STATUS_RED_REACH_FINISH = 2;
    public const int STATUS_RED_REACH_ERROR = 3;
    public const int STATUS_RED_REACH_ING_AGAIN = 4;

    public const string TEXT_RED_UNREACH = "";
    public const string TEXT_RED_REACH_ING = "提现审核中";
    public const string TEXT_RED_REACH_FINISH = "";

    public const int CHECK_STATUS_CHECKED = 1;
    public const int CHECK_STATUS_TODO = 2;
    public const int CHECK_STATUS_LATER = 3;

    public const int CHECKIN_TYPE_RED = 0;
    public const int CHECKIN_TYPE_IRON = 1;
    public const int CHECKIN_TYPE_BOMB = 2;
    public const int CHECKIN_TYPE_FLOW = 3;
}
