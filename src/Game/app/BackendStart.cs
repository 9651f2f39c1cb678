using Blokari.Engine;
using Blokari.Services;
using Microsoft.Extensions.Configuration;
using UtilTool.Runtime;
using Vexel;
using Vexel.Config;
using Blokari.Engine.Platform;

namespace Blokari;

/// <summary>
/// Where the reward services are. "Backend:Url" unset: the game starts them in its own process on 127.0.0.1
/// (SQLite in the data directory) while the loading screen runs; set to an address: that server; "off": no
/// economy, the puzzle plays alone. The remote configuration and the analytics ingest are served there too,
/// unless "RemoteConfig:Url" names another address.
/// </summary>
public sealed class BackendStart
{
    public const string Off = "off";
    public const string ServicesFolder = "services";

    private readonly IConfiguration _settings;
    private readonly string _dataDirectory;
    private EmbeddedServices? _embedded;
    private Task? _start;

    public BackendStart(IConfiguration settings, string dataDirectory)
    {
        _settings = settings;
        _dataDirectory = dataDirectory;
        string configured = (settings[PelliqConfig.RootUrlSetting] ?? string.Empty).Trim();
        IsOff = string.Equals(configured, Off, StringComparison.OrdinalIgnoreCase);
        IsEmbedded = !IsOff && configured.Length == 0;
        if (!IsOff && !IsEmbedded) BaseUrl = configured.EndsWith('/') ? configured : configured + "/";
    }

    public bool IsOff { get; }
    public bool IsEmbedded { get; }

    /// <summary>The services' base URL (ending with "/") once known; none when off or while the embedded start runs.</summary>
    public string? BaseUrl { get; private set; }

    /// <summary>Why the embedded services did not start; none when they did or were not asked for.</summary>
    public string? Failure { get; private set; }

    /// <summary>
    /// Starts the embedded services on the thread pool; completes once they answer or have failed (never throws).
    /// Asked again (a run that starts afresh), it gives the first start's task.
    /// </summary>
    public Task StartAsync()
    {
        if (!IsEmbedded) return Task.CompletedTask;
        return _start ??= Task.Run(async () =>
        {
            using var background = MainThreadCheck.Background();
            try
            {
                _embedded = await EmbeddedServices.StartAsync(Path.Combine(_dataDirectory, ServicesFolder), ServiceSettings()).ConfigureAwait(false);
                BaseUrl = _embedded.BaseUrl;
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException
                                          or System.Net.Sockets.SocketException or Microsoft.Data.Sqlite.SqliteException)
            {
                Failure = e.Message;
            }
        });
    }

    /// <summary>Points the client, the remote configuration and the analytics receiver at the services.</summary>
    public void Apply()
    {
        PelliqConfig.rootUrl = BaseUrl ?? string.Empty;
        // The services carry the ad network's endpoint: its receipts are what the credits are paid for.
        if (BaseUrl is { } url && string.IsNullOrWhiteSpace(_settings["Ads:ServerUrl"])) Vexel.Device.NativeBridge.Platform?.Ads.UseServer(url);
        string? remote = _settings[RemoteConfigService.UrlSetting];
        RemoteConfigService.DefaultInstance = new RemoteConfigService(string.IsNullOrWhiteSpace(remote) ? BaseUrl : remote);
    }

    /// <summary>Stops the embedded services (at quit), waiting at most a few seconds.</summary>
    public void Stop()
    {
        var embedded = _embedded;
        _embedded = null;
        if (embedded is null) return;
        try
        {
            embedded.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(3));
        }
        catch (AggregateException e)
        {
            GameLog.Warning("BackendStart: the embedded services did not stop cleanly: " + e.GetBaseException().Message);
        }
    }

    /// <summary>The game's settings (its cipher pair among them) with the services' own log kept to warnings.</summary>
    private IConfiguration ServiceSettings()
    {
        var shipped = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, CryptoSettings.FileName), optional: true)
            .Build();
        // Copied, not chained: the web host writes into its configuration, which a chained empty root refuses.
        return new ConfigurationBuilder()
            .AddInMemoryCollection(shipped.AsEnumerable())
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Logging:LogLevel:Default"] = "Warning" })
            .AddInMemoryCollection(_settings.AsEnumerable())
            .Build();
    }
}
