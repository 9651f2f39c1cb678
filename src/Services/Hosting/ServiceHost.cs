/*
 * Turns one configuration into a web application that is built but not yet started. Build binds
 * and checks settings first and only then opens and migrates the shards, so a fault found early
 * leaves storage untouched. The checked objects and the shards go into the container as
 * singletons, and other services are made there on demand. Middleware and endpoints come last
 * because they need the built application. ReplySecret and EventDatabase choose by the shards'
 * dialect, so they cannot run before the shards exist.
 */
using System.Globalization;
using System.Runtime;
using Blokari.Protocol;
using Blokari.Services.AdNetwork;
using Blokari.Services.Admin;
using Blokari.Services.Analytics;
using Blokari.Services.Attribution;
using Blokari.Services.Console;
using Blokari.Services.Policy;
using Blokari.Services.Recovery;
using Blokari.Services.RemoteConfig;
using Blokari.Services.Reward;
using Blokari.Services.Signals;
using Blokari.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using UtilTool.Runtime;

namespace Blokari.Services.Hosting;

/// <summary>Builds the one web application both ways of running share.</summary>
public static class ServiceHost
{
    /// <summary>
    /// Reads and checks every setting (a fault stops the start with a message naming the setting), opens the
    /// database and migrates its schema, and maps the endpoints. The application is not yet started.
    /// </summary>
    /// <param name="strict">
    /// Refuse keys our sections do not know (a misspelt setting). Off when a host's own configuration is laid
    /// over ours, since the host may keep settings of its own under the same section names.
    /// </param>
    public static WebApplication Build(IConfiguration configuration, string defaultDataDirectory, TimeProvider? clock = null, bool strict = true)
    {
        T Bind<T>(string section) where T : new() => BindSection<T>(configuration, section, strict);
        var settings = Bind<ServiceSettings>("Services");
        settings.Check();
        // Only a probe: the sockets it binds are closed again, and the web server binds for itself
        // at start. It runs ahead of the shards so that a port in use stops the start before a
        // migration. A URL with port 0 is skipped, as the system picks that port later.
        ListenAddresses.CheckFree(settings.Urls);
        var limits = Bind<RateLimitOptions>("RateLimit");
        limits.Check();
        var storage = Bind<StorageOptions>("Storage");
        ResolvedPolicy policy = PolicyValidator.Validate(Bind<RewardPolicy>("Reward"));
        // Read by full key through the delegate rather than bound as a section, so the strict flag
        // does not reach these keys.
        CryptoSettings crypto = CryptoSettings.Read(key => configuration[key]);
        var adminOptions = Bind<AdminOptions>("Admin");
        adminOptions.SignIn.Check();
        AdminPassword? admin = AdminPassword.Parse(adminOptions.PasswordHash);
        var documents = new RemoteConfigDocuments(Bind<RemoteConfigOptions>("RemoteConfig"));
        var ingest = Bind<IngestOptions>("Ingest");
        ingest.Check();

        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        // The builder arrives with sources of its own; clearing them before adding ours keeps a
        // stray environment variable from overriding a setting that was checked above.
        builder.Configuration.Sources.Clear();
        builder.Configuration.AddConfiguration(configuration);
        // Replies do not name the server software.
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.AddServerHeader = false);
        builder.WebHost.UseUrls(settings.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        builder.Logging.ClearProviders();
        builder.Logging.AddConfiguration(configuration.GetSection("Logging"));
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);

        Shards shards = Shards.FromOptions(storage, defaultDataDirectory);
        shards.Migrate();

        IServiceCollection services = builder.Services;
        services.AddSingleton(clock ?? TimeProvider.System);
        services.AddSingleton(settings);
        services.AddSingleton(storage);
        services.AddSingleton(policy);
        services.AddSingleton(shards);
        services.AddSingleton<WriteQueue>();
        services.AddSingleton(shards.Health);
        services.AddSingleton<ServiceMetrics>();
        services.AddSingleton(new EnvelopeCodec(crypto));
        services.AddSingleton<OperationTable>();
        services.AddSingleton(limits);
        // Instances on one PostgreSQL deployment share the limits that guard accounts.
        if (shards.Dialect is PostgresDialect)
        {
            services.AddSingleton<SharedBuckets>();
            services.AddSingleton<SharedSignInFailures>();
        }
        // GetService, not GetRequiredService: without PostgreSQL no SharedBuckets is registered,
        // and the limits then get null instead of an exception on resolution.
        services.AddSingleton(sp => new RequestLimits(limits, sp.GetRequiredService<TimeProvider>(), sp.GetService<SharedBuckets>()));
        // Evaluated here and not in a factory, so a missing secret on PostgreSQL stops the start,
        // though only after the migration, since the choice depends on the shards' dialect.
        services.AddSingleton(new ReplySeal(ReplySecret(settings, storage, shards, defaultDataDirectory)));
        services.AddSingleton<AccountIds>();
        services.AddSingleton<AbuseSignals>();
        services.AddHostedService<SignalFlusher>();
        services.AddAdNetwork(Bind<AdNetwork.AdNetworkOptions>("AdNetwork"), storage, shards, defaultDataDirectory);
        services.AddSingleton<RewardPipeline>();
        services.AddSingleton<AuditLog>();
        services.AddSingleton<RecoveryGuard>();
        services.AddSingleton<AccountRecovery>();
        services.AddSingleton(adminOptions.SignIn);
        services.AddSingleton<SignInThrottle>();
        // A factory, because the parsed password may be null and the container cannot hold a null
        // instance to inject.
        services.AddSingleton(sp => new AdminAuth(admin, sp.GetRequiredService<SignInThrottle>(), adminOptions.SignIn));
        services.AddSingleton(documents);
        services.AddSingleton(ingest);
        services.AddSingleton<EventTokens>();
        // Runs once, when EventLog is first resolved. Stored events are cleaned before the log is
        // returned, so its users get it only after that attempt. A failed cleaning is logged and
        // the log is still served; a failure to open the store or build the log lies outside the
        // try and reaches the resolver.
        services.AddSingleton(sp =>
        {
            Database events = EventDatabase(storage, shards, defaultDataDirectory);
            var log = new EventLog(events, ingest, sp.GetRequiredService<TimeProvider>(), sp.GetRequiredService<ILogger<EventLog>>());
            try
            {
                if (sp.GetRequiredService<EventTokens>().CleanStored(events) is > 0 and long cleaned)
                    sp.GetRequiredService<ILogger<EventLog>>().LogWarning("Replaced account tokens by player ids in {Count} stored events", cleaned);
            }
            catch (Exception e)
            {
                // The events stay as they were; the next start tries again.
                sp.GetRequiredService<ILogger<EventLog>>().LogError("Cleaning tokens out of stored events failed: {Error}", e.GetType().Name + ": " + e.Message);
            }
            return log;
        });
        services.AddSingleton<IngestGate>();
        services.AddSingleton<StorageFailures>();
        services.AddHostedService<Housekeeping>();

