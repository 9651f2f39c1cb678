using System.Globalization;
using Blokari.Services.Console.Sessions;
using Microsoft.AspNetCore.Http;
using static Blokari.Services.Console.Html.Markup;

namespace Blokari.Services.Console.Html;

/// <summary>The page shell every console page shares, and the small formatting helpers of the pages.</summary>
public static class Layout
{
    private static readonly (string Path, string Label)[] Sections =
    [
        ("/console", "Overview"),
        ("/console/players", "Players"),
        ("/console/payouts", "Payouts"),
        ("/console/config", "Remote config"),
        ("/console/events", "Events"),
        ("/console/ledger", "Ledger check"),
        ("/console/audit", "Audit log"),
    ];

    /// <summary>Set when a page showed the session's flash, so that it is forgotten after the page.</summary>
    public const string FlashShownItem = "console.flash.shown";

    /// <summary>A full page for a signed-in operator; <paramref name="section"/> is the path of its menu entry.</summary>
    public static IResult Page(HttpContext http, ConsoleSession session, string section, string title, Markup body, int status = StatusCodes.Status200OK)
    {
        Markup nav = Join(Sections, s => H($"""<a href="{s.Path}"{Current(s.Path == section)}>{s.Label}</a>"""));
        if (session.Flash is not null)
            http.Items[FlashShownItem] = session.Flash;
        Markup flash = Flash(session.Flash?.Ok, "ok");
        Markup error = Flash(session.Flash?.Error, "error");
        return Document(title, H($"""
            <header class="top"><span class="brand">Blokari console</span><span>Signed in as {session.Operator}</span>
            <form method="post" action="/console/sign-out">{CsrfField(session)}<button type="submit">Sign out</button></form></header>
            <nav class="main" aria-label="Sections">{nav}</nav>
            <main><h1>{title}</h1>{flash}{error}{body}</main>
            """), status);
    }

    /// <summary>A page with no menu (the sign-in page).</summary>
    public static IResult Document(string title, Markup body, int status = StatusCodes.Status200OK) => new HtmlResult(H($"""
        <!DOCTYPE html>
        <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
        <title>{title} · Blokari console</title><link rel="icon" href="/console/assets/favicon.svg" type="image/svg+xml">
        <link rel="stylesheet" href="/console/assets/console.css"></head>
        <body>{body}<script src="/console/assets/console.js"></script></body></html>
        """), status);

    /// <summary>The hidden anti-forgery field every form of a session carries.</summary>
    public static Markup CsrfField(ConsoleSession session) => H($"""<input type="hidden" name="csrf" value="{session.Csrf}">""");

    public static Markup Flash(string? text, string kind)
        => string.IsNullOrEmpty(text) ? Empty : H($"""<p class="flash {kind}" role="{(kind == "error" ? "alert" : "status")}">{Texts.Cut(text, 300)}</p>""");

    private static Markup Current(bool current) => current ? Trusted(" aria-current=\"page\"") : Empty;

    public static string Time(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC";

    public static string Time(long? ms) => ms is long v ? Time(v) : "—";

    public static string Number(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>An amount of money with two decimals and grouping, followed by its currency (e.g. "1,234.50 USD").</summary>
    public static string Money(double value, string currency) => value.ToString("N2", CultureInfo.InvariantCulture) + " " + currency;

    /// <summary>A payout state as a word with its mark (the mark and the colour come from the style sheet).</summary>
    public static Markup Status(string status) => H($"""<span class="status {status}">{status}</span>""");

    /// <summary>A console page to go back to, never another site: <paramref name="path"/> when it is one, else <paramref name="fallback"/>.</summary>
    public static string ConsolePath(string? path, string fallback)
        => path is not null && IsPrintableAscii(path) && path.StartsWith("/console", StringComparison.Ordinal) && !path.Contains('\\', StringComparison.Ordinal)
            && !path.Contains("//", StringComparison.Ordinal) ? path : fallback;

    /// <summary>Text that may stand in a Location header as it is: printable ASCII, no spaces or line breaks.</summary>
    public static bool IsPrintableAscii(string text) => text.All(c => c is > ' ' and < '\u007f');

    /// <summary>Query text for a link: each value escaped, empty ones left out.</summary>
    public static string Query(params (string Key, string? Value)[] parts)
    {
        string[] kept = parts.Where(p => !string.IsNullOrEmpty(p.Value)).Select(p => p.Key + "=" + Uri.EscapeDataString(p.Value!)).ToArray();
        return kept.Length == 0 ? "" : "?" + string.Join("&", kept);
    }

    private sealed class HtmlResult(Markup page, int status) : IResult
    {
        public Task ExecuteAsync(HttpContext http)
        {
            http.Response.StatusCode = status;
            http.Response.ContentType = "text/html; charset=utf-8";
            return http.Response.WriteAsync(page.ToString());
        }
    }
}
