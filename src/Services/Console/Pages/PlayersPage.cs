/*
 * Serves two GET pages: a search that lists matching players, and a detail page for one player.
 * The detail page is put together by Detail, which calls one method per section; each of these
 * does its own reads and returns finished markup. The page itself changes nothing: payouts are
 * settled through forms from PayoutSettlement, which post to its route and come back to the
 * payouts heading here. Table draws player lists both for the search and for the accounts sharing
 * a device.
 */
using System.Globalization;
using Blokari.Services.Console.Data;
using Blokari.Services.Console.Html;
using Blokari.Services.Reward;
using Blokari.Services.Signals;
using Blokari.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using static Blokari.Services.Console.Html.Markup;

namespace Blokari.Services.Console.Pages;

/// <summary>Players found by id, the game's player id, invite code, device or opening address; a player's balance, counts, ledger, payouts, events and signals.</summary>
internal static class PlayersPage
{
    /// <summary>
    /// Ledger entries shown at a time. Ledger asks for one more than this to learn whether older
    /// ones exist.
    /// </summary>
    private const int LedgerPage = 25;

    public static void Map(RouteGroupBuilder group, ConsoleServices services)
    {
        group.MapGet("/players", (HttpContext http, string? q, string? address) =>
        {
            // An address wins over q when both are given, and gets at most 100 accounts. With
            // neither, the list is empty and no query is run.
            List<Player> found = !string.IsNullOrWhiteSpace(address) ? Players.OpenedBy(services.Shards, "address", address.Trim(), 100)
                : !string.IsNullOrWhiteSpace(q) ? Players.Search(services.Shards, q) : [];
            // Tells a first visit from a search without a match: both have an empty list, but the
            // message that no player was found belongs to the second.
            bool searched = !string.IsNullOrWhiteSpace(q) || !string.IsNullOrWhiteSpace(address);
            Markup body = H($"""
                <form class="filters" method="get" action="/console/players" role="search">
                <label>Player id, game id, invite code or device<input name="q" value="{q}" size="36" autofocus></label>
                <button type="submit">Find</button></form>
                {Markup.When(!string.IsNullOrWhiteSpace(address), H($"<p>Accounts opened from the address {address}:</p>"))}
                {(searched ? Table(found) : Empty)}
                """);
            return Layout.Page(http, ConsoleEndpoints.SessionOf(http), "/console/players", "Players", body);
        });

        // The long constraint keeps text that isn't a number from matching this route. The before
        // parameter carries a ledger entry id and affects the ledger section alone.
        group.MapGet("/players/{id:long}", (HttpContext http, long id, long? before) =>
        {
            Player? p = Players.Find(services.Shards, id);
            // An unknown id still gets a full console page with a link to the search, but with
            // status 404.
            if (p is null)
                return Layout.Page(http, ConsoleEndpoints.SessionOf(http), "/console/players", "Player not found",
                    H($"""<p class="flash error" role="alert">No player has the id {id}.</p><p><a href="/console/players">Find a player</a></p>"""), StatusCodes.Status404NotFound);
            return Layout.Page(http, ConsoleEndpoints.SessionOf(http), "/console/players", $"Player #{p.Id}", Detail(http, services, p, before));
        });
    }

