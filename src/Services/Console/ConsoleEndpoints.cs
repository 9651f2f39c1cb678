/*
 * Mounts the operator console on the web application and decides who gets through to it. A request
 * first meets the network check, which also covers the admin, metrics and event-reading paths,
 * then the filters of one of two route groups under /console: an open one for sign-in and assets,
 * and one that demands a session. For the second group the filter finds the session by cookie,
 * checks the anti-forgery token on a POST and leaves the session in the request's items, where
 * page handlers fetch it. Configuration is bound, checked and parsed once while mapping, so a bad
 * value stops the start.
 */
using System.Net;
using System.Reflection;
using Blokari.Services.Admin;
using Blokari.Services.Analytics;
using Blokari.Services.Console.Html;
using Blokari.Services.Console.Pages;
using Blokari.Services.Console.Sessions;
using Blokari.Services.Hosting;
using Blokari.Services.RemoteConfig;
using Blokari.Services.Signals;
using Blokari.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Blokari.Services.Console;

/// <summary>
/// The operator console under /console: server-rendered pages behind a session cookie, with an anti-forgery
/// token on every form. The console and the admin API answer only callers in <see cref="ConsoleOptions.AllowedNetworks"/>.
/// </summary>
public static class ConsoleEndpoints
{
    public const string CookieName = "blokari_console";
    internal const string SignInCookieName = "blokari_console_signin";
    /// <summary>
    /// Key in HttpContext.Items under which the page filter leaves the session for SessionOf.
    /// </summary>
    private const string SessionItem = "console.session";
    /// <summary>
    /// 1 &lt;&lt; 20 is 1,048,576 bytes; ReadFormAsync sets it as the body limit before reading.
    /// </summary>
    private const long MaxFormBytes = 1 << 20;

