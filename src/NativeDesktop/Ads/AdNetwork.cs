using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Blokari.NativeDesktop.Ads;

/// <summary>
/// A small ad mediation network in process, in place of the phone's SDK. Loads answer after a latency with a
/// fill, a price and an ad report, or with a coded error; shows go to the game's <see cref="IAdSurface"/>; every
/// listener call comes from the network's own thread. The draws come from one seeded random source on that
/// thread, so a given seed and a given order of calls give the same ads. With an ad server
/// (<see cref="AdNetworkOptions.ServerUrl"/>), each full-screen ad is an impression booked there, and a
/// completed view carries the server's signed receipt in its report's <c>custom_data</c>.
/// </summary>
public sealed class AdNetwork : IDisposable
{
    public const string ListName = "desktop-sim";
    public const string NetworkName = "Blokari Ads";
    public const int NetworkFirmId = 66;
    public const string MediationName = "TopOn";
    public const int MediationId = 1;

    /// <summary>
    /// FinishLoad picks an entry by a random index, so changing the number or order of entries
    /// changes which ads a fixed seed gives.
    /// </summary>
    private static readonly AdCreative[] Creatives =
    [
        new("Gemfall Saga", "Match three, win the crown", "Play now", 0),
        new("Cloud Farm", "Grow a farm above the clouds", "Install", 120),
        new("Tiny Tower Chef", "Cook for a hundred floors", "Play free", 30),
        new("Word Harbor", "One word a day keeps you sharp", "Try it", 200),
        new("Rally Pocket", "Drift through neon cities", "Race now", 280),
        new("Sudoku Garden", "Calm puzzles, bright flowers", "Open", 90),
    ];

    private readonly AdNetworkOptions _options;
    private readonly INativeLog _log;
    private readonly NativeThread _thread;
    private readonly HttpMessageHandler? _serverHandler;
    /// <summary>
    /// Volatile because UseServer can swap it from another thread. Methods on the network thread
    /// copy it to a local first, so the null test and the call see the same client.
    /// </summary>
    private volatile AdServerClient? _server;
    /// <summary>
    /// Drawn from only on the network thread, since a seeded Random is not thread-safe and its
    /// results depend on the order of draws.
    /// </summary>
    private readonly Random _random;
    /// <summary>
    /// Guards the listeners, the loaded and loading types, the custom data, the surface and the
    /// user id. The full-screen fields and the init flag have no lock because only work on the
    /// network thread touches them.
    /// </summary>
    private readonly object _state = new();
    private readonly Dictionary<string, IVxAdListener> _listeners = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LoadedAd> _loaded = new(StringComparer.Ordinal);
    /// <summary>
    /// Types with a load under way. Each path out of a started load must end in Loaded or Failed,
    /// which remove the type; otherwise later loads of that type would be swallowed.
    /// </summary>
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _customData = new(StringComparer.Ordinal);
    private IAdSurface? _surface;
    /// <summary>
    /// Set from the moment a full-screen show is accepted until its Closed event, including the
    /// wait for a late booking, so a second full-screen show is refused all that time.
    /// </summary>
    private FullScreenAd? _fullScreen;
    /// <summary>
    /// Set by Present only, so it is still null while a booking is awaited.
    /// </summary>
    private LoadedAd? _fullScreenAd;
    private bool _fullScreenRewarded;
    private string _userId = "";
    private bool _inited;
    private int _impressions;

    /// <summary>
    /// Impression is null for banners and cards, and for ads loaded without a server. Info is a
    /// mutable JSON object, so copy it before changing a report.
    /// </summary>
    private sealed record LoadedAd(string Type, string UnitId, double Price, string? Impression, AdCreative Creative, JsonObject Info);

    public AdNetwork(AdNetworkOptions options, INativeClock clock, INativeLog log, HttpMessageHandler? serverHandler = null)
    {
        _options = options;
        _log = log;
        _thread = new NativeThread("ad network", clock, log);
        _random = new Random(options.Seed != 0 ? options.Seed : Environment.TickCount);
        _serverHandler = serverHandler;
        if (options.ServerUrl.Length > 0) _server = NewServer(options.ServerUrl);
    }

