using Blokari.Engine;

namespace Vexel.UI;

/// <summary>
/// Knows which balance counters are on screen (the newest shown is the target) and flies rewards to them in
/// the fly view: coins to the money counter, cash notes to the big-cash bar.
/// </summary>
public sealed class FlyListener : MonoSingleton<FlyListener>
{
    public readonly List<RedButton> _BarQueue = new();
    public readonly List<BarBigCash> _BigCashQueue = new();

    /// <summary>A flight to the money counter is under way.</summary>
    public bool isFlyBarMoney;

    // Overlapping money flights are counted, so the first to land does not close the view over the others' coins.
    private int _moneyFlights;

    /// <summary>Keeps the fly view open after flights.</summary>
    public bool forceOpen;

    private Action<object?>? _onEnable;
    private Action<object?>? _onHide;
    private bool _opened;

    /// <summary>The newest counter that can be seen: one switched off by a zero scale (a closed economy's) is passed over.</summary>
    public RedButton? curBarCoin
    {
        get
        {
            for (int i = _BarQueue.Count - 1; i >= 0; i--)
                if (_BarQueue[i].transform.lossyScale.X != 0f) return _BarQueue[i];
            return null;
        }
    }
    public BarBigCash? curBigCashCoin => _BigCashQueue.Count > 0 ? _BigCashQueue[^1] : null;

    /// <summary>Writes one text into the money text of every visible counter.</summary>
    public string RedMoneyTexts
    {
        set
        {
            foreach (var bar in _BarQueue)
                if (bar.txt is not null) bar.txt.text = value;
        }
    }

    /// <summary>Writes one text into the progress text of every visible cash bar.</summary>
    public string BigCashTexts
    {
        set
        {
            foreach (var bar in _BigCashQueue)
                if (bar.txtProcess is not null) bar.txtProcess.text = value;
        }
    }

    protected override void onAwake()
    {
        _onEnable = OnCoinUiEnable;
        _onHide = OnCoinUiHide;
        Message.AddListener(MsgType.COIN_UI_ENABLE, _onEnable);
        Message.AddListener(MsgType.COIN_UI_HIDE, _onHide);
    }

    protected override void OnDestroy()
    {
        if (_onEnable is not null) Message.RemoveListener(MsgType.COIN_UI_ENABLE, _onEnable);
        if (_onHide is not null) Message.RemoveListener(MsgType.COIN_UI_HIDE, _onHide);
    }

    /// <summary>Makes the fly view once, hidden, so the first flight does not wait for it.</summary>
    public override void Initialize()
    {
        if (_opened) return;
        _opened = true;
        FlyContext.Open();
    }

    /// <summary>Flies <paramref name="money"/> coins to the newest money counter (the fly view's own when none is visible).</summary>
    public void FlyToBarMoney(int money, float delay, Action? onCompleted = null, RectTransform? beginTf = null,
        float animTime = 0.15f, float moveDelay = 0.2f, RectTransform? flyObjRoot = null)
    {
        FlyContext.Open();
        _moneyFlights++;
        isFlyBarMoney = true;
        var target = curBarCoin;
        if (target is null && FlyView.inst?.barMoney is { } own)
        {
            own.gameObject.SetActive(true);
            target = own;
        }
        if (target is null || FlyView.inst is not { } view || target.icon is null || target.txt is null)
        {
            MoneyFlightEnded();
            onCompleted?.Invoke();
            return;
        }
        view.FlyBarMoney(beginTf, target.icon, target.txt, money, delay, () =>
        {
            MoneyFlightEnded();
            onCompleted?.Invoke();
        }, animTime, moveDelay, flyObjRoot);
    }

    /// <summary>Flies cash notes to the newest big-cash bar; without one nothing flies and <paramref name="onCompleted"/> runs at once.</summary>
    public void FlyToBarBigCash(int money, float delay, Action? onCompleted = null, RectTransform? beginTf = null,
        float animTime = 0.15f, float moveDelay = 0.2f, RectTransform? flyObjRoot = null)
    {
        var target = curBigCashCoin;
        if (target?.icon is null || FlyView.inst is null)
        {
            CheckClose();
            onCompleted?.Invoke();
            return;
        }
        FlyContext.Open();
        FlyView.inst.FlyBarBigCash(beginTf, target.icon, money, delay, () =>
        {
            CheckClose();
            onCompleted?.Invoke();
        }, animTime, moveDelay, flyObjRoot);
    }

    private void MoneyFlightEnded()
    {
        _moneyFlights = Math.Max(0, _moneyFlights - 1);
        isFlyBarMoney = _moneyFlights > 0;
        CheckClose();
    }

    /// <summary>Closes the fly view unless a money flight runs or it is kept open.</summary>
    public void CheckClose()
    {
        if (isFlyBarMoney || forceOpen) return;
        FlyContext.Close();
    }

    private void OnCoinUiEnable(object? payload)
    {
        if (payload is RedButton button) MoveToEnd(_BarQueue, button);
        else if (payload is BarBigCash bar) MoveToEnd(_BigCashQueue, bar);
    }

    private void OnCoinUiHide(object? payload)
    {
        if (payload is RedButton button) _BarQueue.Remove(button);
        else if (payload is BarBigCash bar) _BigCashQueue.Remove(bar);
    }

    private static void MoveToEnd<T>(List<T> queue, T item)
    {
        queue.Remove(item);
        queue.Add(item);
    }
}
