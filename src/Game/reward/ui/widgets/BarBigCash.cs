using Blokari.Engine;
using Blokari.Engine.UI;

namespace Vexel.UI;

/// <summary>The cash progress bar towards the big cash reward; flying cash notes land on its icon.</summary>
public sealed class BarBigCash : Behaviour
{
    public RectTransform? icon;
    public Text? txtProcess;

    /// <summary>The fill, widened from its height (empty) to <see cref="fullWidth"/> (full).</summary>
    public RectTransform? fill;
    public float fullWidth;

    private Action<object?>? _onItems;

    protected override void Awake()
    {
        _onItems = _ => Refresh();
        Message.AddListener(MsgType.ITEM_CHANGE, _onItems);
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
    }

    /// <summary>The cash collected out of the configured maximum.</summary>
    public void Refresh()
    {
        int max = Math.Max(1, Vexel.Config.ProductManager.Config.bigCashRewardCashMax);
        int cash = Math.Clamp(GameData.Cash, 0, max);
        if (txtProcess is not null) txtProcess.text = $"{cash}/{max}";
        if (fill is null) return;
        float height = fill.sizeDelta.Y;
        fill.sizeDelta = new System.Numerics.Vector2(height + (fullWidth - height) * cash / max, height);
    }
}
