/*
 * Serves the payout queue as one GET page whose whole state lives in the query string. Map turns
 * the query into a PayoutFilter, fetches one page of rows with the total, and hands both to List,
 * which draws the filter form, the table and the pager. The table sits inside a settle form taken
 * from PayoutSettlement, which also receives its posts; the form carries the current page's link,
 * so the user returns to the same filters and page afterwards.
 */
using System.Globalization;
using Blokari.Services.Console.Data;
using Blokari.Services.Console.Html;
using Blokari.Services.Console.Sessions;
using Blokari.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using static Blokari.Services.Console.Html.Markup;

namespace Blokari.Services.Console.Pages;

/// <summary>
/// The payout queue: filtered by status, region and channel, searched, ordered and paged; approved or refused one at a time or selected
/// together. Every settlement passes a confirmation page that lists what will happen, and a payout is settled
/// once: a second attempt is told who settled it and when.
/// </summary>
internal static class PayoutsPage
{
    /// <summary>
    /// Rows per page, used for the query, the page count and the row numbers in the caption, which
    /// must all agree.
    /// </summary>
    private const int PageSize = 100;

    public static void Map(RouteGroupBuilder group, ConsoleServices services)
    {
        group.MapGet("/payouts", (HttpContext http, string? status, string? region, string? channel, string? q, string? sort, int? page) =>
        {
            // Missing parameters become empty strings and the search text is cut to 200
            // characters, so the filter holds no null region, channel or search.
            var filter = new PayoutFilter(StatusFilter(status), (region ?? "").Trim(), (channel ?? "").Trim(), Texts.Cut((q ?? "").Trim(), 200), PayoutQueries.SortOf(sort));
            // A missing, zero or negative page becomes page 1. There is no upper bound here; a
            // page past the end comes back empty and List explains it.
            int number = Math.Max(1, page ?? 1);
            (List<Withdrawal> rows, long total) = PayoutQueries.Page(services.Shards, filter, number, PageSize);
            // An unknown or missing status is passed on as "review", matching the default of
            // StatusFilter, so the selected option agrees with the rows shown.
            return Layout.Page(http, ConsoleEndpoints.SessionOf(http), "/console/payouts", "Payouts",
                List(http, services, rows, total, number, status is "paid" or "rejected" or "all" ? status : "review", filter));
        });
        // The settle route is registered on the same group, so mapping this page also maps the
        // target of its forms.
        PayoutSettlement.Map(group, services);
    }

    /// <summary>
    /// Zero is the filter value for "all"; the other cases are real payout statuses.
    /// </summary>
    private static int StatusFilter(string? status) => status switch
    {
        "paid" => PayoutStatus.Paid,
        "rejected" => PayoutStatus.Rejected,
        "all" => 0,
        _ => PayoutStatus.Review,
    };

