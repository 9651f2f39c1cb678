/*
 * Lets an operator browse the analytics events and see how many arrived per name and period. The
 * GET handler turns the filters into a time range in milliseconds, then hands the same name,
 * device and range to EventQueries.Browse for one page of rows and to Counts for the chart and
 * table. A range that is empty or reversed runs neither query and shows only the error. Table
 * passes each device id through Distinct, which keeps ids shaped like account tokens off the page.
 */
using System.Globalization;
using Blokari.Services.Console.Data;
using Blokari.Services.Console.Html;
using Blokari.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using static Blokari.Services.Console.Html.Markup;

namespace Blokari.Services.Console.Pages;

/// <summary>The analytics events: filtered by name, time and device (distinct id), and counted per name over time.</summary>
internal static class EventsPage
{
    private const int PageSize = 50;
    /// <summary>
    /// Limits only the rows of the counts table; the chart above it still adds up all names.
    /// </summary>
    private const int TopNames = 12;

    public static void Map(RouteGroupBuilder group, ConsoleServices services)
    {
        group.MapGet("/events", (HttpContext http, string? name, string? device, string? from, string? to, long? before) =>
        {
            long now = services.NowMs;
            // An empty or unreadable time falls back to a minute past now. The form shows times
            // cut to the minute, so this margin keeps the shown end after now when the form is
            // submitted again.
            long toMs = ParseTime(to) ?? now + Stats.Minute;
            // The default start counts back from the chosen end and not from now: an end at noon
            // on some day gives noon the day before.
            long fromMs = ParseTime(from) ?? toMs - Stats.Day;
            string problem = fromMs >= toMs ? "“From” must be before “to”." : "";
            name = (name ?? "").Trim();
            device = (device ?? "").Trim();
            // Asks for 51 rows to show 50; the extra row only proves that an older page exists and
            // is dropped below. Without a "before" the largest long stands for no limit on the id.
            List<EventRow> rows = problem.Length > 0 ? [] : EventQueries.Browse(services.Events, name, device, fromMs, toMs, before ?? long.MaxValue, PageSize + 1);
            bool more = rows.Count > PageSize;
            rows = rows.Take(PageSize).ToList();
            // Carries the times as they were typed, so fields left empty are worked out anew on
            // each page.
            string query = Layout.Query(("name", name), ("device", device), ("from", from), ("to", to));
            // The next page starts below the id of the last row shown. Without filters the query
            // text is empty, and the link has to open it with "?" itself. A true "more" guarantees
            // that rows[^1] exists.
            Markup next = more ? H($"""<a href="/console/events{query}{(query.Length == 0 ? "?" : "&")}before={rows[^1].Id}">Older events →</a>""") : Empty;
            Markup body = H($"""
                <form class="filters" method="get" action="/console/events">
                <label>Event name<input name="name" value="{name}" size="18"></label>
                <label>Device (distinct id)<input name="device" value="{device}" size="24"></label>
                <label>From (UTC)<input name="from" value="{Input(fromMs)}" {TimeField}></label>
                <label>To (UTC)<input name="to" value="{Input(toMs)}" {TimeField}></label>
                <button type="submit" class="secondary">Filter</button></form>
                {Layout.Flash(problem, "error")}
                {(problem.Length > 0 ? Empty : Counts(services, name, device, fromMs, toMs))}
                <h2>Events, latest received first</h2>{Table(services, rows)}<div class="pager">{next}</div>
                """);
            return Layout.Page(http, ConsoleEndpoints.SessionOf(http), "/console/events", "Events", body);
        });
    }

