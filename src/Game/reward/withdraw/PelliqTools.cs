using System.Globalization;

namespace Vexel.Payment;

/// <summary>Money texts: amounts in hundredths, and coin amounts at a coin value (coins per unit of money).</summary>
public static class PelliqTools
{
    public const string YuanSign = "元";

    /// <summary>
    /// <paramref name="totalCash"/> hundredths as money, computed in decimal: of the fraction at most
    /// <paramref name="floatCnt"/> digits, cut rather than rounded; "元" after it with <paramref name="hasUnit"/>.
    /// Single precision would round large amounts (1234567.89 became 1234568), so the amount is never off by more than the cut.
    /// </summary>
    public static string GetMoneyString(double totalCash, bool hasFloat, bool hasUnit, int floatCnt)
    {
        string text = double.IsFinite(totalCash) && Math.Abs(totalCash) < 7.9e28 ? PlainForm((decimal)totalCash / 100m) : "0";
        int point = text.IndexOf('.');
        string result = point < 0 ? text : text[..point];
        if (point >= 0 && hasFloat && floatCnt > 0)
        {
            var fraction = text.AsSpan(point + 1);
            result += "." + fraction[..Math.Min(floatCnt, fraction.Length)].ToString();
        }
        return hasUnit ? result + YuanSign : result;
    }

    /// <summary>
    /// <paramref name="value"/> coins as money at <paramref name="coinValue"/> coins per unit, at most three decimals;
    /// the empty text while no coin value is known (a rate of 0 has no meaningful result).
    /// </summary>
    public static string GetCoinStr(double value, double coinValue, bool hasFloat, bool hasUnit)
        => coinValue > 0 && double.IsFinite(coinValue) ? GetMoneyString(value / coinValue * 100d, hasFloat, hasUnit, 3) : string.Empty;

    /// <summary><paramref name="value"/> coins as money at the backend client's coin value (the selected region's rate).</summary>
    public static string GetCoinStr(double value, bool hasFloat, bool hasUnit)
        => GetCoinStr(value, Vexel.Net.BlockManager.inst.COIN_VALUE, hasFloat, hasUnit);

    /// <summary>The region's money sign, a space and <paramref name="coins"/> as money: the balance texts' form.</summary>
    public static string GetSignedCoinStr(double coins)
        => PayRegionMgr.Instance.GetCashCode() + " " + GetCoinStr(coins, true, false);

    // Without an exponent or trailing zeros.
    private static string PlainForm(decimal v)
    {
        var text = v.ToString(CultureInfo.InvariantCulture);
        if (text.Contains('.')) text = text.TrimEnd('0').TrimEnd('.');
        return text;
    }
}
