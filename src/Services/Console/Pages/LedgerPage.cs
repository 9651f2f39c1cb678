/*
 * Runs the ledger reconciliation on request and shows its figures. GET renders only the
 * explanation and the two buttons; POST runs the quick or the full check, records the totals in
 * the audit log and renders the same page with the result. The result travels to Page as a tuple
 * and is not kept here, so opening the page anew shows none, and reloading after a POST runs the
 * check again.
 */
using Blokari.Services.Console.Html;
using Blokari.Services.Console.Sessions;
using Blokari.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using static Blokari.Services.Console.Html.Markup;

namespace Blokari.Services.Console.Pages;

/// <summary>The ledger check: every balance against the sum of its entries, run on demand and recorded.</summary>
internal static class LedgerPage
{
    public static void Map(RouteGroupBuilder group, ConsoleServices services)
    {
        group.MapGet("/ledger", (HttpContext http) => Page(http, null));

        group.MapPost("/ledger", async (HttpContext http) =>
        {
            ConsoleSession session = ConsoleEndpoints.SessionOf(http);
            IFormCollection form = (await ConsoleEndpoints.ReadFormAsync(http).ConfigureAwait(false))!;
            // Only the second button sends this field, so anything but "yes" means the quick
            // check.
            bool full = form["full"] == "yes";
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            // The quick check works from kept sums, so these are first brought up to now through
            // the writer and awaited before Run reads them. The full check reads every entry
            // itself and skips this.
            if (!full)
                await LedgerCheck.AdvanceAsync(services.Shards, services.Writes, services.NowMs).ConfigureAwait(false);
            ReconciliationReport report = full ? Reconciliation.Run(services.Shards) : LedgerCheck.Run(services.Shards);
            // The search for accounts runs only when the report found something, and with the same
            // kind of check that found it. It stops at 50, so the list can be shorter than the
            // figures above it suggest.
            List<long> faulty = report.IsClean ? [] : full ? Reconciliation.Faulty(services.Shards, 50) : LedgerCheck.Faulty(services.Shards, 50);
            // Taken before the audit entry is written, so the time shown covers advancing the
            // sums, the check and the search for accounts.
            TimeSpan took = System.Diagnostics.Stopwatch.GetElapsedTime(started);
            await services.Audit.RecordAsync(session.Who, ConsoleEndpoints.AddressOf(http), full ? "full ledger check" : "ledger check", "every shard",
                $"{report.Accounts} accounts, {report.Entries} entries, {report.Mismatched} mismatched, {report.Negative} negative").ConfigureAwait(false);
            return Page(http, (report, faulty, took, services.NowMs));
        });
    }

    private static IResult Page(HttpContext http, (ReconciliationReport Report, List<long> Faulty, TimeSpan Took, long At)? run)
    {
        ConsoleSession session = ConsoleEndpoints.SessionOf(http);
        // A null run, as on GET, leaves the result part empty.
        Markup result = run is not { } r ? Empty : H($"""
            <p class="flash {(r.Report.IsClean ? "ok" : "error")}" role="status">{(r.Report.IsClean
                ? "The ledger reconciles: every balance equals the sum of its entries, and none is negative."
                : "The ledger does not reconcile: see the figures below, and settle no payouts until it is explained.")}</p>
            <dl class="facts">
            <dt>Accounts checked</dt><dd>{Layout.Number(r.Report.Accounts)}</dd>
            <dt>Ledger entries</dt><dd>{Layout.Number(r.Report.Entries)}</dd>
            <dt>Balances that differ from their entries</dt><dd>{Layout.Number(r.Report.Mismatched)}</dd>
            <dt>Negative balances</dt><dd>{Layout.Number(r.Report.Negative)}</dd>
            <dt>Run at</dt><dd>{Layout.Time(r.At)}, took {r.Took.TotalMilliseconds:0} ms</dd>
            </dl>
            {Markup.When(r.Faulty.Count > 0, H($"<h2>Accounts to look at</h2><p>{Join(r.Faulty, id => H($"""<a href="/console/players/{id}">#{id}</a> """))}</p>"))}
            """);
        return Layout.Page(http, session, "/console/ledger", "Ledger check", H($"""
            <p>Checks every account of every shard: its coin, cash and bank balances against the sum of its ledger entries. The check keeps the sums
            of the entries it has seen and adds only the newer ones; the full check reads every entry again, and also finds an entry changed after it was summed.</p>
            <form method="post" action="/console/ledger">{Layout.CsrfField(session)}<div class="row"><button type="submit">Run the ledger check</button>
            <button type="submit" class="secondary" name="full" value="yes">Run the full check</button></div></form>
            {result}
            """));
    }
}