    /// <summary>Counts per name and hour (a range over two days: per day), with a chart of all names together.</summary>
    private static Markup Counts(ConsoleServices services, string name, string device, long fromMs, long toMs)
    {
        // A range of exactly two days still counts per hour; only a longer one counts per day.
        long bucket = toMs - fromMs > 2 * Stats.Day ? Stats.Day : 3_600_000;
        Func<long, string> label = bucket == Stats.Day ? Stats.DayLabel : Stats.HourLabel;
        List<(string Name, long Bucket, long Count)> counts = EventQueries.CountsByName(services.Events, name, device, fromMs, toMs, bucket);
        // Buckets are whole hours or days since the Unix epoch, so they line up with UTC clock
        // hours and midnights and not with the start of the range. The first may therefore be only
        // partly covered.
        long first = fromMs / bucket;
        // The end is exclusive, hence the minus one: from 10:30 to 12:00 gives the hours 10 and
        // 11, without an empty column for 12.
        long last = (toMs - 1) / bucket;
        // Keeps the newest 63 columns: first 100 and last 200 become 138 to 200. Only day buckets
        // can reach this, as two days of hours span at most 49. The Total column and the ranking
        // of names still include the days dropped here.
        if (last - first > 62)
            first = last - 62;
        long[] buckets = Enumerable.Range(0, (int)(last - first + 1)).Select(i => first + i).ToArray();
        // Built from the bucket list and not from the counts, so a period without events shows as
        // zero instead of missing.
        var totals = buckets.Select(b => (label(b * bucket), counts.Where(c => c.Bucket == b).Sum(c => c.Count))).ToList();
        // The busiest names come first, and equal totals are ordered by name, so the table does
        // not shuffle between views.
        string[] names = counts.GroupBy(c => c.Name).OrderByDescending(g => g.Sum(c => c.Count)).ThenBy(g => g.Key, StringComparer.Ordinal)
            .Take(TopNames).Select(g => g.Key).ToArray();
        Markup head = Join(buckets, b => H($"<th class=\"num\">{label(b * bucket)}</th>"));
        Markup rows = names.Length == 0 ? H($"""<tr><td class="muted">no events in this range</td></tr>""") : Join(names, n => H($"""
            <tr><th scope="row">{n}</th><td class="num">{Layout.Number(counts.Where(c => c.Name == n).Sum(c => c.Count))}</td>
            {Join(buckets, b => H($"<td class=\"num\">{counts.Where(c => c.Name == n && c.Bucket == b).Sum(c => c.Count)}</td>"))}</tr>
            """));
        return H($"""
            <h2>Counts per name, per {(bucket == Stats.Day ? "day" : "hour")} (UTC)</h2>
            <div class="charts">{BarChart.Render("All events shown", totals, "events")}</div>
            <div class="scroll"><table><thead><tr><th>Event</th><th class="num">Total</th>{head}</tr></thead><tbody>{rows}</tbody></table></div>
            """);
    }

    /// <summary>Events as a table; a distinct id that may be an account token is never shown (a token is a secret).</summary>
    internal static Markup Table(ConsoleServices services, List<EventRow> rows) => rows.Count == 0 ? H($"<p class=\"muted\">No events.</p>") : H($"""
        <div class="scroll"><table><thead><tr><th>Time</th><th>Event</th><th>Device (distinct id)</th><th>Properties</th></tr></thead><tbody>
        {Join(rows, e => H($"""<tr><td>{Layout.Time(e.TimeMs)}</td><td>{e.Event}</td><td>{Distinct(services, e.DistinctId)}</td><td><pre>{e.Properties}</pre></td></tr>"""))}
        </tbody></table></div>
        """);

    /// <summary>
    /// An ordinary id links to this page filtered by that device. An id shaped like a token is
    /// never printed: it shows the account it belongs to, or only that it is hidden.
    /// </summary>
    private static Markup Distinct(ConsoleServices services, string id)
    {
        if (!LooksLikeToken(id))
            return id.Length == 0 ? H($"<span class=\"muted\">none</span>") : H($"""<a href="/console/events{Layout.Query(("device", id))}">{id}</a>""");
        // The account is looked up by the token's hash, which also selects the shard. An unknown
        // hash gives null, and the id stays hidden even then.
        string hash = AccountStore.HashToken(id);
        long? account = services.Shards[services.Shards.OfToken(hash)].Read(s => AccountStore.FindByToken(s, hash, forUpdate: false)?.Id);
        return account is long n ? H($"""<a href="/console/players/{n}">player #{n}</a> <span class="muted">(by token)</span>""") : H($"<span class=\"muted\">a token (hidden)</span>");
    }

    // Tokens are 32 lower-case hex digits (AccountStore.NewToken).
    private static bool LooksLikeToken(string id) => id.Length == 32 && id.All(char.IsAsciiHexDigitLower);

    // Written and read as UTC like every time on the console; a browser's date picker would show its own zone's format.
    private static readonly Markup TimeField = Trusted("""size="18" placeholder="yyyy-mm-dd hh:mm" pattern="\d{4}-\d{2}-\d{2}[ T]\d{2}:\d{2}(:\d{2})?( UTC)?" """);

    /// <summary>
    /// Removes the " UTC" that Input adds, so a value shown in the form can be read back. Null,
    /// empty or malformed text gives null, and the caller then takes its default. The two styles
    /// together make the result a UTC time, which the zero offset below requires.
    /// </summary>
    private static long? ParseTime(string? text)
        => DateTime.TryParseExact(text?.Trim().Replace(" UTC", "", StringComparison.Ordinal), ["yyyy-MM-dd HH:mm", "yyyy-MM-dd HH:mm:ss", "yyyy-MM-ddTHH:mm", "yyyy-MM-ddTHH:mm:ss"], CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime t)
            ? new DateTimeOffset(t, TimeSpan.Zero).ToUnixTimeMilliseconds() : null;

    /// <summary>
    /// Seconds are dropped, so submitting the form again moves a bound down to its minute: 12:34:56
    /// becomes 12:34.
    /// </summary>
    private static string Input(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " UTC";
}
