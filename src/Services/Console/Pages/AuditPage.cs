/*
 * Serves the audit log as a read-only table, one page of entries at a time. The action filter and
 * the paging position both travel in the query string, so the server keeps nothing between
 * requests. Each page continues from the id of the last entry shown.
 */
using Blokari.Services.Console.Html;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using static Blokari.Services.Console.Html.Markup;

namespace Blokari.Services.Console.Pages;

/// <summary>The audit log, newest first, filtered by action.</summary>
internal static class AuditPage
{
    private const int PageSize = 50;
    /// <summary>
    /// Offered as filter choices and sent back as the exact text, so an entry must match the
    /// wording its recorder passes, such as "config changed" from the config page.
    /// </summary>
    private static readonly string[] Actions =
        ["sign-in", "sign-in refused", "sign-out", "payout paid", "payout refused", "config changed", "config rolled back", "ledger check"];

    public static void Map(RouteGroupBuilder group, ConsoleServices services)
    {
        group.MapGet("/audit", (HttpContext http, string? action, long? before) =>
        {
            // Asks for 51 rows to show 50; the extra one tells that older entries exist without a
            // count query.
            List<AuditEntry> entries = services.Audit.Page(action, before, PageSize + 1);
            bool more = entries.Count > PageSize;
            entries = entries.Take(PageSize).ToList();
            Markup options = Join(Actions, a => H($"""<option value="{a}"{(a == action ? Trusted(" selected") : Empty)}>{a}</option>"""));
            Markup rows = entries.Count == 0 ? H($"""<tr><td colspan="5" class="muted">nothing recorded</td></tr>""") : Join(entries, e => H($"""
                <tr><td>{Layout.Time(e.TimeMs)}</td><td>{e.Operator}</td><td>{e.Address}</td><td>{e.Action}</td><td>{e.Subject}<br><span class="muted">{e.Detail}</span></td></tr>
                """));
            // Taken after the trim, so the position is the last visible row. The link carries the
            // action along so the filter survives paging.
            Markup next = more ? H($"""<a href="/console/audit{Layout.Query(("action", action), ("before", entries[^1].Id.ToString(System.Globalization.CultureInfo.InvariantCulture)))}">Older entries →</a>""") : Empty;
            return Layout.Page(http, ConsoleEndpoints.SessionOf(http), "/console/audit", "Audit log", H($"""
                <form class="filters" method="get" action="/console/audit"><label>Action<select name="action"><option value="">any</option>{options}</select></label>
                <button type="submit" class="secondary">Filter</button></form>
                <div class="scroll"><table><thead><tr><th>Time</th><th>Who</th><th>Address</th><th>Action</th><th>What</th></tr></thead><tbody>{rows}</tbody></table></div>
                <div class="pager">{next}</div>
                """));
        });
    }
}