    private static Markup List(HttpContext http, ConsoleServices services, List<Withdrawal> shown, long total, int page, string status, PayoutFilter filter)
    {
        ConsoleSession session = ConsoleEndpoints.SessionOf(http);
        string? region = filter.Region, channel = filter.Channel;
        // Builds the address of another page with the filters kept. The default order and page 1
        // are given as null instead of being spelled out.
        string Link(int to) => "/console/payouts" + Layout.Query(("status", status), ("region", region), ("channel", channel), ("q", filter.Search),
            ("sort", filter.Sort == PayoutQueries.Oldest ? null : filter.Sort), ("page", to == 1 ? null : to.ToString(CultureInfo.InvariantCulture)));
        // Division rounded up: 250 payouts give (250 + 99) / 100 = 3 pages and 200 give 2. None at
        // all gives 0, which Max raises to 1, so the pager reads "Page 1 of 1".
        int pages = (int)Math.Max(1, (total + PageSize - 1) / PageSize);
        // Looked up once for all rows shown; Farm then reads the result per row.
        Dictionary<long, (long Device, long Address)> openings = Data.SignalQueries.Openings(services.Shards, shown.Select(w => w.AccountId).ToList());
        // Marks a row when its device has more than one account or its address count reaches the
        // configured FarmAddressAccounts. An account without an entry gets no mark.
        Markup Farm(Withdrawal w) => openings.TryGetValue(w.AccountId, out var o) && (o.Device > 1 || o.Address >= services.Options.FarmAddressAccounts)
            ? H($"""<br><span class="status rejected" title="the marks of a newcomer farm">farm? {o.Device} accounts on its device, {o.Address} from its address</span>""")
            : Empty;
        // The select-all box, the reason field and the bulk buttons appear when at least one row
        // shown is in review; a page of settled payouts has nothing to act on.
        bool selectable = shown.Any(w => w.Status == PayoutStatus.Review);
        string back = Link(page);
        Markup options = Join(new[] { "review", "paid", "rejected", "all" }, s => H($"""<option value="{s}"{Selected(s == status)}>{s}</option>"""));
        Markup body = Join(shown, w => H($"""
            <tr><td>{Markup.When(w.Status == PayoutStatus.Review, H($"""<input type="checkbox" name="id" value="{w.Id}" aria-label="Select {w.Desc}">"""))}</td>
            <td>{w.Desc}</td><td><a href="/console/players/{w.AccountId}">#{w.AccountId}</a>{Farm(w)}</td><td>{w.Region}</td><td>{w.Channel}</td>
            <td class="num">{Layout.Number(w.Amount)}</td><td class="num">{Layout.Number(w.Fee)}</td><td class="num">{PayoutSettlement.Money(w)}</td>
            <td>{PayoutSettlement.Payee(w)}</td><td>{Layout.Time(w.RequestMs)}</td>
            <td>{Layout.Status(PayoutStatus.Name(w.Status))}{Markup.When(w.SettledMs is not null, H($"""<br><span class="muted">{w.SettledBy}, {Layout.Time(w.SettledMs)}</span>"""))}{Markup.When(w.Note is not null, H($"""<br><span class="muted">“{w.Note}”</span>"""))}</td>
            <td class="actions">{PayoutSettlement.RowButtons(w)}</td></tr>
            """));
        // Number of the first row over all pages: page 3 starts at 201. The cast makes the product
        // a long, so a huge page number can't overflow an int.
        long first = (page - 1) * (long)PageSize + 1;
        // Past the last page the next link is left out, while the previous link still leads back.
        Markup pager = H($"""
            <nav class="pager" aria-label="Pages">{Markup.When(page > 1, H($"""<a href="{Link(page - 1)}" rel="prev">← Previous</a>"""))}
            <span>Page {page} of {pages}</span>{Markup.When(page < pages, H($"""<a href="{Link(page + 1)}" rel="next">Next →</a>"""))}</nav>
            """);
        Markup sorts = Join(PayoutQueries.Orders, o => H($"""<option value="{o.Key}"{Selected(o.Key == filter.Sort)}>{o.Label}</option>"""));
        // These buttons post action, and the ticked boxes post id, which is the pair
        // PayoutSettlement reads when no row button was pressed.
        Markup bulk = selectable ? H($"""
            <div class="row"><label>Reason (needed to refuse)<input name="reason" size="40" maxlength="500"></label>
            <button type="submit" name="action" value="paid">Approve selected</button>
            <button type="submit" class="danger" name="action" value="rejected">Refuse selected</button></div>
            """) : Empty;
        // An empty list has two causes, told apart by total: nothing matches, or the page number
        // is too high. In the caption First throws if no order has the filter's key, so SortOf has
        // to return a key found in Orders.
        Markup table = shown.Count == 0 ? H($"""<p class="empty">{(total == 0 ? "No payouts match these filters." : "This page is past the last one.")}</p>""") : H($"""
            <div class="scroll"><table><caption class="muted">{Layout.Number(first)}–{Layout.Number(first + shown.Count - 1)} of {Layout.Number(total)} payout(s), {PayoutQueries.Orders.First(o => o.Key == filter.Sort).Label}</caption>
            <thead><tr><th>{Markup.When(selectable, H($"""<input type="checkbox" data-select-all="id" aria-label="Select all">"""))}</th><th>Payout</th><th>Player</th><th>Region</th><th>Channel</th>
            <th class="num">Coins</th><th class="num">Fee</th><th class="num">Money</th><th>Payee</th><th>Requested</th><th>Status</th><th class="actions">Action</th></tr></thead>
            <tbody>{body}</tbody></table></div>
            """);
        // The filter form and the settle form are siblings, because HTML forms can't be nested.
        // FormStart opens the second one and the closing tag after the table ends it.
        return H($"""
            <form class="filters" method="get" action="/console/payouts">
            <label>Status<select name="status">{options}</select></label>
            <label>Region<input name="region" value="{region}" size="6" placeholder="any"></label>
            <label>Channel<input name="channel" value="{channel}" size="10" placeholder="any"></label>
            <label>Find (payout, player, game id, payee)<input name="q" value="{filter.Search}" size="24" type="search"></label>
            <label>Order<select name="sort">{sorts}</select></label>
            <button type="submit" class="secondary">Filter</button></form>
            {PayoutSettlement.FormStart(session, back)}{bulk}{table}</form>
            {pager}
            """);
    }

    /// <summary>
    /// The leading space separates the attribute from the quoted value just before it in the option
    /// tags.
    /// </summary>
    private static Markup Selected(bool selected) => selected ? Trusted(" selected") : Empty;
}