    public static void MapConsole(this WebApplication app)
    {
        var options = new ConsoleOptions();
        // A misspelled setting throws here instead of silently leaving its default in force.
        app.Configuration.GetSection("Console").Bind(options, o => o.ErrorOnUnknownConfiguration = true);
        options.Check();
        IPNetwork[] networks = options.Networks();
        IServiceProvider sp = app.Services;
        var services = new ConsoleServices
        {
            Shards = sp.GetRequiredService<Shards>(),
            Writes = sp.GetRequiredService<WriteQueue>(),
            Clock = sp.GetRequiredService<TimeProvider>(),
            Sessions = new SessionStore(sp.GetRequiredService<Shards>(), sp.GetRequiredService<WriteQueue>(), sp.GetRequiredService<TimeProvider>(), options),
            SignIn = sp.GetRequiredService<AdminAuth>(),
            Audit = sp.GetRequiredService<AuditLog>(),
            Documents = sp.GetRequiredService<RemoteConfigDocuments>(),
            Signals = sp.GetRequiredService<AbuseSignals>(),
            Events = sp.GetRequiredService<EventLog>(),
            Options = options,
        };

        // Runs ahead of the endpoints, so one check covers the admin and metrics paths too,
        // although they are not mapped here. A refused caller gets a bare 404 and next is not
        // called, so no handler runs.
        app.Use(async (http, next) =>
        {
            if (IsOperatorPath(http.Request) && !Allowed(http.Connection.RemoteIpAddress, networks))
            {
                http.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }
            await next(http).ConfigureAwait(false);
        });

        StorageFailures failures = sp.GetRequiredService<StorageFailures>();
        // Both groups add this before their other filters, which makes it the outermost: a failure
        // in the session lookup passes through it as well as one in a page. The storage flag picks
        // between the 503 and the 500 page.
        EndpointFilterDelegate Guarded(EndpointFilterDelegate next) => failures.Guard(next, "console", (_, storage) => Layout.Document(
            storage ? "Database out of reach" : "Request failed",
            storage
                ? Markup.H($"""<main class="signin"><p class="flash error" role="alert">The database cannot be reached right now, so this page cannot be shown. Try again in a moment; the payout queue and the audit log show what was done.</p></main>""")
                : Markup.H($"""<main class="signin"><p class="flash error" role="alert">This request failed; the services' log says why. The payout queue and the audit log show what was done.</p></main>"""),
            storage ? StatusCodes.Status503ServiceUnavailable : StatusCodes.Status500InternalServerError));

        // No session is asked for here, because a signed-out operator needs the sign-in page and
        // its style sheet.
        RouteGroupBuilder open = app.MapGroup("/console").AddEndpointFilterFactory((_, next) => Guarded(next));
        open.AddEndpointFilter(async (ctx, next) =>
        {
            SecurityHeaders(ctx.HttpContext.Response);
            return await next(ctx).ConfigureAwait(false);
        });
        // Read once at mapping and served from memory; a missing asset throws now, not on the
        // first request.
        string css = Asset("console.css"), script = Asset("console.js"), icon = Asset("favicon.svg");
        open.MapGet("/assets/favicon.svg", () => Results.Text(icon, "image/svg+xml"));
        open.MapGet("/assets/console.css", () => Results.Text(css, "text/css; charset=utf-8"));
        open.MapGet("/assets/console.js", () => Results.Text(script, "text/javascript; charset=utf-8"));
        SignInPage.Map(open, services);

        RouteGroupBuilder pages = app.MapGroup("/console").AddEndpointFilterFactory((_, next) => Guarded(next));
        // The order matters: headers come first so refusals carry them too, then session, then
        // token, and only then the page handler.
        pages.AddEndpointFilter(async (ctx, next) =>
        {
            HttpContext http = ctx.HttpContext;
            SecurityHeaders(http.Response);
            ConsoleSession? session = await services.Sessions.FindAsync(http.Request.Cookies[CookieName]).ConfigureAwait(false);
            // A GET can be repeated, so its path and query travel along as "next". A POST cannot
            // be replayed through a redirect and gets a 401 page saying that nothing was changed.
            if (session is null)
                return HttpMethods.IsGet(http.Request.Method)
                    ? Results.Redirect("/console/sign-in" + Layout.Query(("next", http.Request.Path + http.Request.QueryString)))
                    : Layout.Document("Signed out", Markup.H($"""<main class="signin"><p class="flash error">Your session has ended. <a href="/console/sign-in">Sign in again</a>; nothing was changed.</p></main>"""), StatusCodes.Status401Unauthorized);
            if (HttpMethods.IsPost(http.Request.Method))
            {
                // A null form, meaning too large, malformed or not a form at all, is refused just
                // like a wrong token, before any handler runs.
                IFormCollection? form = await ReadFormAsync(http).ConfigureAwait(false);
                if (form is null || !SessionStore.SameSecret(form["csrf"], session.Csrf))
                {
                    http.RequestServices.GetRequiredService<ILogger<ConsoleServices>>()
                        .LogWarning("Console form refused: no valid anti-forgery token ({Path} from {Address})", http.Request.Path, http.Connection.RemoteIpAddress);
                    return Layout.Document("Form refused", Markup.H($"""<main class="signin"><p class="flash error">This form was not sent by this console session, so nothing was changed. <a href="/console">Back to the console</a></p></main>"""), StatusCodes.Status400BadRequest);
                }
            }
            // Has to be set before next, since SessionOf does not check for a missing entry.
            http.Items[SessionItem] = session;
            object? result = await next(ctx).ConfigureAwait(false);
            // The message is cleared only once a page has marked it as shown. A HEAD request keeps
            // it, because its caller never sees the body.
            if (http.Items[Layout.FlashShownItem] is Flash shown && !HeadRequests.CameAsHead(http))
                await services.Sessions.ClearFlashAsync(session, shown).ConfigureAwait(false);
            return result;
        });
        pages.MapPost("/sign-out", async (HttpContext http) =>
        {
            ConsoleSession session = SessionOf(http);
            // Ended before it is recorded, so a failure here leaves no audit entry for a sign-out
            // that did not happen.
            await services.Sessions.EndAsync(session).ConfigureAwait(false);
            await services.Audit.RecordAsync(session.Who, AddressOf(http), "sign-out", "session " + session.Tag, "").ConfigureAwait(false);
            // Browsers drop a cookie only when the path matches the one it was set with.
            http.Response.Cookies.Delete(CookieName, new CookieOptions { Path = "/console" });
            return Results.Redirect("/console/sign-in");
        });
        OverviewPage.Map(pages, services);
        OverviewPage.WarmWhenStarted(app, services);
        PayoutsPage.Map(pages, services);
        PlayersPage.Map(pages, services);
        AccountBindingPanel.Map(pages, services);
        ConfigPage.Map(pages, services);
        EventsPage.Map(pages, services);
        LedgerPage.Map(pages, services);
        AuditPage.Map(pages, services);
        // Literal routes win over this catch-all whatever the mapping order. It sits behind the
        // session filter, so a signed-out GET of an unknown page leads to sign-in, not to this
        // 404.
        pages.MapGet("/{**path}", (HttpContext http) => Layout.Page(http, SessionOf(http), "", "Page not found",
            Markup.H($"""<p class="flash error" role="alert">The console has no page {http.Request.Path}.</p><p><a href="/console">Back to the overview</a></p>"""),
            StatusCodes.Status404NotFound));
    }

