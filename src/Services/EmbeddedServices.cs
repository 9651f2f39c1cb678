using Blokari.Services.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Blokari.Services;

/// <summary>
/// The services inside another process: on 127.0.0.1 with a free port and SQLite in a given directory. The game
/// starts them when no backend address is configured; tests start one per fixture.
/// </summary>
public sealed class EmbeddedServices : IAsyncDisposable
{
    private readonly WebApplication _app;

    private EmbeddedServices(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>The base URL, ending in "/": the reward exchange is under BaseUrl + "api/app/fc/".</summary>
    public string BaseUrl { get; }

    /// <summary>The running application's services (database, write queue …), for tools and tests.</summary>
    public IServiceProvider Services => _app.Services;

    /// <param name="dataDirectory">Where the SQLite database lives; created when missing.</param>
    /// <param name="configuration">The host's settings, laid over the services' built-in defaults (cipher pair, policy …).</param>
    /// <exception cref="InvalidOperationException">A setting is not valid; the message names it.</exception>
    public static Task<EmbeddedServices> StartAsync(string dataDirectory, IConfiguration? configuration = null, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        return StartAsync(ServiceConfiguration.Embedded(Path.GetFullPath(dataDirectory), configuration), dataDirectory, cancellationToken,
            strict: configuration is null);
    }

    /// <summary>Starts on exactly <paramref name="configuration"/> (the load tool runs Postgres instances this way); the URL is forced to 127.0.0.1 and a free port.</summary>
    internal static async Task<EmbeddedServices> StartAsync(IConfiguration configuration, string dataDirectory,
        CancellationToken cancellationToken = default, TimeProvider? clock = null, bool strict = true)
    {
        IConfiguration pinned = new ConfigurationBuilder()
            .AddConfiguration(configuration)
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Services:Urls"] = "http://127.0.0.1:0" })
            .Build();
        WebApplication app = ServiceHost.Build(pinned, dataDirectory, clock, strict);
        await app.StartAsync(cancellationToken).ConfigureAwait(false);
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new EmbeddedServices(app, address.TrimEnd('/') + "/");
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.Services.GetRequiredService<Storage.WriteQueue>().DisposeAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
