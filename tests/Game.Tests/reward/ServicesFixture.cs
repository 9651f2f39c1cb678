using Blokari.Services;
using Microsoft.Extensions.Configuration;

namespace Blokari.Game.Tests.reward;

/// <summary>The real services on 127.0.0.1, started once for a test class, with SQLite in a throw-away directory.</summary>
public sealed class ServicesFixture : IAsyncLifetime
{
    private readonly string _directory = Directory.CreateTempSubdirectory("blokari-client-services-").FullName;

    public EmbeddedServices Services { get; private set; } = null!;
    public string BaseUrl => Services.BaseUrl;

    public async Task InitializeAsync()
    {
        var settings = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["RateLimit:RequestsPerSecond"] = "0",
            ["Logging:LogLevel:Default"] = "Warning",
            ["Attribution:Devices:paid-device:Network"] = "unity",
            ["Attribution:Devices:paid-device:Medium"] = "rewarded_video",
        }).Build();
        Services = await EmbeddedServices.StartAsync(_directory, settings);
    }

    public async Task DisposeAsync()
    {
        await Services.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_directory, recursive: true); }
        catch (IOException) { }
    }
}
