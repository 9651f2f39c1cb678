using System.Globalization;
using Blokari.Protocol;
using Vexel.Payment;

namespace Vexel.UI;

/// <summary>The texts the withdrawal screens share: times, fees and money of a channel.</summary>
public static class PayTexts
{
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss";
    public const string Red = "#EC3F3A";

    /// <summary>Milliseconds since the Unix epoch as the player's local time; the list and the detail both use it.</summary>
    public static string LocalTime(long milliseconds)
        => DateTimeOffset.FromUnixTimeMilliseconds(Math.Clamp(milliseconds, 0, 253402300799999L)).ToLocalTime().ToString(TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>The text in red.</summary>
    public static string InRed(string text) => "<color=" + Red + ">" + text + "</color>";

    /// <summary>"Fee:" and the fee as money of the channel.</summary>
    public static string Fee(double coins, string? payment)
        => LangProxy.getText("txt_fee") + ":" + PayRegionMgr.Instance.GetMoneyStr(coins, payment ?? string.Empty, true);

    /// <summary>The money sign, a space and <paramref name="coins"/> as money of the selected region.</summary>
    public static string Money(double coins) => PelliqTools.GetSignedCoinStr(coins);

    /// <summary>The status text of a payout.</summary>
    public static string Status(CoinPayHistoryInfo info) => info.status switch
    {
        BaseConfig.STATUS_RED_REACH_ING => LangProxy.getText("txt_reviewing"),
        BaseConfig.STATUS_RED_REACH_ERROR => InRed(LangProxy.getText("txt_failure")),
        _ => LangProxy.getText("txt_successed"),
    };
}
