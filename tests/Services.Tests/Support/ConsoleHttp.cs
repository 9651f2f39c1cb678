using System.Net;
using System.Text.RegularExpressions;

namespace Blokari.Services.Tests.Support;

/// <summary>The console over plain HTTP, as a browser without script sends its forms (cookies kept, redirects not followed).</summary>
public sealed partial class ConsoleHttp : IDisposable
{
    [GeneratedRegex("name=\"csrf\" value=\"([^\"]+)\"")]
    private static partial Regex Csrf();

    private readonly HttpClientHandler _handler = new() { CookieContainer = new CookieContainer(), AllowAutoRedirect = false };

    public ConsoleHttp(string baseUrl) => Http = new HttpClient(_handler) { BaseAddress = new Uri(baseUrl) };

    public HttpClient Http { get; }

    /// <summary>Sends the sign-in form with <paramref name="next"/> and answers the reply.</summary>
    public async Task<HttpResponseMessage> SignInAsync(string next = "/console", string name = "Erin")
    {
        string csrf = Csrf().Match(await Http.GetStringAsync("console/sign-in")).Groups[1].Value;
        return await Http.PostAsync("console/sign-in", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["csrf"] = csrf, ["operator"] = name, ["password"] = ServicesFixture.AdminPasswordText, ["next"] = next,
        }));
    }

    public void Dispose()
    {
        Http.Dispose();
        _handler.Dispose();
    }
}
