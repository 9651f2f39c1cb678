/*
 * Serves the operator's HTTP calls: listing payouts by status, settling one under review, and
 * reporting on ledger and storage. A request passes the storage guard, then the credential check,
 * then its handler. Listing reads from all shards and merges the rows, while a settlement is
 * queued as a write to the one shard that owns the id. Both answer with the same payout shape.
 */
using Blokari.Services.Hosting;
using Blokari.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Blokari.Services.Admin;

/// <summary>A settlement: "paid" or "rejected" (a refusal gives the coins back), with an optional note.</summary>
public sealed record SettleRequest(string? Status, string? Note);

public static class AdminEndpoints
{
    /// <summary>Operator calls under /admin: payouts waiting for review, their settlement, and the ledger check.</summary>
    public static RouteGroupBuilder MapAdminApi(this IEndpointRouteBuilder app)
    {
        StorageFailures failures = app.ServiceProvider.GetRequiredService<StorageFailures>();
        // Added before the credential check, so it wraps that check as well as the handlers:
        // filters run in the order they are added. The flag picks 503 for a storage failure and
        // 500 for the rest.
        RouteGroupBuilder admin = app.MapGroup("/admin").AddEndpointFilterFactory((_, next) => failures.Guard(next, "admin API", (_, storage) => storage
            ? Results.Problem("The storage cannot be reached; try again shortly.", statusCode: StatusCodes.Status503ServiceUnavailable)
            : Results.Problem("The request failed; the services' log says why.", statusCode: StatusCodes.Status500InternalServerError)));
        // A non-null refusal becomes the answer and the handler never runs; null lets the request
        // through.
        admin.AddEndpointFilter(async (ctx, next) =>
            await ctx.HttpContext.RequestServices.GetRequiredService<AdminAuth>().RefusalAsync(ctx.HttpContext).ConfigureAwait(false)
                ?? await next(ctx).ConfigureAwait(false));

        admin.MapGet("/withdrawals", (Shards shards, string? status, int? limit) =>
        {
            // A missing or empty status means review. Matching is case-sensitive, so "Paid" falls
            // to -1 and gets the 400.
            int wanted = status switch { null or "" or "review" => PayoutStatus.Review, "paid" => PayoutStatus.Paid, "rejected" => PayoutStatus.Rejected, _ => -1 };
            if (wanted < 0)
                return Results.BadRequest(new { error = "status must be review, paid or rejected" });
            int count = Math.Clamp(limit ?? 100, 1, 1000);
            // Read here, not while the answer is written, so a storage failure meets the group's guard.
            List<Withdrawal> rows = shards.All.SelectMany(db => db.Read(s => WithdrawalStore.ByStatus(s, wanted, count))).ToList();
            // Each shard is asked for up to count rows, so 3 shards at 100 can yield 300; sorting
            // the merged rows before the cut keeps the 100 lowest ids among them.
            return Results.Ok(rows.OrderBy(w => w.Id).Take(count).Select(Describe).ToList());
        });

        admin.MapPost("/withdrawals/{id:long}/settle", async (long id, SettleRequest request, HttpContext http, Shards shards, WriteQueue writes, TimeProvider clock, ILogger<AdminAuth> log) =>
        {
            // Unlike the listing, a missing status has no default here: 0 marks it as refused,
            // which relies on neither accepted status being 0.
            int status = request.Status switch { "paid" => PayoutStatus.Paid, "rejected" => PayoutStatus.Rejected, _ => 0 };
            if (status == 0)
                return Results.BadRequest(new { error = "status must be paid or rejected" });
            // Taken before the write is queued, so time spent waiting there does not shift it.
            long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            string? note = Texts.Cut(request.Note, 500);
            string by = "admin API from " + http.Connection.RemoteIpAddress;
            (Withdrawal? settled, bool done) = await writes.Submit(shards.OfId(id), "withdrawal:" + id, s => WithdrawalStore.Settle(s, id, status, note, by, now)).ConfigureAwait(false);
            // Returning here keeps settled from being read when nothing was settled; the later
            // settled! relies on done implying a row.
            if (!done)
                return Results.NotFound(new { error = "no payout under review has this id" });
            log.LogInformation("Payout {Id} settled as {Status}", id, PayoutStatus.Name(status));
            return Results.Ok(Describe(settled!));
        });

        admin.MapGet("/reconcile", (Shards shards) => Results.Ok(Reconciliation.Run(shards)));
        admin.MapGet("/storage", (Shards shards, Analytics.EventLog events) => Results.Ok(StorageReport.Of(shards, events)));
        return admin;
    }

    /// <summary>
    /// The property names form the JSON contract of both payout routes. For money, amount 1050, fee
    /// 50 and rate 100 give 10; exact midpoints round to the even digit.
    /// </summary>
    private static object Describe(Withdrawal w) => new
    {
        id = w.Id,
        desc = w.Desc,
        accountId = w.AccountId,
        region = w.Region,
        currency = w.Currency,
        channel = w.Channel,
        amount = w.Amount,
        fee = w.Fee,
        money = Math.Round((w.Amount - w.Fee) / w.Rate, 2),
        status = PayoutStatus.Name(w.Status),
        payeeName = w.PayeeName,
        payeeMail = w.PayeeMail,
        payeePhone = w.PayeePhone,
        requestMs = w.RequestMs,
        settledMs = w.SettledMs,
        note = w.Note,
        settledBy = w.SettledBy,
    };
}