    internal static Markup Table(List<Player> players) => players.Count == 0 ? H($"<p>No player found.</p>") : H($"""
        <div class="scroll"><table><thead><tr><th>Player</th><th>Game id</th><th>Invite code</th><th>Device</th><th>Region</th><th>Opened</th><th class="num">Coins</th><th>State</th></tr></thead>
        <tbody>{Join(players, p => H($"""<tr><td><a href="/console/players/{p.Id}">#{p.Id}</a></td><td>{p.GameId}</td><td>{p.InviteCode}</td><td>{p.Device}</td><td>{p.Region}</td><td>{Layout.Time(p.CreatedMs)}</td><td class="num">{Layout.Number(p.Coins)}</td><td>{(p.Closed ? "closed" : "open")}</td></tr>"""))}</tbody></table></div>
        """);

    /// <summary>
    /// Draws the facts about the player, then the sections in page order. The time is read once and
    /// passed on, so Today and Signals work from the same moment.
    /// </summary>
    private static Markup Detail(HttpContext http, ConsoleServices services, Player p, long? before)
    {
        long now = services.NowMs;
        // The ledger's own sum is set against the balance stored with the player, and the page
        // shows a tick or a cross with the ledger's figure, so a mismatch can be seen. With 500
        // stored and 480 in the ledger it reads "differs from the ledger's 480".
        long ledgerCoins = Players.LedgerCoins(services.Shards, p.Id);
        bool agrees = ledgerCoins == p.Coins;
        Markup facts = H($"""
            <dl class="facts">
            <dt>Coins</dt><dd>{Layout.Number(p.Coins)} <span class="muted">({(agrees ? "✓ equals" : "✗ differs from")} the ledger's {Layout.Number(ledgerCoins)})</span></dd>
            <dt>Bank</dt><dd>{Layout.Number(p.Bank)} <span class="muted">(saved today {Layout.Number(p.BankToday)})</span></dd>
            <dt>Game id</dt><dd>{(p.GameId.Length == 0 ? "—" : p.GameId)} <span class="muted">(the id the game shows the player)</span></dd>
            <dt>Invite code</dt><dd>{p.InviteCode}</dd><dt>Device</dt><dd><a href="/console/players{Layout.Query(("q", p.Device))}">{p.Device}</a></dd>
            <dt>Opened</dt><dd>{Layout.Time(p.CreatedMs)} from {(p.OpenedAddress.Length == 0 ? H($"an unrecorded address") : H($"""<a href="/console/players{Layout.Query(("address", p.OpenedAddress))}">{p.OpenedAddress}</a>"""))}</dd>
            <dt>Region, channel</dt><dd>{p.Region}, {(p.Channel.Length == 0 ? "—" : p.Channel)}</dd>
            <dt>State</dt><dd>{(p.Closed ? "closed (reset by the player)" : "open")}</dd>
            <dt>Nickname</dt><dd>{p.Nickname ?? "—"}</dd>
            <dt>Levels, rewarded ads, wheel spins</dt><dd>{p.GStage}, {p.GRewardAd}, {p.GLucky}</dd>
            </dl>
            """);
        // Payouts needs the HTTP context because its form carries the session's CSRF field.
        return H($"{facts}{AccountBindingPanel.Section(ConsoleEndpoints.SessionOf(http), services, p.Id)}{Today(services, p, now)}{Signals(services, p, now)}{Ledger(services, p, before)}{Payouts(http, services, p)}{Events(services, p)}");
    }

    /// <summary>
    /// Shows two tables from the same query: credits counted for the current day, and those of
    /// sources that pay once in an account's life.
    /// </summary>
    private static Markup Today(ConsoleServices services, Player p, long now)
    {
        int today = OperationContext.TodayOf(now);
        List<(int Source, int Count, long Coins)> counts = Players.DailyCounts(services.Shards, p.Id, today);
        // Once-only sources count in the row of day 0, over the account's whole life.
        List<(int Source, int Count, long Coins)> once = Players.DailyCounts(services.Shards, p.Id, 0);
        // DayCoins belongs to the day stored in p.Day. If the player has had no activity recorded
        // for today, the figure is from an earlier day and 0 is shown instead; RedCount below is
        // handled the same way.
        long coinsToday = p.Day == today ? p.DayCoins : 0;
        // Shared by both tables; an empty list becomes one row across all three columns with the
        // given text, so the table never has an empty body.
        Markup Rows(List<(int Source, int Count, long Coins)> rows, string none) => rows.Count == 0
            ? H($"""<tr><td colspan="3" class="muted">{none}</td></tr>""")
            : Join(rows, c => H($"""<tr><td>{Players.SourceName(c.Source)}</td><td class="num">{c.Count}</td><td class="num">{Layout.Number(c.Coins)}</td></tr>"""));
        return H($"""
            <h2>Today (UTC)</h2><p>{Layout.Number(coinsToday)} coins credited today; red packets opened: {(p.Day == today ? p.RedCount : 0)}.</p>
            <div class="scroll"><table><caption class="muted">Credits per source today; once-only sources are in the next table, whenever they paid</caption>
            <thead><tr><th>Source</th><th class="num">Credits</th><th class="num">Coins</th></tr></thead><tbody>{Rows(counts, "no credits today")}</tbody></table></div>
            <h2>Once in the account's life</h2>
            <div class="scroll"><table><thead><tr><th>Source</th><th class="num">Credits</th><th class="num">Coins</th></tr></thead><tbody>{Rows(once, "none paid yet")}</tbody></table></div>
            """);
    }

    /// <summary>
    /// Combines refusals recorded against this account within a time window with counts of accounts
    /// opened on the same device or address, which have no time limit.
    /// </summary>
    private static Markup Signals(ConsoleServices services, Player p, long now)
    {
        // Start of the window. The time is in milliseconds, so Stats.Day has to be a day in
        // milliseconds too.
        long week = now - 7 * Stats.Day;
        List<(string Kind, long Count)> refusals = SignalQueries.ForSubject(services.Shards, AbuseSignals.Account(p.Id), week);
        // Adds up the entries of one kind; a kind without entries gives 0, so no separate check is
        // needed.
        long Of(string kind) => refusals.Where(r => r.Kind == kind).Sum(r => r.Count);
        // Both lists stop at 20 accounts, which is why a count of 20 is shown as "20 or more". The
        // checks in the markup repeat this number and must change with it. The player's own
        // account is among those opened on the device, so the extra table needs a count above 1
        // and leaves that account out.
        List<Player> sameDevice = Players.OpenedBy(services.Shards, "device", p.Device, 20);
        List<Player> sameAddress = Players.OpenedBy(services.Shards, "address", p.OpenedAddress, 20);
        return H($"""
            <h2>Abuse signals, last 7 days</h2>
            <dl class="facts">
            <dt>Refused ad receipts</dt><dd>{Layout.Number(Of(SignalKind.AdRefused))}</dd>
            <dt>Rate-limit refusals</dt><dd>{Layout.Number(Of(SignalKind.RateLimited))}</dd>
            <dt>Accounts opened on this device</dt><dd>{sameDevice.Count}{(sameDevice.Count >= 20 ? " or more" : "")}</dd>
            <dt>Accounts opened from this address</dt><dd>{sameAddress.Count}{(sameAddress.Count >= 20 ? " or more" : "")}</dd>
            </dl>
            {Markup.When(sameDevice.Count > 1, H($"<h2>Other accounts of this device</h2>{Table(sameDevice.Where(o => o.Id != p.Id).ToList())}"))}
            """);
    }

    /// <summary>
    /// Pages through the ledger by entry id instead of page number, so new entries arriving at the
    /// top don't shift the older pages.
    /// </summary>
    private static Markup Ledger(ConsoleServices services, Player p, long? before)
    {
        // Without before the search starts from the largest possible id, which means the newest
        // entries. Asking for 26 to show 25 reveals whether more follow without a separate count.
        List<LedgerLine> lines = Players.Ledger(services.Shards, p.Id, before ?? long.MaxValue, LedgerPage + 1);
        bool more = lines.Count > LedgerPage;
        // The extra entry has to go before the link is built, since the link takes the id of the
        // last entry shown. If more is true there are 25 lines left, so lines[^1] exists.
        lines = lines.Take(LedgerPage).ToList();
        Markup older = more ? H($"""<a href="/console/players/{p.Id}?before={lines[^1].Id}#ledger">Older entries →</a>""") : Empty;
        // Offered whenever before is given, as a way back to the top; there is no link to the page
        // just before this one.
        Markup newest = before is not null ? H($"""<a href="/console/players/{p.Id}#ledger">← Newest entries</a>""") : Empty;
        // Positive amounts get a plus sign here, and negative ones are left to the number's own
        // formatting. A bank amount of 0 leaves its cell empty.
        Markup rows = lines.Count == 0 ? H($"""<tr><td colspan="7" class="muted">no entries</td></tr>""") : Join(lines, l => H($"""
            <tr><td>{l.Id}</td><td>{Layout.Time(l.CreatedMs)}</td><td>{Players.SourceName(l.Source)}</td><td>{l.Kind}</td>
            <td class="num">{(l.Amount > 0 ? "+" : "")}{Layout.Number(l.Amount)}</td><td class="num">{(l.BankAmount == 0 ? "" : "+" + Layout.Number(l.BankAmount))}</td>
            <td class="muted">{l.RequestKey}</td></tr>
            """));
        return H($"""
            <h2 id="ledger">Ledger, newest first</h2>
            <div class="scroll"><table><thead><tr><th>Entry</th><th>Time</th><th>Source</th><th>Balance</th><th class="num">Amount</th><th class="num">To bank</th><th>Request</th></tr></thead>
            <tbody>{rows}</tbody></table></div><div class="pager">{newest}{older}</div>
            """);
    }

    /// <summary>The player's payouts, the waiting ones settled from here as from the queue (the same confirmation first).</summary>
    private static Markup Payouts(HttpContext http, ConsoleServices services, Player p)
    {
        // An account's payouts are read from the shard of the account id, so one shard answers the
        // whole list. It is limited to 50.
        List<Withdrawal> payouts = services.Shards[services.Shards.OfId(p.Id)].Read(s => WithdrawalStore.ForAccount(s, p.Id, 50));
        bool waiting = payouts.Any(w => w.Status == PayoutStatus.Review);
        Markup rows = payouts.Count == 0 ? H($"""<tr><td colspan="7" class="muted">no payouts</td></tr>""") : Join(payouts, w => H($"""
            <tr><td>{w.Desc}</td><td>{Layout.Time(w.RequestMs)}</td><td>{w.Region} {w.Channel}</td><td class="num">{Layout.Number(w.Amount)}</td>
            <td class="num">{PayoutSettlement.Money(w)}</td>
            <td>{Layout.Status(PayoutStatus.Name(w.Status))}{Markup.When(w.SettledBy is not null, H($"""<br><span class="muted">{w.SettledBy}, {Layout.Time(w.SettledMs)}</span>"""))}</td>
            <td class="actions">{PayoutSettlement.RowButtons(w)}</td></tr>
            """));
        // One reason field serves all the row buttons, because they share a form. It is left out
        // when nothing waits, as RowButtons then draws no buttons either.
        Markup reason = waiting
            ? H($"""<div class="row"><label>Reason (needed to refuse)<input name="reason" size="40" maxlength="500"></label></div>""")
            : Empty;
        // This form has no checkboxes or bulk buttons, so a payout is settled here through its row
        // button, one at a time. The return path ends in #payouts, the id of this heading, which
        // brings the user back to this section.
        return H($"""
            <h2 id="payouts">Payouts</h2>{PayoutSettlement.FormStart(ConsoleEndpoints.SessionOf(http), $"/console/players/{p.Id}#payouts")}{reason}
            <div class="scroll"><table><thead><tr><th>Payout</th><th>Requested</th><th>Channel</th><th class="num">Coins</th><th class="num">Money</th><th>Status</th><th class="actions">Action</th></tr></thead>
            <tbody>{rows}</tbody></table></div></form>
            """);
    }

    private static Markup Events(ConsoleServices services, Player p)
    {
        // Events are looked up under three ids, the device, the invite code and the account id as
        // text, and the last 20 across them are asked for. The invariant culture keeps the
        // number's text the same whatever the server's locale.
        string[] ids = [p.Device, p.InviteCode, p.Id.ToString(CultureInfo.InvariantCulture)];
        List<EventRow> events = EventQueries.ForIds(services.Events, ids, 20);
        return H($"<h2>Last events</h2>{EventsPage.Table(services, events)}");
    }
}
