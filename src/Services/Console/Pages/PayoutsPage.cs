/*
 * Lists payouts and settles them. GET /payouts filters and pages the queue through Query and List.
 * POST /payouts/settle is used twice: the first post, from the list, only renders Confirm, and the
 * second, which carries confirm=yes from that page, settles each payout through services.Writes.
 * Both posts pass the same checks, since the form may have changed in between. The outcome goes
 * back to the list as ok and error texts in the redirect, and the back field carries the filters
 * along the whole way.
 */
using System.Globalization;
using Blokari.Services.Console.Html;
using Blokari.Services.Console.Sessions;
using Blokari.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using static Blokari.Services.Console.Html.Markup;

namespace Blokari.Services.Console.Pages;

/// <summary>
/// The payout queue: filtered by status, region and channel; approved or refused one at a time or selected
/// together. Every settlement passes a confirmation page that lists what will happen, and a payout is settled
/// once: a second attempt is told who settled it and when.
/// </summary>
internal static class PayoutsPage
{
    /// <summary>
    /// Query is asked for one row more than this, which tells List whether there is a next page.
    /// </summary>
    private const int PageSize = 100;
    /// <summary>
    /// Bounds one settlement, whose payouts are written one after another within a single request.
    /// It is above PageSize, so a full page can be selected.
    /// </summary>
    private const int MaxSelected = 200;

