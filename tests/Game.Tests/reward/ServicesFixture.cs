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

    /// <summary>The admin API's answer to a GET, as text.</summary>
    public string AdminGet(string path)
    {
        using var admin = Admin();
        return admin.GetStringAsync(path).GetAwaiter().GetResult();
    }

    /// <summary>A console page's HTML, read after signing in through the sign-in form as an operator would.</summary>
    public string ConsolePage(string path)
    {
        using var handler = new HttpClientHandler { CookieContainer = new System.Net.CookieContainer(), AllowAutoRedirect = false };
        using var http = new HttpClient(handler) { BaseAddress = new Uri(BaseUrl) };
        string form = http.GetStringAsync("console/sign-in").GetAwaiter().GetResult();
        string csrf = System.Text.RegularExpressions.Regex.Match(form, "name=\"csrf\" value=\"([^\"]+)\"").Groups[1].Value;
        using var signIn = http.PostAsync("console/sign-in", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["csrf"] = csrf, ["operator"] = "Tester", ["password"] = AdminPasswordText, ["next"] = "/console",
        })).GetAwaiter().GetResult();
        Assert.Equal(System.Net.HttpStatusCode.Redirect, signIn.StatusCode);
        return http.GetStringAsync(path.TrimStart('/')).GetAwaiter().GetResult();
    }

    /// <summary>Every byte the services keep in their data directory (databases and their logs), as text.</summary>
    public string StoredText() => string.Concat(Directory.EnumerateFiles(_directory, "*", SearchOption.AllDirectories).Select(file =>
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream, System.Text.Encoding.Latin1);
        return reader.ReadToEnd();
    }));

    public async Task DisposeAsync()
    {
        await Services.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_directory, recursive: true); }
        catch (IOException) { }
    }
}
