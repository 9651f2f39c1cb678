/*
 * Handles one POST route that is passed twice per settlement. The first post, from the queue or a
 * player's page, is checked and answered with a confirmation page; that page's own form posts the
 * same choice back with confirm set to "yes", and this second post settles it. Chosen turns either
 * form into an action and a list of payout ids, and Confirm writes the payouts it found into
 * hidden fields, so the choice travels between the posts in the form itself. PayoutsPage and
 * PlayersPage build their forms from FormStart and RowButtons, and PayoutsPage.Map registers the
 * route.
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
/// Settling payouts, from the queue or a player's page: the settle form, its confirmation page (the action in
/// its heading and on its button, each payout's payee and money) and the settlement itself, once per payout.
/// </summary>
internal static class PayoutSettlement
{
    /// <summary>
    /// Limit for one post, compared after repeated ids are dropped. A full queue page of 100
    /// payouts fits within it.
    /// </summary>
    private const int MaxSelected = 200;

    public static void Map(RouteGroupBuilder group, ConsoleServices services)
    {
        group.MapPost("/payouts/settle", async (HttpContext http, ILogger<ConsoleServices> log) =>
        {
            ConsoleSession session = ConsoleEndpoints.SessionOf(http);
            IFormCollection form = (await ConsoleEndpoints.ReadFormAsync(http).ConfigureAwait(false))!;
            (string action, List<long> ids) = Chosen(form);
            string reason = Texts.Cut(form["reason"].ToString().Trim(), 500);
            string back = Layout.ConsolePath(form["back"], "/console/payouts");
            // The first failing check wins, so the action is tested before the ids and the reason.
            // A malformed row button arrives here as an empty action and gets the first message.
            // The confirming post runs through the same checks, so it needs a reason for a refusal
            // just as the first one does.
            string? problem = action is not ("paid" or "rejected") ? "Choose to approve or to refuse."
                : ids.Count == 0 ? "Select at least one payout."
                : ids.Count > MaxSelected ? $"Select at most {MaxSelected} payouts at once."
                : action == "rejected" && reason.Length == 0 ? "A refusal needs a reason: the player is refunded and the reason is kept with the payout."
                : null;
            if (problem is not null)
                return await ConsoleEndpoints.RedirectWithFlashAsync(http, services.Sessions, back, null, problem).ConfigureAwait(false);
            // Each id is looked up on the shard that OfId gives for it. OfType drops the nulls of
            // ids without a payout, so the confirmation page lists the ones found; the loop below
            // goes by ids instead and reports a missing one.
            List<Withdrawal> chosen = ids.Select(id => services.Shards[services.Shards.OfId(id)].Read(s => WithdrawalStore.Find(s, id, forUpdate: false)))
                .OfType<Withdrawal>().ToList();
            // Settling needs the exact value "yes". A form begun with FormStart has no confirm
            // field, so its post ends here and has changed nothing yet.
            if (form["confirm"] != "yes")
                return Layout.Page(http, session, "/console/payouts", $"{Verb(action)} {Count(chosen.Count)}", Confirm(session, action, reason, chosen, back));

            var done = new List<string>();
            var refused = new List<string>();
            // Each payout is settled in a write of its own, so one that is missing or already
            // settled doesn't stop the others. Three ids of which the second was settled before
            // give two entries in done and one in refused.
            foreach (long id in ids)
            {
                // The time is read afresh for each payout. The write is submitted with the
                // payout's shard and a key made from its id, such as "withdrawal:12"; it hands
                // back the payout and a flag telling whether this call was the one that settled
                // it.
                long now = services.NowMs;
                int status = action == "paid" ? PayoutStatus.Paid : PayoutStatus.Rejected;
                (Withdrawal? w, bool settled) = await services.Writes.Submit(services.Shards.OfId(id), "withdrawal:" + id,
                    s => WithdrawalStore.Settle(s, id, status, reason.Length == 0 ? null : reason, session.Who, now)).ConfigureAwait(false);
                // The missing payout has to be handled first, because the next message reads
                // fields of w.
                if (w is null)
                {
                    refused.Add($"W{id} does not exist.");
                    continue;
                }
                // Here w holds the earlier settlement, which is where the name and time in the
                // message come from. Moving on to the next id keeps the log and the audit to
                // settlements made by this request.
                if (!settled)
                {
                    refused.Add($"{w.Desc} was already {PayoutStatus.Name(w.Status)} by {w.SettledBy ?? "an earlier version of the services"} at {Layout.Time(w.SettledMs)}.");
                    continue;
                }
                // Reached once the awaited write has reported success, so a payout is logged and
                // audited after it is settled and not before.
                done.Add(w.Desc);
                log.LogInformation("Payout {Id} settled as {Status} in the console", id, PayoutStatus.Name(status));
                await services.Audit.RecordAsync(session.Who, ConsoleEndpoints.AddressOf(http), action == "paid" ? "payout paid" : "payout refused", w.Desc,
                    $"account {w.AccountId}, {w.Amount} coins ({Money(w)} after a fee of {w.Fee}), {w.Region} {w.Channel}"
                    + (reason.Length > 0 ? ", reason: " + reason : "")).ConfigureAwait(false);
            }
            // One redirect can carry both texts when some payouts settled and others were refused;
            // each text is empty when its list is.
            string message = done.Count == 0 ? "" : (action == "paid" ? "Paid: " : "Refused and refunded: ") + string.Join(", ", done) + ".";
            return await ConsoleEndpoints.RedirectWithFlashAsync(http, services.Sessions, back, message, string.Join(" ", refused)).ConfigureAwait(false);
        });
    }

    /// <summary>
    /// The start of a settle form that returns to <paramref name="back"/>. Its first submit button is a disabled
    /// one: Enter in a field submits a form through its first submit button, and a disabled one submits nothing,
    /// so only a pressed button settles (the console script covers checkboxes, see console.js).
    /// </summary>
    public static Markup FormStart(ConsoleSession session, string back) => H($"""
        <form method="post" action="/console/payouts/settle" data-enter-settles-nothing>{Layout.CsrfField(session)}<input type="hidden" name="back" value="{back}">
        <button type="submit" disabled hidden aria-hidden="true" tabindex="-1">Enter settles nothing</button>
        """);

    /// <summary>A waiting payout's own approve and refuse buttons (inside a settle form).</summary>
    public static Markup RowButtons(Withdrawal w) => w.Status != PayoutStatus.Review ? Empty : H($"""
        <button type="submit" name="row" value="paid:{w.Id}">Approve</button> <button type="submit" class="danger" name="row" value="rejected:{w.Id}">Refuse</button>
        """);

    /// <summary>What the payee receives: the payout's coins less its fee, in the region's money.</summary>
    public static string Money(Withdrawal w) => Layout.Money((w.Amount - w.Fee) / w.Rate, w.Currency);

    /// <summary>The payee's name and the account the money goes to.</summary>
    public static Markup Payee(Withdrawal w) => H($"""{w.PayeeName}<br><span class="muted">{string.Join(" ", new[] { w.PayeeMail, w.PayeePhone }.Where(t => t.Length > 0))}</span>""");

    /// <summary>
    /// Treats any action but "paid" as a refusal, which relies on the route having turned away
    /// unknown actions first.
    /// </summary>
    private static string Verb(string action) => action == "paid" ? "Approve" : "Refuse";

    private static string Count(int n) => n == 1 ? "1 payout" : n.ToString(CultureInfo.InvariantCulture) + " payouts";

    /// <summary>The action and payouts of a settle form: a row's own button ("paid:12"), or the selected boxes with a bulk button.</summary>
    private static (string Action, List<long> Ids) Chosen(IFormCollection form)
    {
        // A pressed row button takes precedence over ticked boxes, which the browser posts along
        // with it because all rows share one form.
        string row = form["row"].ToString();
        if (row.Length > 0)
        {
            int colon = row.IndexOf(':', StringComparison.Ordinal);
            // For "paid:12" colon is 4, giving the action "paid" and the single id 12.
            // NumberStyles.None accepts digits alone, so "paid:", ":12" and "paid:-1" all end as
            // an empty action with no ids.
            return colon > 0 && long.TryParse(row[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out long one)
                ? (row[..colon], [one]) : ("", []);
        }
        var ids = new List<long>();
        foreach (string? text in form["id"])
        {
            // Text that isn't a plain number is skipped silently and repeats are dropped, so 7, 7,
            // x leaves one id, 7. Without the Contains check a repeated id would be submitted
            // twice and the second try reported as already settled.
            if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long id) && !ids.Contains(id))
                ids.Add(id);
        }
        return (form["action"].ToString(), ids);
    }

    private static Markup Confirm(ConsoleSession session, string action, string reason, List<Withdrawal> chosen, string back)
    {
        bool pay = action == "paid";
        // The hidden id in each row is what the confirming post sends back, so the payouts listed
        // are the ones it will try to settle.
        Markup rows = Join(chosen, w => H($"""
            <tr><td>{w.Desc}<input type="hidden" name="id" value="{w.Id}"></td><td><a href="/console/players/{w.AccountId}">#{w.AccountId}</a></td><td>{Payee(w)}</td>
            <td class="num">{Layout.Number(w.Amount)}</td><td class="num">{Money(w)}</td><td>{w.Region} {w.Channel}</td><td>{Layout.Status(PayoutStatus.Name(w.Status))}</td></tr>
            """));
        // The sums cover payouts still in review, while the heading and the button count all that
        // were chosen. With 3 chosen and 1 of them already paid, the page says 3 payouts and adds
        // up the coins of 2.
        List<Withdrawal> waiting = chosen.Where(w => w.Status == PayoutStatus.Review).ToList();
        // Money is summed per currency, since amounts in different currencies can't be added. Each
        // payout is converted before the sum, by the same formula as Money: 1000 coins less a fee
        // of 100 at a rate of 10 count as 90.
        Markup money = Join(waiting.GroupBy(w => w.Currency).OrderBy(g => g.Key, StringComparer.Ordinal),
            g => H($"""<li>{Layout.Money(g.Sum(w => (w.Amount - w.Fee) / w.Rate), g.Key)}</li>"""));
        string verb = Verb(action);
        // This form posts no row field, so Chosen takes its other branch and reads the action and
        // id fields.
        return H($"""
            <p>{verb} {Count(chosen.Count)} totalling {Layout.Number(waiting.Sum(w => w.Amount))} coins in review.
            {(pay ? "Approving records them as paid: send the money through each channel." : "Refusing gives each player the coins back.")}</p>
            {Markup.When(waiting.Count > 0, H($"<p>{(pay ? "Money to send" : "Money not sent")}:</p><ul class=\"money\">{money}</ul>"))}
            {Markup.When(reason.Length > 0, H($"<p>{(pay ? "Note" : "Reason")}: “{reason}”</p>"))}
            <form method="post" action="/console/payouts/settle">{Layout.CsrfField(session)}
            <input type="hidden" name="action" value="{action}"><input type="hidden" name="reason" value="{reason}">
            <input type="hidden" name="back" value="{back}"><input type="hidden" name="confirm" value="yes">
            <div class="scroll"><table><thead><tr><th>Payout</th><th>Player</th><th>Payee</th><th class="num">Coins</th><th class="num">Money</th><th>Channel</th><th>Status now</th></tr></thead>
            <tbody>{rows}</tbody></table></div>
            <div class="row actions"><button type="submit" class="{(pay ? "" : "danger")}">{verb} {Count(chosen.Count)}</button>
            <a href="{back}">Cancel</a></div></form>
            """);
    }
}
