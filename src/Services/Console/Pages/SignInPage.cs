/*
 * Serves the console's sign-in form and turns a correct password into a session cookie. A GET
 * either sends a signed-in operator onward or renders the form, which also sets the token cookie
 * that the next POST is compared with. The POST checks run from cheap to costly: return address,
 * token, name, then password. Each failure renders the form again through the same helper, with a
 * fresh token and its own status code. Success opens the session, swaps the cookies, writes the
 * audit entry and redirects.
 */
using Blokari.Services.Admin;
using Blokari.Services.Console.Html;
using Blokari.Services.Console.Sessions;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.Builder;
using static Blokari.Services.Console.Html.Markup;

namespace Blokari.Services.Console.Pages;

/// <summary>
/// Sign-in with the admin password and the operator's name (the audit log's "who"). Before a session exists the
/// form's anti-forgery token is a random value that must match a cookie of the same value.
/// </summary>
internal static class SignInPage
{
    private const int MaxName = 40;

    /// <summary>
    /// The group has to be mounted at /console, because the form posts to /console/sign-in and both
    /// cookies are limited to that path.
    /// </summary>
    public static void Map(RouteGroupBuilder group, ConsoleServices services)
    {
        group.MapGet("/sign-in", async (HttpContext http, string? next) =>
        {
            // FindAsync also counts as a request of the session, so opening this page with a live
            // cookie restarts its idle time.
            if (await services.Sessions.FindAsync(http.Request.Cookies[ConsoleEndpoints.CookieName]).ConfigureAwait(false) is not null)
                return Results.Redirect(SafeNext(next));
            return Form(http, next, null, "");
        });

        group.MapPost("/sign-in", async (HttpContext http) =>
        {
            IFormCollection? form = await ConsoleEndpoints.ReadFormAsync(http).ConfigureAwait(false);
            string? next = form?["next"];
            // A return address that no Location header could carry is refused before anything is written.
            if (next is not null && !Layout.IsPrintableAscii(next))
                return Form(http, null, "The sign-in link was not valid; sign in again.", "", StatusCodes.Status400BadRequest);
            // A null form is tested first because the lines below index into it; a missing csrf
            // field arrives as null, which SameSecret refuses without comparing.
            if (form is null || !SessionStore.SameSecret(form["csrf"], http.Request.Cookies[ConsoleEndpoints.SignInCookieName] ?? "\0"))
                return Form(http, next, "The sign-in form had expired; please try again.", "", StatusCodes.Status400BadRequest);
            // Trimmed before measuring, so a name of spaces only has length 0 and is refused,
            // before any password is tried.
            string name = (form["operator"].ToString() ?? "").Trim();
            if (name.Length is 0 or > MaxName)
                return Form(http, next, $"Give your name (1 to {MaxName} characters): the audit log records who did what.", name, StatusCodes.Status400BadRequest);
            string address = ConsoleEndpoints.AddressOf(http);
            SignInOutcome outcome = await services.SignIn.SignInAsync(http.Connection.RemoteIpAddress, form["password"].ToString(), "console", http.RequestAborted)
                .ConfigureAwait(false);
            // Only the listed refusals return; any other result leaves the switch and opens a
            // session, so a new kind of refusal needs its own case here.
            switch (outcome.Result)
            {
                case SignInResult.Off:
                    return Form(http, next, "The console is off: no admin password is configured (\"Admin:PasswordHash\").", name, StatusCodes.Status403Forbidden);
                case SignInResult.Throttled:
                    http.Response.Headers.RetryAfter = AdminAuth.RetryAfterSeconds(outcome.RetryAfter);
                    return Form(http, next, $"Too many wrong passwords from this address: try again in {AdminAuth.RetryAfterSeconds(outcome.RetryAfter)} s.", name,
                        StatusCodes.Status429TooManyRequests);
                case SignInResult.Rejected:
                    // No session exists yet, so the bare typed name is recorded; a success records
                    // session.Who, such as "Ann (session 1a2b3c4d)".
                    await services.Audit.RecordAsync(name, address, "sign-in refused", "wrong password", "").ConfigureAwait(false);
                    return Form(http, next, "Wrong password.", name, StatusCodes.Status401Unauthorized);
            }
            (string cookie, ConsoleSession session) = await services.Sessions.OpenAsync(name, address).ConfigureAwait(false);
            http.Response.Cookies.Append(ConsoleEndpoints.CookieName, cookie, CookieOptions(http));
            // A browser drops a cookie only when the path matches the one it was set with, hence
            // the same /console as in CookieOptions.
            http.Response.Cookies.Delete(ConsoleEndpoints.SignInCookieName, new CookieOptions { Path = "/console" });
            await services.Audit.RecordAsync(session.Who, address, "sign-in", "session " + session.Tag, "").ConfigureAwait(false);
            return Results.Redirect(SafeNext(next));
        });
    }

    /// <summary>
    /// No expiry is set, so the browser keeps these cookies only for its own session. Secure
    /// follows the request's scheme, since over plain HTTP a browser would not send a Secure cookie
    /// back.
    /// </summary>
    public static CookieOptions CookieOptions(HttpContext http) => new()
    {
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        Secure = http.Request.IsHttps,
        Path = "/console",
        IsEssential = true,
    };

    /// <summary>
    /// Every rendering replaces the token cookie, so with the form open in two tabs only the one
    /// loaded last can be submitted. The typed name is filled in again, the password is not.
    /// </summary>
    private static IResult Form(HttpContext http, string? next, string? error, string name, int status = StatusCodes.Status200OK)
    {
        string token = SessionStore.NewSecret();
        http.Response.Cookies.Append(ConsoleEndpoints.SignInCookieName, token, CookieOptions(http));
        return Layout.Document("Sign in", H($"""
            <main class="signin"><h1>Blokari console</h1>{Layout.Flash(error, "error")}
            <form method="post" action="/console/sign-in">
            <input type="hidden" name="csrf" value="{token}"><input type="hidden" name="next" value="{SafeNext(next)}">
            <label>Your name<input name="operator" autocomplete="username" required maxlength="{MaxName}" value="{name}"{Autofocus(name.Length == 0)}></label>
            <label>Admin password<input name="password" type="password" autocomplete="current-password" required{Autofocus(name.Length > 0)}></label>
            <button type="submit">Sign in</button>
            </form></main>
            """), status);
    }

    // The first field still to fill in takes the keyboard.
    private static Markup Autofocus(bool focus) => focus ? Trusted(" autofocus") : Empty;

    /// <summary>Where to go after signing in: a console page, never another site.</summary>
    private static string SafeNext(string? next)
        => next is not null && !next.StartsWith("/console/sign-", StringComparison.Ordinal) ? Layout.ConsolePath(next, "/console") : "/console";
}
