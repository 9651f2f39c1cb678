using System.Text.Json;
using Blokari.Protocol;
using Vexel.Prefs;
using Vexel.UI;

namespace Vexel.Payment;

/// <summary>
/// The payment regions the services offer and the one the player uses: its money sign, its coin value
/// (coins per unit of money) and its channels. The list is kept in the preferences store, so the last one
/// known serves while the services cannot be reached.
/// </summary>
public sealed class PayRegionMgr : Singleton<PayRegionMgr>
{
    public const string DefaultRegion = "US";
    public const string DefaultCurrencyEvent = "RED_DEFAULT_CURENCY";

    private Action<object?>? _onPaymentList;

    private PayRegionMgr() { }

    public List<PaymentInfo> PayLists { get; private set; } = new();

    /// <summary>
    /// The selected region's code (a three-letter value is a currency code left by earlier versions and is
    /// converted on the next lookup). Setting it saves the preferences store at once.
    /// </summary>
    public string SelectedCurency
    {
        get => PrefsManager.inst.GetString(PrefsKeys.KEY_SELECT_REGION, string.Empty) ?? string.Empty;
        set
        {
            PrefsManager.inst.SetString(PrefsKeys.KEY_SELECT_REGION, value ?? string.Empty);
            PrefsManager.inst.ManualySave();
        }
    }

    /// <summary>Gives the backend client the region's coin value, loads the stored list and listens for the services' list.</summary>
    public void Init()
    {
        Vexel.Net.BlockManager.inst.getCoinValue = GetCoinRate;
        PayLists = new List<PaymentInfo>();
        var stored = PrefsManager.inst.GetString(PrefsKeys.KEY_PAYMENT_LIST, string.Empty);
        if (LooksLikeJson(stored)) PayLists = ReadList(stored!);
        _onPaymentList ??= OnPaymentList;
        Message.RemoveListener(OPERATION.PAYMENT_LIST, _onPaymentList);
        Message.AddListener(OPERATION.PAYMENT_LIST, _onPaymentList);
    }

    /// <summary>
    /// The services' list: stored, and when no listed region is selected one is chosen: the device's country,
    /// else "US", else the first listed (a region the list lacks would have no coin value).
    /// </summary>
    public void OnPaymentList(object? payload)
    {
        if (payload is not PaymentInfo[] and not List<PaymentInfo>) return;
        PayLists = new List<PaymentInfo>((IEnumerable<PaymentInfo>)payload);
        PrefsManager.inst.SetString(PrefsKeys.KEY_PAYMENT_LIST, ProtocolJson.Serialize(PayLists));
        PrefsManager.inst.ManualySave();
        if (PayLists.Count == 0 || GetRegion() is not null) return;
        var chosen = Find(DeviceCountry()) ?? Find(DefaultRegion) ?? PayLists[0];
        if (!string.IsNullOrEmpty(SelectedCurency))
            GameLog.Warning($"PayRegionMgr: the selected region '{SelectedCurency}' is no longer offered; '{chosen.region}' is used");
        ChangeRegion(chosen.region ?? string.Empty);
        UIManager.SendAnalytics(DefaultCurrencyEvent, ["source", chosen.region ?? string.Empty]);
    }

    /// <summary>Asks the services for their payment list (after the login).</summary>
    public void SyncList() => Vexel.Net.BlockManager.inst.SendHttpPost(OPERATION.PAYMENT_LIST, BasePostInfo.NewInstance());

    /// <summary>Selects <paramref name="region"/> and tells the balance displays.</summary>
    public void ChangeRegion(string region)
    {
        SelectedCurency = region;
        Message.Send(MsgType.CHANGE_PAY_TYPE);
        int coins = Vexel.Net.BlockManager.inst.UserData.totalCoin;
        Message.Send(ItemType.Coin, new ItemChange { itemType = ItemType.Coin, oldValue = coins });
        Message.Send(Vexel.MsgType.ON_RED_REFRESH_AMOUNT);
    }

    /// <summary>The selected region, or none while nothing listed is selected.</summary>
    public PaymentInfo? GetRegion()
    {
        var stored = SelectedCurency;
        if (stored.Length == 3 && PayLists.Find(p => p.currency == stored) is { } byCurrency)
        {
            stored = stored == "USD" ? DefaultRegion : byCurrency.region ?? string.Empty;
            SelectedCurency = stored;
        }
        return Find(stored);
    }

    public bool HasInited() => PayLists.Count > 0 && !string.IsNullOrEmpty(SelectedCurency);

    /// <summary>The selected region's money sign, or the empty text.</summary>
    public string GetCashCode() => GetRegion()?.unit ?? string.Empty;

    /// <summary>Coins per unit of money of the selected region; 0 while none is known (callers must not divide by it).</summary>
    public double GetCoinRate() => GetRegion() is { rate: > 0 and var rate } && double.IsFinite(rate) ? rate : 0d;

    /// <summary>
    /// <paramref name="coin"/> as money in the region that offers <paramref name="payment"/>, at most two decimals,
    /// after its money sign with <paramref name="hasUnit"/>; no amount while that region has no coin value.
    /// </summary>
    public string GetMoneyStr(double coin, string payment, bool hasUnit)
    {
        var region = PayLists.Find(p => p.payment?.Contains(payment) == true);
        double rate = region?.rate ?? 0d;
        string amount = rate > 0 && double.IsFinite(rate) ? PelliqTools.GetMoneyString(coin / rate * 100d, true, false, 2) : string.Empty;
        return hasUnit ? (region?.unit ?? string.Empty) + " " + amount : amount;
    }

    private PaymentInfo? Find(string? region)
        => string.IsNullOrEmpty(region) ? null : PayLists.Find(p => string.Equals(p.region, region, StringComparison.Ordinal));

    /// <summary>The country of the system's locale ("ID" of "id-ID"); the empty text when it names none.</summary>
    private static string DeviceCountry()
    {
        var tag = Blokari.Engine.World.CurrentOrNull?.Services.Language.Tag ?? string.Empty;
        int dash = tag.LastIndexOf('-');
        return dash >= 0 ? tag[(dash + 1)..].ToUpperInvariant() : string.Empty;
    }

    private static bool LooksLikeJson(string? text) => text is not null && text.TrimStart().StartsWith('[');

    private static List<PaymentInfo> ReadList(string json)
    {
        try
        {
            return ProtocolJson.Deserialize<List<PaymentInfo>>(json)?.FindAll(p => p is not null) ?? new List<PaymentInfo>();
        }
        catch (JsonException e)
        {
            GameLog.Warning($"PayRegionMgr: the stored payment list is unreadable ({ProtocolJson.Where(e)}); it waits for the services' list");
            return new List<PaymentInfo>();
        }
    }
}