    /// <summary>The signed-in session of a page request (the page filter put it there).</summary>
    public static ConsoleSession SessionOf(HttpContext http) => (ConsoleSession)http.Items[SessionItem]!;

    /// <summary>Goes to <paramref name="url"/>, whose page then shows what the form did (kept in the session, not in the URL).</summary>
    public static async Task<IResult> RedirectWithFlashAsync(HttpContext http, SessionStore sessions, string url, string? ok, string? error)
    {
        // With neither text given the session is left untouched. The write is awaited before
        // redirecting, so the next page finds the message.
        if (!string.IsNullOrEmpty(ok) || !string.IsNullOrEmpty(error))
            await sessions.SetFlashAsync(SessionOf(http), new Flash(ok ?? "", error ?? "")).ConfigureAwait(false);
        return Results.Redirect(url);
    }

    public static string AddressOf(HttpContext http) => Normal(http.Connection.RemoteIpAddress)?.ToString() ?? "unknown";

    /// <summary>The request's form, read once (the filter checks its token, the page reads its fields); null when too large or no form.</summary>
    public static async Task<IFormCollection?> ReadFormAsync(HttpContext http)
    {
        // Checked first because reading a body of another content type as a form throws.
        if (!http.Request.HasFormContentType)
            return null;
        // The limit can only be changed before reading of the body begins; when it is read-only or
        // absent, the server's own limit stays.
        if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = MaxFormBytes;
        try
        {
            // ASP.NET Core keeps the parsed form on the request, so the page's later call gets the
            // same fields without reading the body again.
            return await http.Request.ReadFormAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// Case is ignored because routing ignores it too: /Console reaches the same pages. Whole
    /// segments are compared, so /consoles does not match. POST /v1/events stays open for sending
    /// events, while a GET there is restricted.
    /// </summary>
    private static bool IsOperatorPath(HttpRequest request)
    {
        PathString path = request.Path;
        return path.StartsWithSegments("/console", StringComparison.OrdinalIgnoreCase)
            || path.StartsWithSegments("/admin", StringComparison.OrdinalIgnoreCase)
            || path.StartsWithSegments("/metrics", StringComparison.OrdinalIgnoreCase)
            || (path.StartsWithSegments("/v1/events", StringComparison.OrdinalIgnoreCase) && !HttpMethods.IsPost(request.Method));
    }

    /// <summary>
    /// An unknown address is refused, and so is everyone when the network list is empty.
    /// </summary>
    private static bool Allowed(IPAddress? caller, IPNetwork[] networks)
    {
        IPAddress? address = Normal(caller);
        return address is not null && networks.Any(n => n.Contains(address));
    }

    private static IPAddress? Normal(IPAddress? address) => address is { IsIPv4MappedToIPv6: true } ? address.MapToIPv4() : address;

    private static void SecurityHeaders(HttpResponse response)
    {
        // Inline scripts and styles are blocked by this policy, so page behaviour belongs in
        // console.js and styling in console.css.
        response.Headers.ContentSecurityPolicy =
            "default-src 'none'; style-src 'self'; script-src 'self'; img-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        response.Headers.XContentTypeOptions = "nosniff";
        response.Headers["Referrer-Policy"] = "no-referrer";
        response.Headers.CacheControl = "no-store";
    }

    /// <summary>
    /// Resource names carry the namespace as prefix: console.css is looked up as
    /// Blokari.Services.Console.console.css.
    /// </summary>
    private static string Asset(string name)
    {
        using Stream stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Blokari.Services.Console." + name)
            ?? throw new InvalidOperationException($"The console asset {name} is missing from the build.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