    public static void Map(RouteGroupBuilder group, ConsoleServices services)
    {
        group.MapGet("/payouts", (HttpContext http, string? status, string? region, string? channel, long? after) =>
        {
            int wanted = StatusFilter(status);
            // Each shard returns up to 101 rows with ids above after; Query merges them by id and
            // cuts to 101 again. The lowest 101 ids overall must be among those rows, so no
            // shard's payouts are passed over.
            List<Withdrawal> rows = Query(services.Shards, wanted, region ?? "", channel ?? "", after ?? 0, PageSize + 1);
            return Layout.Page(http, ConsoleEndpoints.SessionOf(http), "/console/payouts", "Payouts", List(http, rows, status ?? "review", region, channel));
        });

        group.MapPost("/payouts/settle", async (HttpContext http, ILogger<ConsoleServices> log) =>
        {
            ConsoleSession session = ConsoleEndpoints.SessionOf(http);
            IFormCollection form = (await ConsoleEndpoints.ReadFormAsync(http).ConfigureAwait(false))!;
            (string action, List<long> ids) = Chosen(form);
            // Trimmed before the checks, so a reason of spaces counts as none. The limit of 500
            // matches the input's maxlength, which binds only the browser.
            string reason = Texts.Cut(form["reason"].ToString().Trim(), 500);
            // The form sends only the query part, and the path is put in front here, so the
            // redirect stays on the payouts page.
            string back = "/console/payouts" + Texts.Cut(form["back"].ToString(), 300);
            // Accepts the bare path or the path with a query. A back value of x would give
            // /console/payoutsx, which is dropped for the plain list.
            if (!back.StartsWith("/console/payouts?", StringComparison.Ordinal) && back != "/console/payouts")
                back = "/console/payouts";
            // The first failing check decides the message. A malformed row button arrives as an
            // empty action and so ends at the first check.
            string? problem = action is not ("paid" or "rejected") ? "Choose to approve or to refuse."
                : ids.Count == 0 ? "Select at least one payout."
                : ids.Count > MaxSelected ? $"Select at most {MaxSelected} payouts at once."
                : action == "rejected" && reason.Length == 0 ? "A refusal needs a reason: the player is refunded and the reason is kept with the payout."
                : null;
            if (problem is not null)
                return Results.Redirect(back + Separator(back) + "error=" + Uri.EscapeDataString(problem));
            // Read without an update lock and used only for the confirmation page. OfType drops
            // the ids that match no payout, so Confirm doesn't list them.
            List<Withdrawal> chosen = ids.Select(id => services.Shards[services.Shards.OfId(id)].Read(s => WithdrawalStore.Find(s, id, forUpdate: false)))
                .OfType<Withdrawal>().ToList();
            // Nothing has been written up to this point; without confirm=yes the request ends by
            // showing what would happen.
            if (form["confirm"] != "yes")
                return Layout.Page(http, session, "/console/payouts", "Confirm settlement", Confirm(session, action, reason, chosen, back));

            var done = new List<string>();
            var refused = new List<string>();
            // Each payout is a write of its own on the shard its id belongs to, so one that can't
            // be settled doesn't undo those before it or stop those after it.
            foreach (long id in ids)
            {
                long now = services.NowMs;
                // The checks above let only paid and rejected through, so anything but paid means
                // rejected here.
                int status = action == "paid" ? PayoutStatus.Paid : PayoutStatus.Rejected;
                (Withdrawal? w, bool settled) = await services.Writes.Submit(services.Shards.OfId(id), "withdrawal:" + id,
                    s => WithdrawalStore.Settle(s, id, status, reason.Length == 0 ? null : reason, session.Who, now)).ConfigureAwait(false);
                // Settle has three outcomes: no payout (null), a payout that was settled before
                // (settled is false), and one settled by this call.
                if (w is null)
                {
                    refused.Add($"W{id} does not exist.");
                    continue;
                }
                if (!settled)
                {
                    // Here w carries the earlier settlement, so the message names its status,
                    // person and time, not those of this attempt.
                    refused.Add($"{w.Desc} was already {PayoutStatus.Name(w.Status)} by {w.SettledBy ?? "an earlier version of the services"} at {Layout.Time(w.SettledMs)}.");
                    continue;
                }
                done.Add(w.Desc);
                log.LogInformation("Payout {Id} settled as {Status} in the console", id, PayoutStatus.Name(status));
                // Recorded only after this call has settled the payout, so attempts that changed
                // nothing leave no entry here. The money is (Amount - Fee) / Rate: 1,000 coins
                // with a fee of 100 at a rate of 100 come to 9.
                await services.Audit.RecordAsync(session.Who, ConsoleEndpoints.AddressOf(http), action == "paid" ? "payout paid" : "payout refused", w.Desc,
                    $"account {w.AccountId}, {w.Amount} coins ({Layout.Money((w.Amount - w.Fee) / w.Rate)} {w.Currency} after a fee of {w.Fee}), {w.Region} {w.Channel}"
                    + (reason.Length > 0 ? ", reason: " + reason : "")).ConfigureAwait(false);
            }
            string message = done.Count == 0 ? "" : (action == "paid" ? "Paid: " : "Refused and refunded: ") + string.Join(", ", done) + ".";
            // One request can report both successes and refusals. Separator has already supplied
            // the ? or &, so the leading ? from Layout.Query is removed. After the redirect,
            // reloading the page doesn't post the settlement again.
            return Results.Redirect(back + Separator(back) + Layout.Query(("ok", message), ("error", string.Join(" ", refused))).TrimStart('?'));
        });
    }

    private static string Separator(string url) => url.Contains('?', StringComparison.Ordinal) ? "&" : "?";

    private static int StatusFilter(string? status) => status switch
    {
        "paid" => PayoutStatus.Paid,
        "rejected" => PayoutStatus.Rejected,
        "all" => 0,
        _ => PayoutStatus.Review,
    };