    /// <summary>
    /// Points the network at an ad server that started after it (the services the game starts itself); ads booked
    /// before keep no impression and their views carry no receipt.
    /// </summary>
    public void UseServer(string baseUrl)
    {
        if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
            throw new ArgumentException($"The ad server must be an http or https address, not \"{baseUrl}\".", nameof(baseUrl));
        // The client it replaces is left to the collector: a call under way may still be using it.
        _server = NewServer(baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/");
        _log.Log("AdNetwork: ad server " + baseUrl);
    }

    private AdServerClient NewServer(string baseUrl) => new(baseUrl, _serverHandler is null ? null : new DelegatingPassThrough(_serverHandler));

    /// <summary>Lets a second client share the test handler without disposing it.</summary>
    private sealed class DelegatingPassThrough(HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        /// <summary>
        /// The base call is left out because DelegatingHandler would dispose the inner handler,
        /// which other clients made here also use.
        /// </summary>
        protected override void Dispose(bool disposing) { }
    }

    /// <summary>The thread every listener call comes from.</summary>
    public int ThreadId => _thread.ManagedThreadId;

    public bool HasServer => _server is not null;

    /// <summary>Where full-screen ads, banners and cards are drawn; without one a show fails.</summary>
    public IAdSurface? Surface
    {
        get { lock (_state) return _surface; }
        set { lock (_state) _surface = value; }
    }

    public void SetLogEnable(bool enabled) { }

    /// <summary>
    /// The user id counts at once, but the answer comes 0.2 seconds later; a load that starts
    /// before then fails with [1001].
    /// </summary>
    public void Init(IInitListener listener, string customConfig, string userId)
    {
        lock (_state) _userId = userId ?? "";
        _thread.PostAfter(TimeSpan.FromSeconds(0.2), () =>
        {
            _inited = true;
            _log.Log($"AdNetwork: ready ({(_server is null ? "no ad server yet: views carry no receipt" : "with its ad server")})");
            listener.OnInited(true);
        });
    }

    /// <summary>The player id that completed views are credited to (set at init, by each load, and when the account changes).</summary>
    public void SetUserId(string userId)
    {
        lock (_state) _userId = userId ?? "";
    }

    /// <summary>
    /// One listener per type; a later one replaces it. Loaded and Failed look it up afresh, so a
    /// listener set during a load gets the result without having had the start event.
    /// </summary>
    public void SetAdListener(string type, IVxAdListener listener)
    {
        lock (_state) _listeners[type] = listener;
    }

    public bool HasSupportAdType(string type) => _options.For(type).Supported;

    public bool IsAvaiable(string type)
    {
        lock (_state) return _loaded.ContainsKey(type);
    }

    /// <summary>The loaded ad's price (revenue of its impression), 0 when none is loaded.</summary>
    public double GetPrice(string type)
    {
        lock (_state) return _loaded.TryGetValue(type, out var ad) ? ad.Price : 0;
    }

    public void IntegrationChecking(string mediation) => _thread.Post(() => _log.Log($"AdNetwork: integration check of {mediation}: ok"));

    public void OnPause() => _thread.Post(() => _log.Log("AdNetwork: paused"));

    public void OnResume() => _thread.Post(() => _log.Log("AdNetwork: resumed"));

    /// <summary>
    /// The JSON is read on the caller's thread and its values are stored before the load is queued.
    /// Valid JSON that is not an object counts as no custom data, without a warning.
    /// </summary>
    public void Load(string type, string customDataJson)
    {
        string? userId = null, customData = null;
        try
        {
            if (JsonNode.Parse(customDataJson) is JsonObject o)
            {
                // GetValue throws InvalidOperationException on a value that is not a string. With
                // {"userId":"u1","customData":5} the id is already read, so "u1" is kept and the
                // custom data becomes empty.
                userId = o["userId"]?.GetValue<string>();
                customData = o["customData"]?.GetValue<string>();
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            _log.Warning($"AdNetwork: custom data of a {type} load is not JSON; loading without it");
        }
        lock (_state)
        {
            // An empty id keeps the earlier player, while the custom data is overwritten even by
            // an empty text.
            if (!string.IsNullOrEmpty(userId)) _userId = userId;
            _customData[type] = customData ?? "";
        }
        _thread.Post(() => StartLoad(type));
    }

    private void StartLoad(string type)
    {
        var listener = Listener(type);
        var format = _options.For(type);
        string unitId = UnitId(type);
        // Tested when the queued work runs, not when Load is called. A refusal comes before the
        // type is marked as loading, so there is no mark to clear.
        if (!_inited || !format.Supported)
        {
            listener?.OnAdFail(ListName, unitId, !_inited ? "[1001] the network is not initialised" : $"[1002] {type} is not supported");
            return;
        }
        lock (_state)
        {
            if (!_loading.Add(type)) return; // the load under way answers for this one too
        }
        listener?.OnAdGroupLoadStart(ListName, unitId);
        _thread.PostAfter(TimeSpan.FromSeconds(format.LatencySeconds), () => FinishLoad(type, unitId, format));
    }

    private void FinishLoad(string type, string unitId, AdFormatOptions format)
    {
        LoadedAd? ready;
        lock (_state) ready = _loaded.GetValueOrDefault(type);
        if (ready is not null)
        {
            Loaded(type, ready);
            return;
        }
        double draw = _random.NextDouble();
        if (draw < format.LoadFailureRate)
        {
            Failed(type, unitId, "[2003] the ad request failed");
            return;
        }
        if (draw >= format.LoadFailureRate + format.FillRate * (1 - format.LoadFailureRate))
        {
            Failed(type, unitId, "[2001] no fill");
            return;
        }
        double price = Math.Round(format.PriceMin + _random.NextDouble() * (format.PriceMax - format.PriceMin), 6);
        var creative = Creatives[_random.Next(Creatives.Length)];
        int node = _random.Next(1, 9);
        var server = _server;
        if (server is null || !AdNetworkOptions.IsFullScreen(type))
        {
            Loaded(type, NewAd(type, unitId, price, null, creative, node));
            return;
        }
        _thread.Await(() => server.BookAsync(type, unitId, UserId()), (reply, error) =>
        {
            if (error is not null || reply is null)
                Failed(type, unitId, "[2002] the ad server cannot be reached: " + (error?.Message ?? "no answer"));
            else
                Loaded(type, NewAd(type, unitId, price, reply.Impression, creative, node));
        });
    }

    private LoadedAd NewAd(string type, string unitId, double price, string? impression, AdCreative creative, int node)
    {
        string customData;
        // Read when the ad is built, so a second Load during the latency replaces the text that
        // the first one passed.
        lock (_state) customData = _customData.GetValueOrDefault(type, "");
        // The placement joins advertiser and node: "Gemfall Saga" on node 3 becomes
        // "gemfall_saga_3".
        var info = new JsonObject
        {
            ["adgroup_name"] = ListName,
            ["adnode_name"] = "node-" + node.ToString(CultureInfo.InvariantCulture),
            ["countryCode"] = _options.CountryCode,
            ["adUnitId"] = unitId,
            ["adFormat"] = type,
            ["vl_revenue"] = price,
            ["networkName"] = NetworkName,
            ["network_firm_id"] = NetworkFirmId,
            ["networkplacement"] = $"{creative.Advertiser.Replace(' ', '_').ToLowerInvariant()}_{node}",
            ["mediation"] = MediationName,
            ["vl_mediation"] = MediationId,
            ["custom_data"] = customData,
        };
        return new LoadedAd(type, unitId, price, impression, creative, info);
    }

    private void Loaded(string type, LoadedAd ad)
    {
        // Both changes share one lock and precede the callback, so a listener told of the load
        // finds the ad available.
        lock (_state)
        {
            _loading.Remove(type);
            _loaded[type] = ad;
        }
        Listener(type)?.OnAdLoad(ListName, ad.UnitId, ad.Info.ToJsonString());
    }

    private void Failed(string type, string unitId, string error)
    {
        // Cleared before the callback, so a listener may retry from within OnAdFail.
        lock (_state) _loading.Remove(type);
        _log.Log($"AdNetwork: {type} load failed: {error}");
        Listener(type)?.OnAdFail(ListName, unitId, error);
    }

    public void Show(string type) => _thread.Post(() => StartShow(type));

    private void StartShow(string type)
    {
        var listener = Listener(type);
        var format = _options.For(type);
        LoadedAd? ad;
        IAdSurface? surface;
        lock (_state)
        {
            ad = _loaded.GetValueOrDefault(type);
            surface = _surface;
        }
        string unitId = ad?.UnitId ?? UnitId(type);
        string info = ad?.Info.ToJsonString() ?? "{}";
        bool fullScreen = AdNetworkOptions.IsFullScreen(type);
        string? refusal = ad is null ? "[3001] no ad is loaded"
            : surface is null ? "[3004] there is no window to show the ad in"
            : fullScreen && _fullScreen is not null ? "[3003] another full-screen ad is showing"
            : _random.NextDouble() < format.ShowFailureRate ? "[3002] the ad could not be shown"
            : null;
        if (refusal is not null)
        {
            if (ad is not null && refusal.StartsWith("[3002]", StringComparison.Ordinal)) Consume(type);
            listener?.OnAdImpressionFaild(ListName, unitId, info, refusal);
            return;
        }
        _impressions++;
        if (!fullScreen)
        {
            if (type != "Banner") Consume(type); // a banner stays loaded; a card is used up by its showing
            var inline = new InlineAd(type, ad!.Creative, format.Height, (shown, e) => _thread.Post(() => OnInlineEvent(shown, e, ad)));
            surface!.ShowInline(inline);
            listener?.OnAdImpression(ListName, unitId, info);
            return;
        }
        Consume(type);
        _fullScreen = new FullScreenAd(type, ad!.Creative, format.DurationSeconds,
            type == "Reward" ? format.CloseAfterSeconds : Math.Min(format.CloseAfterSeconds, format.DurationSeconds), type == "Reward",
            (shown, e) => _thread.Post(() => OnFullScreenEvent(shown, e)));
        var server = _server;
        if (server is null || ad.Impression is not null)
        {
            Present(ad, surface!);
            return;
        }
        // Loaded before the ad server was known: its impression is booked now, so that its view still earns a receipt.
        var booking = _fullScreen;
        _thread.Await(() => server.BookAsync(type, ad.UnitId, UserId()), (reply, error) =>
        {
            if (!ReferenceEquals(booking, _fullScreen)) return;
            if (error is not null) _log.Warning($"AdNetwork: no impression for the {type} ad ({error.Message}); its view carries no receipt");
            Present(reply is null ? ad : ad with { Impression = reply.Impression }, surface!);
        });
    }

    /// <summary>
    /// The fields are set before the surface is called, because OnFullScreenEvent drops events
    /// while there is no current ad.
    /// </summary>
    private void Present(LoadedAd ad, IAdSurface surface)
    {
        _fullScreenAd = ad;
        _fullScreenRewarded = false;
        surface.ShowFullScreen(_fullScreen!);
    }

    private void Consume(string type)
    {
        lock (_state) _loaded.Remove(type);
    }

    private void OnFullScreenEvent(FullScreenAd shown, AdEvent e)
    {
        // Drops events of an ad that is no longer current, such as a second Closed.
        if (!ReferenceEquals(shown, _fullScreen) || _fullScreenAd is not { } ad) return;
        var listener = Listener(shown.Type);
        string info = ad.Info.ToJsonString();
        switch (e)
        {
            case AdEvent.Shown:
                listener?.OnAdImpression(ListName, ad.UnitId, info);
                break;
            case AdEvent.Click:
                listener?.OnAdClick(ListName, ad.UnitId, info);
                break;
            case AdEvent.Finished:
                // The flag limits the reward to one per showing, even if Finished arrives twice.
                if (shown.Rewarded && !_fullScreenRewarded)
                {
                    _fullScreenRewarded = true;
                    listener?.OnReward(ListName, ad.UnitId, info);
                }
                break;
            case AdEvent.Closed:
                // Cleared before the receipt is requested, so another full-screen show can start
                // while the server is still answering.
                _fullScreen = null;
                _fullScreenAd = null;
                // Types without a reward count as completed whenever they close. A rewarded ad
                // needs Finished first: closed early, it is neither completed nor rewarded, and
                // asks for no receipt.
                Closed(shown.Type, ad, shown.Rewarded ? _fullScreenRewarded : true, shown.Rewarded && _fullScreenRewarded);
                break;
        }
    }

    private string UserId()
    {
        lock (_state) return _userId;
    }

    /// <summary>A closed full-screen ad: a completed view is exchanged for the server's receipt before the close is told.</summary>
    private void Closed(string type, LoadedAd ad, bool completed, bool isRewarded)
    {
        var listener = Listener(type);
        string userId = UserId();
        var server = _server;
        if (!completed || server is null || ad.Impression is null)
        {
            listener?.OnAdClose(ListName, ad.UnitId, ad.Info.ToJsonString(), isRewarded);
            return;
        }
        _thread.Await(() => server.CompleteAsync(ad.Impression, userId, isRewarded), (receipt, error) =>
        {
            var info = (JsonObject)ad.Info.DeepClone();
            if (receipt is not null) info["custom_data"] = receipt;
            else
            {
                // The view was watched: its impression goes with the close, so that the receipt can be asked for again.
                _log.Warning($"AdNetwork: no receipt for the {type} view yet: {error?.Message}");
                info[PendingImpressionKey] = ad.Impression;
            }
            listener?.OnAdClose(ListName, ad.UnitId, info.ToJsonString(), isRewarded);
        });
    }

    /// <summary>The key of a closed ad's info naming the impression whose receipt the server has not given yet.</summary>
    public const string PendingImpressionKey = "pending_impression";

    /// <summary>
    /// Asks the ad server again for the receipt of a watched view whose close carried none (the server did not answer
    /// then). <paramref name="done"/> hears the receipt, or null and why, on the network's thread. The server gives a
    /// repeated completion the same receipt, so asking twice never earns twice.
    /// </summary>
    public void RedeemReceipt(string impression, bool isRewarded, Action<string?, string?> done)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(impression);
        ArgumentNullException.ThrowIfNull(done);
        _thread.Post(() =>
        {
            var server = _server;
            if (server is null)
            {
                done(null, "no ad server is known");
                return;
            }
            string userId;
            lock (_state) userId = _userId;
            _thread.Await(() => server.CompleteAsync(impression, userId, isRewarded), (receipt, error) => done(receipt, error?.Message));
        });
    }

    /// <summary>
    /// Shown needs no handling here, since StartShow has already reported the impression.
    /// </summary>
    private void OnInlineEvent(InlineAd shown, AdEvent e, LoadedAd ad)
    {
        var listener = Listener(shown.Type);
        if (e == AdEvent.Click) listener?.OnAdClick(ListName, ad.UnitId, ad.Info.ToJsonString());
        else if (e == AdEvent.Closed)
        {
            Surface?.HideInline(shown.Type);
            listener?.OnAdClose(ListName, ad.UnitId, ad.Info.ToJsonString(), false);
        }
    }

    /// <summary>Takes a banner or card off the screen (no close event: the game asked for it).</summary>
    public void Close(string type) => _thread.Post(() => Surface?.HideInline(type));

    /// <summary>Impressions shown so far (for tests and logs).</summary>
    public int Impressions => _impressions;

    /// <summary>
    /// Holds the lock for the lookup only; callbacks run outside it, so a slow listener does not
    /// block callers on other threads.
    /// </summary>
    private IVxAdListener? Listener(string type)
    {
        lock (_state) return _listeners.GetValueOrDefault(type);
    }

    /// <summary>
    /// "MREC_Main" gives "desk_mrec_main"; the invariant casing keeps ids the same under every
    /// system culture.
    /// </summary>
    private static string UnitId(string type) => "desk_" + type.ToLowerInvariant();

    public void Dispose()
    {
        // The thread goes first, since its work is what calls the server client.
        _thread.Dispose();
        _server?.Dispose();
    }
}
