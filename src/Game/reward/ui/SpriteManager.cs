using System.Globalization;
using Blokari.Core;
using Blokari.Protocol;
using Vexel.Config;
using Vexel.UI;

namespace Vexel;

/// <summary>
/// The red-packet controller: every reward passes through it. It waits for the services' coin reply (with a time-out), shows the credited amount, counts the packet and
/// flies the coins to the balance. Whatever happens to a claim — credited, failed, timed out, given up —
/// its caller's completion runs once, so the level flow never stalls behind a reward.
/// </summary>
public sealed partial class SpriteManager : MonoSingleton<SpriteManager>
{
    public const string LoadingText = LoadingTipContext.DefaultText;
    public const string CoinFailedSource = "PERFORM_COIN_FAILED";

    /// <summary>A credit request made here is awaited, from the request until its coins have flown.</summary>
    public bool IsWaitCoinMsg;

    public Action? onRewardFinish;
    public COIN_FROM coinFrom;
    public Timer? timer;
    public bool showRewardUI = true;

    /// <summary>A reward dialog (this controller's or the red-packet dialog) is open; new triggers are dropped.</summary>
    public bool isShowingReward;

    private static int _balance;
    private static bool _loggedIn;
    private Action<object?>? _onPerformCoin;
    private Action<object?>? _onBalance;

    static SpriteManager() => ProcessStatics.Register(static () =>
    {
        _balance = 0;
        _loggedIn = false;
    });

    /// <summary>The balance in coins as the services last reported it.</summary>
    public static int Balance => _balance;

    /// <summary>
    /// Whether the reward economy is active: the services have answered a login in this run, coins are shown,
    /// a payment region is known and the product configuration enables red packets.
    /// </summary>
    public static bool IsRedPacketWorking()
        => _loggedIn && GameData.IsShowCoin && Vexel.Payment.PayRegionMgr.Instance.HasInited() && ProductManager.Config.EnableRed;

    public override void Initialize()
    {
        if (_onPerformCoin is not null) return;
        _onPerformCoin = onPerformCoin;
        _onBalance = OnBalanceReply;
        Message.AddListener(OPERATION.PERFORM_COIN, _onPerformCoin);
        Message.AddListener(OPERATION.START_USER_ACCOUNT, _onBalance);
        Message.AddListener(OPERATION.SYNC_DATA, _onBalance);
        BoardHooks.IsRedPacketWorking = IsRedPacketWorking;
        LevelHooks.IsShowingReward = () => isShowingReward;
    }

    protected override void OnDestroy()
    {
        if (_onPerformCoin is null) return;
        Message.RemoveListener(OPERATION.PERFORM_COIN, _onPerformCoin);
        Message.RemoveListener(OPERATION.START_USER_ACCOUNT, _onBalance!);
        Message.RemoveListener(OPERATION.SYNC_DATA, _onBalance!);
    }

    /// <summary>The services' coin reply: while a claim of this controller waits, it is that claim's answer.</summary>
    public void onPerformCoin(object? payload)
    {
        if (payload is BaseResponseInfo { from: var from } reply)
        {
            _balance = reply.total;
            if (from is (int)COIN_FROM.消除方块 or (int)COIN_FROM.翻倍红包) return;
        }
        if (!IsWaitCoinMsg) return;
        Timer.Cancel(timer);
        timer = null;
        LoadingTipContext.Pop();
        if (payload is BaseResponseInfo r)
        {
            SendRedGetCoin(r.credit, r.save, r.bank2add, coinFrom);
            ShowGetReward(r.save + r.credit + r.bank2add, coinFrom, OnRewardShown);
            return;
        }
        // A failed request: the claim ends here, and its caller goes on.
        IsWaitCoinMsg = false;
        FinishClaim();
    }

    /// <summary>Shows <paramref name="totalReward"/> coins in the reward dialog (or, without it, passes them on at once).</summary>
    public void ShowGetReward(int totalReward, COIN_FROM from, Action<int> onFinish)
    {
        GameLog.Log("ShowGetReward " + totalReward + " Form:" + from);
        Message.Send(MsgType.ON_GET_RED);
        if (showRewardUI)
        {
            isShowingReward = true;
            GetRewardContext.Push(from, totalReward, result =>
            {
                isShowingReward = false;
                onFinish(result);
            });
        }
        else
        {
            isShowingReward = false;
            onFinish(totalReward);
        }
    }

    /// <summary>Flies <paramref name="coin"/> to the money counter; the red button then floats "+coin".</summary>
    public void ShowRewardFlyAnim(string source, int coin, Action? OnComplete)
    {
        void Done()
        {
            IsWaitCoinMsg = false;
            Message.Send(MsgType.OnBlockRemove, coin);
            OnComplete?.Invoke();
        }
        if (coin == 0)
        {
            Done();
            return;
        }
        GameLog.Log("FlyToBarMoney " + coin);
        var listener = FlyListener.Instance;
        if (listener is null) Done();
        else listener.FlyToBarMoney(coin, 0f, Done, null, 0.15f, 0.2f, null);
    }

    /// <summary>Entry point for the native side: the balance changed.</summary>
    public void OnRedPacketRefreshAmount(string amount)
    {
        GameLog.Log(string.Format(CultureInfo.InvariantCulture, "Android OnRedPacketRefreshAmount! {0}", amount));
        Message.Send(MsgType.ON_RED_REFRESH_AMOUNT);
    }

    public void CheckFirst2Three(Action? OnClose) => OnClose?.Invoke();

    /// <summary>A random status code for the backend client's requests: at least 10000, below 99999.</summary>
    public int GetErrorStatusCode() => Random.Shared.Next(10000, 99999);

    /// <summary>"Get_Coin": what a reply credited and the balance after it.</summary>
    public static void SendRedGetCoin(int cash, int bank, int bank2, COIN_FROM source)
        => SendRedGetCoin(cash, bank, bank2, source.ToString());

    public static void SendRedGetCoin(int cash, int bank, int bank2, string source)
        => UIManager.SendAnalytics("Get_Coin", new Dictionary<string, object>
        {
            ["vol"] = cash + bank + bank2,
            ["source"] = source,
            ["balance"] = _balance,
        });

    private void OnRewardShown(int amount)
    {
        GameData.TodayOpenRedCnt += 1;
        GameData.SaveData(true);
        ShowRewardFlyAnim(coinFrom.ToString(), amount, FinishClaim);
    }

    /// <summary>The pending claim is over: its caller's completion runs once.</summary>
    private void FinishClaim()
    {
        var finish = onRewardFinish;
        onRewardFinish = null;
        finish?.Invoke();
    }

    private void OnBalanceReply(object? payload)
    {
        if (payload is UserAccountSettings account)
        {
            _balance = account.coin;
            _loggedIn = true;
        }
        else if (payload is ResSyncData sync) _balance = sync.total;
        Message.Send(MsgType.ON_RED_REFRESH_AMOUNT);
    }
}
