/*
 * Renders the console's start page: totals, activity charts and the abuse signals. The handler
 * takes the time once and passes it to the Stats and SignalQueries calls, so all parts describe
 * the same moment; the days parameter changes only the Abuse section. Abuse lists its offenders
 * through SubjectTable, where Subject turns a prefixed text such as "device:x" into a link.
 * WarmWhenStarted, to be called before the application starts, makes the costlier Stats calls once
 * ahead of the first view.
 */
using Blokari.Services.Console.Data;
using Blokari.Services.Console.Html;
using Blokari.Services.Signals;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using static Blokari.Services.Console.Html.Markup;

namespace Blokari.Services.Console.Pages;

/// <summary>The economy at a glance: players, credits, payouts, events, and the abuse signals of the last day.</summary>
internal static class OverviewPage
{
    /// <summary>
    /// Shared by the charts and the warm-up, so that the warm-up sums the same days the page will
    /// ask for.
    /// </summary>
    private const int ChartDays = 14;

    public static void Map(RouteGroupBuilder group, ConsoleServices services)
    {
        group.MapGet("/", (HttpContext http, int? days) =>
        {
            // Only the offered windows are accepted; a missing value or one such as 14 falls back
            // to one day.
            int window = days is 7 or 30 ? days.Value : 1;
            long now = services.NowMs;
            Overview o = Stats.Overview(services.Shards, services.Credited, services.Events, now);
            Markup cards = H($"""
                <div class="cards">
                {Card("Players", Layout.Number(o.Players), note: "open accounts; closed ones are left out")}
                {Card("New players today", Layout.Number(o.NewToday), note: "accounts opened since 00:00 UTC, closed ones included")}
                {Card("Credits today", Layout.Number(o.CreditsToday))}{Card("Coins credited today", Layout.Number(o.CoinsToday))}
                {Card("Coins credited, all time", Layout.Number(o.CoinsCredited))}{Card("Coins paid out", Layout.Number(o.CoinsPaid))}
                {Card("Payouts waiting", $"{Layout.Number(o.PayoutsWaiting)} ({Layout.Number(o.CoinsWaiting)} coins)", "/console/payouts")}
                {Card("Events per minute (last 10 min)", o.EventsPerMinute.ToString("N1", System.Globalization.CultureInfo.InvariantCulture))}
                </div>
                """);
            Markup charts = H($"""
                <h2>Activity</h2><div class="charts">
                {BarChart.Render("New players per day (UTC)", Stats.NewPlayersPerDay(services.Shards, now, ChartDays), "players")}
                {BarChart.Render("Coins credited per day (UTC)", Stats.CoinsPerDay(services.Shards, services.Credited, now, ChartDays), "coins")}
                {BarChart.Render("Events per minute, last hour", Stats.EventsPerMinute(services.Events, now, 60), "events")}
                </div>
                """);
            return Layout.Page(http, ConsoleEndpoints.SessionOf(http), "/console", "Overview", H($"{cards}{charts}{Abuse(services, now, window)}"));
        });
    }

