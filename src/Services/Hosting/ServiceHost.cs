using Blokari.Protocol;
using Blokari.Services.Admin;
using Blokari.Services.Analytics;
using Blokari.Services.Policy;
using Blokari.Services.RemoteConfig;
using Blokari.Services.Reward;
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
    public static WebApplication Build(IConfiguration configuration, string defaultDataDirectory, TimeProvider? clock = null)
    {
        var settings = Bind<ServiceSettings>(configuration, "Services");
        var storage = Bind<StorageOptions>(configuration, "Storage");
        ResolvedPolicy policy = PolicyValidator.Validate(Bind<RewardPolicy>(configuration, "Reward"));
        CryptoSettings crypto = CryptoSettings.Read(key => configuration[key]);
        AdminPassword? admin = AdminPassword.Parse(configuration["Admin:PasswordHash"]);
        var documents = new RemoteConfigDocuments(Bind<RemoteConfigOptions>(configuration, "RemoteConfig"));

        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.Sources.Clear();
        builder.Configuration.AddConfiguration(configuration);
        builder.WebHost.UseUrls(settings.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        builder.Logging.ClearProviders();
        builder.Logging.AddConfiguration(configuration.GetSection("Logging"));
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);

        Database database = Database.FromOptions(storage, defaultDataDirectory);
        database.Migrate();

        IServiceCollection services = builder.Services;
        services.AddSingleton(clock ?? TimeProvider.System);
        services.AddSingleton(settings);
        services.AddSingleton(storage);
        services.AddSingleton(policy);
        services.AddSingleton(database);
        services.AddSingleton<WriteQueue>();
        services.AddSingleton(new EnvelopeCodec(crypto));
        services.AddSingleton<OperationTable>();
        services.AddSingleton(new TokenRateLimiter(Bind<RateLimitOptions>(configuration, "RateLimit")));
        services.AddSingleton<RewardPipeline>();
        services.AddSingleton(new AdminAuth(admin));
        services.AddSingleton(documents);
        services.AddHostedService<Housekeeping>();

        WebApplication app = builder.Build();
        app.Logger.LogInformation("Storage: {Storage}; admin API {Admin}", database.Description, admin is null ? "off" : "on");
        app.UseRewardApi(settings.MaxBodyBytes);
        app.MapRemoteConfig();
        app.MapAnalytics();
        app.MapAdminApi();
        if (settings.EchoEndpoint)
            app.MapEcho();
        return app;
    }

    private static T Bind<T>(IConfiguration configuration, string section) where T : new()
    {
        var value = new T();
        try
        {
            configuration.GetSection(section).Bind(value, o => o.ErrorOnUnknownConfiguration = true);
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidOperationException($"The \"{section}\" settings are not valid: {e.Message}", e);
        }
        return value;
    }
}