    /// <summary>The action and payouts of a settle form: a row's own button ("paid:12"), or the selected boxes with a bulk button.</summary>
    private static (string Action, List<long> Ids) Chosen(IFormCollection form)
    {
        // A row's button sits in the same form as the checkboxes, so ticked ids may arrive with
        // it. It takes precedence and the ticked ids are ignored.
        string row = form["row"].ToString();
        if (row.Length > 0)
        {
            int colon = row.IndexOf(':', StringComparison.Ordinal);
            // The row paid:12 gives paid and 12, while :12, paid: and paid:x give an empty action.
            // NumberStyles.None admits digits only, so signs and spaces fail too.
            return colon > 0 && long.TryParse(row[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out long one)
                ? (row[..colon], [one]) : ("", []);
        }
        var ids = new List<long>();
        foreach (string? text in form["id"])
        {
            // Values that aren't numbers are skipped. Duplicates are dropped because the second
            // attempt on the same payout would be reported as already settled.
            if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long id) && !ids.Contains(id))
                ids.Add(id);
        }
        return (form["action"].ToString(), ids);
    }

    /// <summary>Payouts of every shard, oldest first (the queue's order), after <paramref name="after"/>.</summary>
    internal static List<Withdrawal> Query(Shards shards, int status, string region, string channel, long after, int limit)
        => shards.All.SelectMany(db => db.Read(s => s.List(
                $"SELECT {WithdrawalStore.Columns} FROM withdrawals WHERE (@p0 = 0 OR status = @p0) AND (@p1 = '' OR region = @p1) " +
                "AND (@p2 = '' OR channel = @p2) AND id > @p3 ORDER BY id LIMIT @p4",
                WithdrawalStore.Read, status, region, channel, after, limit)))
            .OrderBy(w => w.Id).Take(limit).ToList();

    private static Markup List(HttpContext http, List<Withdrawal> rows, string status, string? region, string? channel)
    {
        ConsoleSession session = ConsoleEndpoints.SessionOf(http);
        bool more = rows.Count > PageSize;
        List<Withdrawal> shown = rows.Take(PageSize).ToList();
        // The current filters and position, posted as the back field, so that settling returns to
        // the same part of the queue.
        string back = Layout.Query(("status", status), ("region", region), ("channel", channel), ("after", http.Request.Query["after"]));
        // An unknown status selects none of the options; browsers then show the first, review,
        // which is also what StatusFilter falls back to.
        Markup options = Join(new[] { "review", "paid", "rejected", "all" }, s => H($"""<option value="{s}"{Selected(s == status)}>{s}</option>"""));
        // Only payouts in review get a checkbox and buttons; settled ones show who settled them,
        // when, and any note.
        Markup body = Join(shown, w => H($"""
            <tr><td>{Markup.When(w.Status == PayoutStatus.Review, H($"""<input type="checkbox" name="id" value="{w.Id}" aria-label="Select {w.Desc}">"""))}</td>
            <td>{w.Desc}</td><td><a href="/console/players/{w.AccountId}">#{w.AccountId}</a></td><td>{w.Region}</td><td>{w.Channel}</td>
            <td class="num">{Layout.Number(w.Amount)}</td><td class="num">{Layout.Number(w.Fee)}</td><td class="num">{Layout.Money((w.Amount - w.Fee) / w.Rate)} {w.Currency}</td>
            <td>{w.PayeeName}<br><span class="muted">{w.PayeeMail} {w.PayeePhone}</span></td><td>{Layout.Time(w.RequestMs)}</td>
            <td>{Layout.Status(PayoutStatus.Name(w.Status))}{Markup.When(w.SettledMs is not null, H($"""<br><span class="muted">{w.SettledBy}, {Layout.Time(w.SettledMs)}</span>"""))}{Markup.When(w.Note is not null, H($"""<br><span class="muted">“{w.Note}”</span>"""))}</td>
            <td>{Markup.When(w.Status == PayoutStatus.Review, H($"""<button type="submit" name="row" value="paid:{w.Id}">Approve</button> <button type="submit" class="danger" name="row" value="rejected:{w.Id}">Refuse</button>"""))}</td></tr>
            """));
        // Continues after the last id shown, not after a row count, so payouts settled in the
        // meantime don't shift the next page.
        Markup next = more ? H($"""<a href="/console/payouts{Layout.Query(("status", status), ("region", region), ("channel", channel), ("after", shown[^1].Id.ToString(CultureInfo.InvariantCulture)))}">Next {PageSize} →</a>""") : Empty;
        return H($"""
            <form class="filters" method="get" action="/console/payouts">
            <label>Status<select name="status">{options}</select></label>
            <label>Region<input name="region" value="{region}" size="6" placeholder="any"></label>
            <label>Channel<input name="channel" value="{channel}" size="10" placeholder="any"></label>
            <button type="submit" class="secondary">Filter</button></form>
            <form method="post" action="/console/payouts/settle">{Layout.CsrfField(session)}<input type="hidden" name="back" value="{back}">
            <div class="row"><label>Reason (needed to refuse)<input name="reason" size="40" maxlength="500"></label>
            <button type="submit" name="action" value="paid">Approve selected</button>
            <button type="submit" class="danger" name="action" value="rejected">Refuse selected</button></div>
            <div class="scroll"><table><caption class="muted">{shown.Count} payout(s), oldest first</caption>
            <thead><tr><th><input type="checkbox" data-select-all="id" aria-label="Select all"></th><th>Payout</th><th>Player</th><th>Region</th><th>Channel</th>
            <th class="num">Coins</th><th class="num">Fee</th><th class="num">Money</th><th>Payee</th><th>Requested</th><th>Status</th><th>Action</th></tr></thead>
            <tbody>{body}</tbody></table></div></form>
            <div class="pager">{next}</div>
            """);
    }

    private static Markup Confirm(ConsoleSession session, string action, string reason, List<Withdrawal> chosen, string back)
    {
        bool pay = action == "paid";
        Markup rows = Join(chosen, w => H($"""
            <tr><td>{w.Desc}<input type="hidden" name="id" value="{w.Id}"></td><td>#{w.AccountId}</td><td class="num">{Layout.Number(w.Amount)}</td>
            <td class="num">{Layout.Money((w.Amount - w.Fee) / w.Rate)} {w.Currency}</td><td>{w.Channel}</td><td>{Layout.Status(PayoutStatus.Name(w.Status))}</td></tr>
            """));
        // Adds up only payouts still in review, though the table and the number beside it include
        // all chosen ones. With 100 and 200 coins in review and 300 already paid, it says 3
        // payouts totalling 300 coins.
        long coins = chosen.Where(w => w.Status == PayoutStatus.Review).Sum(w => w.Amount);
        // Posts to the same route with the ids, action and reason as hidden fields, and no row
        // field, so Chosen takes its bulk branch. The path is cut off back because the handler
        // adds it again: /console/payouts?status=paid is sent as ?status=paid. The slice relies on
        // the handler having checked that prefix.
        return H($"""
            <p>{(pay ? "Approve" : "Refuse")} {chosen.Count} payout(s) totalling {Layout.Number(coins)} coins in review?
            {(pay ? "Approving records them as paid: send the money through each channel." : "Refusing gives each player the coins back.")}</p>
            {Markup.When(reason.Length > 0, H($"<p>Reason: “{reason}”</p>"))}
            <form method="post" action="/console/payouts/settle">{Layout.CsrfField(session)}
            <input type="hidden" name="action" value="{action}"><input type="hidden" name="reason" value="{reason}">
            <input type="hidden" name="back" value="{back["/console/payouts".Length..]}"><input type="hidden" name="confirm" value="yes">
            <div class="scroll"><table><thead><tr><th>Payout</th><th>Player</th><th class="num">Coins</th><th class="num">Money</th><th>Channel</th><th>Status now</th></tr></thead>
            <tbody>{rows}</tbody></table></div>
            <div class="row actions"><button type="submit" class="{(pay ? "" : "danger")}">{(pay ? "Confirm: pay" : "Confirm: refuse")}</button>
            <a href="{back}">Cancel</a></div></form>
            """);
    }

    /// <summary>
    /// The leading space belongs to the result, because List places it directly after the closing
    /// quote of the value attribute.
    /// </summary>
    private static Markup Selected(bool selected) => selected ? Trusted(" selected") : Empty;
}
