using System.Net.Http.Json;
using System.Text.Json;
using Blokari.Protocol;
using Vexel;
using Vexel.Config;
using Vexel.Net;
using Vexel.Payment;
using Vexel.UI;

namespace Blokari.Game.Tests.reward;

/// <summary>The services with generous credits (60000 coins a level red packet) so that a test reaches every slot quickly.</summary>
public sealed class WithdrawServicesFixture : ServicesFixture
{
    public const int Credit = 60000;

    protected override IEnumerable<KeyValuePair<string, string?>> MoreSettings =>
    [
        new("Reward:DailyCoinCap", "100000000"),
        new("Reward:Sources:过关红包:Min", Credit.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        new("Reward:Sources:过关红包:Max", Credit.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        new("Reward:Sources:过关红包:BankShare", "0"),
        // A slot without a daily limit.
        new("Reward:Regions:0:Channels:1:Slots:2:Amount", "70000"),
        new("Reward:Regions:0:Channels:1:Slots:2:DailyCount", "-1"),
        new("Reward:Regions:0:Channels:1:Slots:2:Fee", "0"),
    ];

    /// <summary>Settles the account's payout under review as "paid" or "rejected" through the admin API.</summary>
    public void Settle(string desc, string status)
    {
        using var admin = Admin();
        var open = admin.GetFromJsonAsync<JsonElement[]>("admin/withdrawals?status=review&limit=1000").GetAwaiter().GetResult()!;
        long id = open.Single(w => w.GetProperty("desc").GetString() == desc).GetProperty("id").GetInt64();
        using var reply = admin.PostAsJsonAsync($"admin/withdrawals/{id}/settle", new { status, note = "test" }).GetAwaiter().GetResult();
        Assert.True(reply.IsSuccessStatusCode, "settling failed: " + reply.StatusCode);
    }
}

/// <summary>
/// The client logged in to the real services, the payment regions from their list (the US, in dollars at 10000
/// coins each), the game data and the withdrawal manager; coins come from real credits with real ad receipts.
/// </summary>
public sealed class WithdrawKit : IDisposable
{
    public WithdrawKit(WithdrawServicesFixture services)
    {
        Services = services;
        Client = new ClientKit(services.BaseUrl, start: false);
        GameData.Init();
        ProductManager.Config.EnableRed = true;
        PayRegionMgr.Instance.Init();
        Client.Start();
        Client.Login();
        PayRegionMgr.Instance.ChangeRegion("US");
        Client.Client.QueryPaymentList();
        Client.Await(OPERATION.PAYMENT_LIST);
        Manager = RedrawManager.Instance;
        Payee("Ann Lee", "5551234", "ann@example.com");
        Message.AddListener(UIMsgType.OnEnter, v => { if (v is BaseView { mContext: { } c }) Entered.Add(c); });
    }

    public WithdrawServicesFixture Services { get; }
    public ClientKit Client { get; }
    public RedrawManager Manager { get; }
    public TakeOutModel Model => TakeOutModel.Instance;
    public PelliqUserData User => Client.Client.UserData;
    public ContextManager Stack => Client.Dialogs.Stack;

    public static void Payee(string name, string phone, string mail)
    {
        var prefs = GameData.Prefs!;
        prefs.redrawName = name;
        prefs.redrawPhone = phone;
        prefs.redrawEmail = mail;
    }

    /// <summary>Credits <paramref name="times"/> level red packets; the balance afterwards.</summary>
    public int Earn(int times)
    {
        for (int i = 0; i < times; i++)
        {
            int seen = Client.Messages(nameof(OPERATION.PERFORM_COIN)).Count;
            Client.Client.QueryCoin((int)COIN_FROM.过关红包, 1, "ad", AdReceiptSource.For(Client.RootUrl), 0.003, 0, 0);
            Assert.IsType<BaseResponseInfo>(Client.Await(OPERATION.PERFORM_COIN, seen));
        }
        return User.totalCoin;
    }

    /// <summary>Fetches the slot table and waits for it.</summary>
    public void SyncSlots()
    {
        int seen = Count(OPERATION.REDPAY_CNT);
        Manager.SyncWithServer();
        Client.Await(OPERATION.REDPAY_CNT, seen);
    }

    public int Count(OPERATION op) => Client.Messages(op.ToString()).Count;

    /// <summary>Steps frames until a message of <paramref name="op"/> beyond those counted in <paramref name="seen"/> arrives.</summary>
    public object? Next(OPERATION op, int seen) => Client.Await(op, seen);

    public bool OnStack<T>() where T : BaseContext => Stack.IsContentUI<T>();

    /// <summary>Every context whose view entered, in order.</summary>
    public List<BaseContext> Entered { get; } = new();

    /// <summary>The last dialog of <paramref name="source"/> that opened; none when none did.</summary>
    public NativeDialogContext? Dialog(string source) => Entered.OfType<NativeDialogContext>().LastOrDefault(d => d.source == source);

    public void Dispose() => Client.Dispose();
}