        WebApplication app = builder.Build();
        // Routing picks the endpoint by method, so a HEAD becomes a GET before it.
        app.UseHeadAsGet();
        // Called explicitly because WebApplication otherwise puts routing at the head of the
        // pipeline, where it would match a HEAD request before the rewrite above.
        app.UseRouting();
        app.Logger.LogInformation("Storage: {Storage}; admin API {Admin}", shards.Description, admin is null ? "off" : "on");
        app.Logger.LogInformation("Runtime: {Collector}", CollectorDescription());
        app.UseRewardApi(settings.MaxBodyBytes);
        app.MapHealth();
        app.MapRemoteConfig();
        app.MapAnalytics();
        app.MapAttribution();
        app.MapAdminApi();
        app.MapAdNetwork();
        app.MapAccountRecovery();
        app.MapConsole();
        if (settings.EchoEndpoint)
            app.MapEcho();
        return app;
    }

    /// <summary>What the runtime collects with (its settings come from the program's runtimeconfig.json and DOTNET_ variables).</summary>
    internal static string CollectorDescription()
    {
        IReadOnlyDictionary<string, object> gc = GC.GetConfigurationVariables();
        // A missing or zero size means the runtime chooses. The value comes boxed, so it is
        // converted rather than cast; 4194304 gives "regions of 4 MiB".
        string regions = gc.TryGetValue("GCRegionSize", out object? size) && Convert.ToInt64(size, CultureInfo.InvariantCulture) is > 0 and long bytes
            ? $"regions of {bytes / 1024.0 / 1024.0:0.##} MiB"
            : "regions of the runtime's default size";
        return $"{(GCSettings.IsServerGC ? "server" : "workstation")} GC, {regions}";
    }

    /// <summary>
    /// The events' own store: on SQLite a file beside the first shard ("…-events.db"), on PostgreSQL the same
    /// database through connections of their own.
    /// </summary>
    private static Database EventDatabase(StorageOptions storage, Shards shards, string defaultDataDirectory)
    {
        if (shards.Dialect is not SqliteDialect sqlite)
            return shards[0];
        string first = Shards.FirstSqliteFile(storage, defaultDataDirectory);
        // Keeps the directory and extension of the first shard's file: data/main.db gives
        // data/main-events.db.
        return Shards.OpenSqlite(sqlite, Path.Combine(Path.GetDirectoryName(first)!, Path.GetFileNameWithoutExtension(first) + "-events" + Path.GetExtension(first)));
    }

    /// <summary>
    /// On SQLite the secret may come from a key file, so a directory is passed: the configured one
    /// or, when that is blank, the default. On PostgreSQL the directory is null, which leaves only
    /// the setting, and a null result stops the start.
    /// </summary>
    private static string ReplySecret(ServiceSettings settings, StorageOptions storage, Shards shards, string defaultDataDirectory)
    {
        string? directory = shards.Dialect is SqliteDialect
            ? (string.IsNullOrWhiteSpace(storage.DataDirectory) ? defaultDataDirectory : storage.DataDirectory)
            : null;
        return Reward.ReplySeal.SecretFrom(settings.ReplySecret, directory)
            ?? throw new InvalidOperationException("\"Services:ReplySecret\" must be set on PostgreSQL (the same secret on every instance): " +
                "it seals the stored replies that carry tokens.");
    }

    /// <summary>
    /// Starts from a new T, so an absent key keeps the property's initial value and an absent
    /// section yields the defaults.
    /// </summary>
    private static T BindSection<T>(IConfiguration configuration, string section, bool strict) where T : new()
    {
        var value = new T();
        try
        {
            // With strict on, the binder throws for a key that matches no property. It also throws
            // for a value that does not convert, such as text for a number. Both arrive as
            // InvalidOperationException and are rethrown with the section's name.
            configuration.GetSection(section).Bind(value, o => o.ErrorOnUnknownConfiguration = strict);
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidOperationException($"The \"{section}\" settings are not valid: {e.Message}", e);
        }
        return value;
    }
}
