using Blokari.Services;
using Microsoft.Extensions.Configuration;

namespace Blokari.Game.Tests.reward;

/// <summary>The real services on 127.0.0.1, started once for a test class, with SQLite in a throw-away directory.</summary>
public class ServicesFixture : IAsyncLifetime
{
    private readonly string _directory = Directory.CreateTempSubdirectory("blokari-client-services-").FullName;

    protected const string AdminPasswordText = "client-tests-operator";

    /// <summary>Settings a derived fixture adds to (or changes in) the services' configuration.</summary>
    protected virtual IEnumerable<KeyValuePair<string, string?>> MoreSettings => [];

    public EmbeddedServices Services { get; private set; } = null!;
    public string BaseUrl => Services.BaseUrl;

    public async Task InitializeAsync()
    {
        var settings = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["RateLimit:RequestsPerSecond"] = "0",
            ["AdNetwork:ImpressionsPerSecond"] = "0",
            ["AdNetwork:CompletionsPerSecond"] = "0",
            ["Logging:LogLevel:Default"] = "Warning",
            ["Admin:PasswordHash"] = Blokari.Services.Admin.AdminPassword.Hash(AdminPasswordText, 1000),
            ["Attribution:Devices:paid-device:Network"] = "unity",
            ["Attribution:Devices:paid-device:Medium"] = "rewarded_video",
        }.Concat(MoreSettings)).Build();
        Services = await EmbeddedServices.StartAsync(_directory, settings);
    }

    /// <summary>An HTTP client signed in as the operator of the admin API.</summary>
    public HttpClient Admin()
    {
        var admin = new HttpClient { BaseAddress = new Uri(BaseUrl) };
        admin.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", AdminPasswordText);
        return admin;
    }

    /// <summary>The events the ingest holds for a sender, newest first (read as the operator).</summary>
    public System.Text.Json.JsonElement[] Events(string distinctId)
    {
        using var admin = Admin();
        return System.Net.Http.Json.HttpClientJsonExtensions.GetFromJsonAsync<System.Text.Json.JsonElement[]>(
            admin, "v1/events?limit=1000&distinctId=" + Uri.EscapeDataString(distinctId)).GetAwaiter().GetResult()!;
    }

    public async Task DisposeAsync()
    {
        await Services.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_directory, recursive: true); }
        catch (IOException) { }
    }
}