    /// <summary>
    /// Once the services run, sums the ledger's settled past for the overview in the background, so that the first
    /// view after a start reads only today's entries like every later one.
    /// </summary>
    public static void WarmWhenStarted(WebApplication app, ConsoleServices services)
    {
        // The category is given by name because a static class can't be a type argument of
        // CreateLogger.
        ILogger log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(OverviewPage).FullName!);
        // The callbacks of ApplicationStarted run one after another, so the sums go to a pool
        // thread to keep them from holding up the start. Nobody awaits the task, which is why the
        // work catches its own exceptions.
        app.Lifetime.ApplicationStarted.Register(() => _ = Task.Run(() =>
        {
            try
            {
                long now = services.NowMs;
                // The results are thrown away: the calls are made for the sums of past days that
                // they leave behind for later views.
                Stats.Overview(services.Shards, services.Credited, services.Events, now);
                Stats.CoinsPerDay(services.Shards, services.Credited, now, ChartDays);
            }
            catch (Exception e)
            {
                // A failure costs only the head start, since the page makes the same calls itself
                // when it is viewed. It is therefore logged as a warning and does not stop the
                // application.
                log.LogWarning("The overview's sums of the settled ledger were not made ahead: {Error}", e.Message);
            }
        }));
    }

    private static Markup Card(string label, string value, string? link = null, string? note = null)
    {
        // Only the label becomes a link, and only for a card that has a page of its own to lead
        // to.
        Markup title = link is null ? H($"{label}") : H($"""<a href="{link}">{label}</a>""");
        Markup explained = note is null ? Empty : H($"""<div class="note">{note}</div>""");
        return H($"""<div class="card"><div class="label">{title}</div><div class="value">{value}</div>{explained}</div>""");
    }

    /// <summary>Who was refused most, and which devices and addresses opened several accounts, in the last day, week or month.</summary>
    private static Markup Abuse(ConsoleServices services, long now, int days)
    {
        // The window rolls back from now in steps of 24 hours and does not start at midnight. One
        // day is charted as 24 hourly buckets, while 7 or 30 days get one bucket per day.
        long since = now - days * Stats.Day;
        (long bucket, int count, string per) = days == 1 ? (3_600_000L, 24, "hour") : (Stats.Day, days, "day");
        // The link's #abuse anchor brings the reader back to this section after the page reloads;
        // the window in use is marked as current.
        Markup windows = Join(new[] { (1, "24 hours"), (7, "7 days"), (30, "30 days") }, w => w.Item1 == days
            ? H($"""<a href="/console?days={w.Item1}#abuse" aria-current="true"><strong>{w.Item2}</strong></a> """)
            : H($"""<a href="/console?days={w.Item1}#abuse">{w.Item2}</a> """));
        // Repeated returns bare values, so the "device:" and "addr:" prefixes are put on here to
        // give Subject the form it splits. Without them it would print the values as plain text
        // without a link.
        return H($"""
            <h2 id="abuse">Abuse signals, last {(days == 1 ? "24 hours" : days + " days")}</h2>
            <p>Show the last: {windows}</p>
            <div class="charts">
            {BarChart.Render($"Refused ad receipts per {per}", SignalQueries.Over(services.Shards, SignalKind.AdRefused, now, bucket, count), "refusals")}
            {BarChart.Render($"Rate-limit refusals per {per}", SignalQueries.Over(services.Shards, SignalKind.RateLimited, now, bucket, count), "refusals")}
            </div>
            <div class="charts">
            {SubjectTable("Most refused ad receipts", SignalQueries.Top(services.Shards, SignalKind.AdRefused, since, 10), "Refusals")}
            {SubjectTable("Most rate-limit refusals", SignalQueries.Top(services.Shards, SignalKind.RateLimited, since, 10), "Refusals")}
            {SubjectTable("Devices with several new accounts", SignalQueries.Repeated(services.Shards, "device", since, 10).Select(d => ("device:" + d.Value, d.Accounts)).ToList(), "Accounts")}
            {SubjectTable("Addresses with several new accounts", SignalQueries.Repeated(services.Shards, "address", since, 10).Select(d => ("addr:" + d.Value, d.Accounts)).ToList(), "Accounts")}
            </div>
            """);
    }

    /// <summary>
    /// Expects subjects in the form "kind:value" and keeps the order of the rows, so ranking and
    /// limit are up to the caller. An empty list still gives a table, with one row saying "none".
    /// </summary>
    internal static Markup SubjectTable(string title, List<(string Subject, long Count)> rows, string unit)
    {
        Markup body = rows.Count == 0
            ? H($"""<tr><td colspan="2" class="muted">none</td></tr>""")
            : Join(rows, r => H($"""<tr><td>{Subject(r.Subject)}</td><td class="num">{Layout.Number(r.Count)}</td></tr>"""));
        return H($"""<figure><figcaption>{title}</figcaption><table><thead><tr><th>Who</th><th class="num">{unit}</th></tr></thead><tbody>{body}</tbody></table></figure>""");
    }

    /// <summary>A signal's subject: an account links to its page, a device or an address to the players search.</summary>
    private static Markup Subject(string subject)
    {
        // Splits at the first colon only, since a value may contain colons itself, as IPv6
        // addresses do: "device:a:b" gives the kind "device" and the value "a:b".
        int colon = subject.IndexOf(':', StringComparison.Ordinal);
        string kind = colon < 0 ? "" : subject[..colon];
        string value = colon < 0 ? subject : subject[(colon + 1)..];
        // A subject without a colon has an empty kind and, like one of an unknown kind, is shown
        // whole, prefix included. A new kind of signal thus still appears, only without a link.
        return kind switch
        {
            "account" => H($"""<a href="/console/players/{value}">player #{value}</a>"""),
            "device" => H($"""device <a href="/console/players{Layout.Query(("q", value))}">{value}</a>"""),
            "addr" => H($"""address <a href="/console/players{Layout.Query(("address", value))}">{value}</a>"""),
            _ => H($"{subject}"),
        };
    }
}
