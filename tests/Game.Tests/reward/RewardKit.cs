using Blokari.Engine;
using Blokari.Game.Tests.ui.dialogs;
using Blokari.Game.Tests.util;
using Blokari.Protocol;
using Vexel;
using Vexel.Config;
using Vexel.Net;
using Vexel.Payment;
using Vexel.Prefs;
using Vexel.UI;

namespace Blokari.Game.Tests.reward;

/// <summary>
/// The dialog kit with stored data, a payment region at 10000 coins per dollar, red packets enabled and the
/// reward controller and fly listener started; messages heard on the bus are recorded.
/// </summary>
internal sealed class RewardKit : IDisposable
{
    public static readonly PaymentInfo Dollars = new() { region = "US", currency = "USD", unit = "$", rate = 10000, bigCash = 1000000, payment = ["PayPal"] };

    /// <summary>A region with a flag picture and two channels, for the region bar and the region window.</summary>
    public static readonly PaymentInfo Philippines = new() { region = "PH", countryName = "Philippines", currency = "PHP", unit = "₱", rate = 178.5, payment = ["GCash", "Maya"] };

    public RewardKit()
    {
        MainThread.ConfigureAes();
        Dialogs = new DialogKit();
        PrefsHelper.Init();
        PrefsManager.inst.Initialize();
        GameData.Init();
        GameData.IsShowCoin = true;
        ProductManager.Config.EnableRed = true;
        PayRegionMgr.Instance.Init();
        Message.Send(OPERATION.PAYMENT_LIST, new[] { Dollars });
        Controller = SpriteManager.Instance!;
        Controller.Initialize();
        Fly = FlyListener.Instance!;
        Fly.Initialize();
        Message.AddListener(Vexel.MsgType.OnBlockRemove, p => Floated.Add((int)p!));
        Step(3);
    }

    public DialogKit Dialogs { get; }
    public SpriteManager Controller { get; }
    public FlyListener Fly { get; }
    public List<int> Floated { get; } = new();
    public List<(string Name, Dictionary<string, object> Args)> Events => Dialogs.Kit.Events;
    public World World => Dialogs.Kit.World;
    public RectTransform Root => Dialogs.Kit.Root;

    /// <summary>The client's state after the services answered a login reporting <paramref name="coin"/> coins (no HTTP: these tests are of the presentation).</summary>
    public static void LoggedIn(int coin)
    {
        var client = BlockManager.inst;
        client.isInited = client.isEnable = client.isLogin = true;
        client.UserData.totalCoin = coin;
        Message.Send(OPERATION.START_USER_ACCOUNT, new UserAccountSettings { coin = coin });
    }

    public void Step(int frames = 1) => Dialogs.Host.StepFrames(frames);

    public void Wait(float seconds) => Dialogs.Wait(seconds);

    public void Dispose() => Dialogs.Dispose();
}
