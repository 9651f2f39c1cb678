using Blokari.Game.Tests.ui.dialogs;
using Blokari.Game.Tests.util;
using Blokari.Protocol;
using UtilTool.Runtime;
using Vexel;
using Vexel.Net;
using Vexel.Prefs;

namespace Blokari.Game.Tests.reward;

/// <summary>
/// The game's backend client on a headless world with its UI and language tables, talking to the real services
/// over HTTP through a <see cref="FaultyHandler"/>. Messages the client publishes are recorded by key.
/// </summary>
public sealed class ClientKit : IDisposable
{
    private readonly List<(string Key, object? Payload)> _messages = new();

    /// <param name="settings">The world's settings over the defaults; the ad tests give the ad network fixed prices.</param>
    public ClientKit(string rootUrl, bool start = true, IDictionary<string, string?>? settings = null)
    {
        Dialogs = new DialogKit(settings);
        MainThread.ConfigureAes();
        Handler = new FaultyHandler();
        WebRequestUtil.BackendExchange = new RewardExchange(new HttpClient(Handler), EnvelopeCodec.Default);
        PrefsHelper.Init();
        PrefsManager.inst.Initialize();
        NetErrorMgr.Instance.Init();
        foreach (OPERATION op in Enum.GetValues<OPERATION>())
        {
            var key = op;
            Message.AddListener(op, p => _messages.Add((key.ToString(), p)));
        }
        Message.AddListener(Vexel.Net.MsgType.TRANSPORT_HTTP_ERROR, p => _messages.Add(("TRANSPORT_HTTP_ERROR", p)));
        Message.AddListener(Vexel.Net.MsgType.RED_HTTP_ERROR, p => _messages.Add(("RED_HTTP_ERROR", p)));
        RootUrl = rootUrl;
        if (start) Start();
    }

    public DialogKit Dialogs { get; }
    public MainThread Main => Dialogs.Kit.Main;
    public FaultyHandler Handler { get; }
    public string RootUrl { get; }
    public BlockManager Client => BlockManager.inst;

    public void Start()
    {
        bool finished = false;
        Client.Init(true, "{\"rootUrl\":\"" + RootUrl + "\"}", null, () => finished = true);
        Assert.True(finished);
    }

    public IReadOnlyList<object?> Messages(string key) => _messages.Where(m => m.Key == key).Select(m => m.Payload).ToList();

    /// <summary>Steps frames until a message of <paramref name="op"/> beyond the first <paramref name="seen"/> arrives; its payload.</summary>
    public object? Await(OPERATION op, int seen = 0)
    {
        Main.PumpUntil(() => Messages(op.ToString()).Count > seen);
        return Messages(op.ToString())[seen];
    }

    /// <summary>Logs in and answers the account token.</summary>
    public string Login()
    {
        Client.Login();
        Assert.IsType<UserAccountSettings>(Await(OPERATION.START_USER_ACCOUNT));
        return Client.UserData.token!;
    }

    /// <summary>Steps the engine's clock until the handler has seen <paramref name="attempts"/> attempts in all.</summary>
    public void PumpUntilAttempts(int attempts) => Main.PumpUntil(() => Handler.Attempts.Count >= attempts);

    /// <summary>Steps frames until the background work has finished; its result.</summary>
    public T Done<T>(Task<T>? work)
    {
        Assert.NotNull(work);
        Main.PumpUntil(() => work!.IsCompleted);
        return work!.Result;
    }

    public void Dispose()
    {
        TimeUtil.Clock = TimeProvider.System;
        Dialogs.Dispose();
    }
}
