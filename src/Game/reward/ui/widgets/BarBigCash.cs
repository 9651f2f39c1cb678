using System.Globalization;
using Blokari.Engine;
using Blokari.Engine.UI;
using Blokari.Protocol;
using Vexel.Config;
using Vexel.Payment;

namespace Vexel.UI;

/// <summary>
/// The progress bar towards the big cash reward: the cash collected until its target, then the cups won. Flying
/// cash tokens and won cups land on its icon; a tap opens the big-cash dialog.
/// </summary>
public sealed class BarBigCash : Behaviour
{
    public RectTransform? icon;
    public Text? txtProcess;
    public Slider? barProcess;
    public GameObject? sprCup;
    public GameObject? sprCash;
    public Text? txtRewardCash;
    public Button? btn;

    private Action<object?>? _onItems;
    private Action<object?>? _onRegions;
    private Action? _open;

    /// <summary>The money sign, a space and the selected region's big cash amount (nothing after the space without a region).</summary>
    public static string GetBigCashReward()
    {
        var region = PayRegionMgr.Instance.GetRegion();
        return PayRegionMgr.Instance.GetCashCode() + " " + (region is null ? string.Empty : region.bigCash.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Awake()
    {
        _onItems = _ => Refresh();
        _onRegions = _ => RefreshRewardText();
        _open = static () => ContextManager.PushContext(new BigCashContext());
        Message.AddListener(MsgType.ITEM_CHANGE, _onItems);
        Message.AddListener(OPERATION.REDPAY_CNT, _onRegions);
        // The region, with its big cash amount, may be chosen after the screen was built.
        Message.AddListener(Vexel.Payment.MsgType.CHANGE_PAY_TYPE, _onRegions);
        Refresh();
    }

    protected override void Start()
    {
        btn ??= GetComponent<Button>();
        btn?.onClick.AddListener(_open!);
    }

    protected override void OnEnable()
    {
        Message.Send(MsgType.COIN_UI_ENABLE, this);
        Refresh();
    }

    protected override void OnDisable() => Message.Send(MsgType.COIN_UI_HIDE, this);

    protected override void OnDestroy()
    {
        if (_onItems is not null) Message.RemoveListener(MsgType.ITEM_CHANGE, _onItems);
        if (_onRegions is null) return;
        Message.RemoveListener(OPERATION.REDPAY_CNT, _onRegions);
        Message.RemoveListener(Vexel.Payment.MsgType.CHANGE_PAY_TYPE, _onRegions);
    }

    /// <summary>Whether the bar counts cups: the cash has reached its target.</summary>
    public static bool ShowsCups => GameData.Cash >= ProductManager.Config.bigCashRewardCashMax;

    public void Refresh()
    {
        var config = ProductManager.Config;
        bool cups = ShowsCups;
        int value = cups ? GameData.Cup : GameData.Cash;
        int max = cups ? config.bigCashRewardCupMax : config.bigCashRewardCashMax;
        sprCash?.SetActive(!cups);
        sprCup?.SetActive(cups);
        if (txtProcess is not null) txtProcess.text = value.ToString(CultureInfo.InvariantCulture);
        if (barProcess is not null)
        {
            barProcess.maxValue = Math.Max(1, max);
            barProcess.value = Math.Clamp(value, 0, barProcess.maxValue);
        }
        RefreshRewardText();
    }

    private void RefreshRewardText()
    {
        if (txtRewardCash is not null) txtRewardCash.text = GetBigCashReward();
    }
}
