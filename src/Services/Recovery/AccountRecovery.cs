using System.Net;
using Blokari.Services.Console;
using Blokari.Services.Hosting;
using Blokari.Services.Storage;
using Microsoft.Extensions.Logging;

namespace Blokari.Services.Recovery;

/// <summary>
/// Binding an account to a recovery code, moving it to another installation with that code, and an operator's
/// unbinding. A move gives the account a new token (the old installation's stops working and is told at its next
/// start), so one installation at a time holds the account; balances, payouts and history stay where they are.
/// </summary>
public sealed class AccountRecovery(Shards shards, WriteQueue writes, RecoveryGuard guard, AuditLog audit, TimeProvider clock, ILogger<AccountRecovery> log)
{
    public const string Player = "player";

    public enum Verdict { Moved, Wrong, Throttled }

    public readonly record struct Outcome(Verdict Verdict, string Token = "", string? GameData = null, TimeSpan RetryAfter = default);

    /// <summary>The binding of a live token's account; null when the token names none.</summary>
    public Task<Bindings.Status?> StatusAsync(string tokenHash)
        => Task.FromResult(shards[shards.OfToken(tokenHash)].Read(s =>
            AccountStore.FindByToken(s, tokenHash, forUpdate: false) is { } a ? Bindings.Of(s, a.Id) : null));

    /// <summary>A new code for the account (replacing any earlier one), formatted for reading; null for an unknown token.</summary>
    public async Task<string?> NewCodeAsync(string tokenHash, IPAddress? caller)
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        (long Id, string Code)? bound = await writes.Submit(shards.OfToken(tokenHash), tokenHash, s =>
            AccountStore.FindByToken(s, tokenHash, forUpdate: true) is { } a ? ((long, string)?)(a.Id, Bindings.Bind(s, a.Id, now)) : null).ConfigureAwait(false);
        if (bound is not { } b)
            return null;
        log.LogInformation("Account {Id} bound to a new recovery code", b.Id);
        await audit.RecordAsync(Player, ClientAddress.Key(caller), "account bound", AccountSubject(b.Id), "a new recovery code replaces any earlier one").ConfigureAwait(false);
        return RecoveryCode.Format(b.Code);
    }

    /// <summary>
    /// Moves the account of <paramref name="typedCode"/> to the caller's installation. A wrong code, a code of no
    /// account and text that is no code are one answer, counted alike against the address and the handle.
    /// </summary>
    public async Task<Outcome> RecoverAsync(string? typedCode, string installation, IPAddress? caller)
    {
        string address = ClientAddress.Key(caller);
        bool shaped = RecoveryCode.TryParse(typedCode, out string handle, out string code);
        string[] subjects = shaped ? ["addr:" + address, "code:" + handle] : ["addr:" + address];
        TimeSpan wait = await guard.BeginAsync(subjects).ConfigureAwait(false);
        if (wait > TimeSpan.Zero)
        {
            TimeSpan hold = TimeSpan.FromSeconds(Math.Min(wait.TotalSeconds, guard.RefusalDelaySeconds));
            if (hold > TimeSpan.Zero)
                await Task.Delay(hold).ConfigureAwait(false);
            return new Outcome(Verdict.Throttled, RetryAfter: wait - hold);
        }
        Bindings.Moved? moved = null;
        string token = "";
        if (shaped)
        {
            int shard = shards.OfText(handle);
            token = Shards.MakeFor(shard, shards.Count, AccountStore.NewToken, AccountStore.HashToken);
            long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            try
            {
                moved = await writes.Submit(shard, "recover:" + handle, s => Bindings.MoveTo(s, code, AccountStore.HashToken(token), now)).ConfigureAwait(false);
            }
            catch
            {
                await guard.AbandonedAsync(subjects).ConfigureAwait(false);
                throw;
            }
        }
        if (moved is null)
        {
            await guard.FailedAsync(subjects, address).ConfigureAwait(false);
            return new Outcome(Verdict.Wrong);
        }
        await guard.SucceededAsync(subjects).ConfigureAwait(false);
        log.LogInformation("Account {Id} moved to another installation from {Address}", moved.AccountId, address);
        await audit.RecordAsync(Player, address, "account moved", AccountSubject(moved.AccountId),
            "to installation " + Short(installation) + "; the old installation's token stops working").ConfigureAwait(false);
        return new Outcome(Verdict.Moved, token, moved.GameData);
    }

    /// <summary>An operator unbinds an account (a support request): its code stops working. False when it was not bound.</summary>
    public async Task<bool> UnbindAsync(long accountId, string who, string address, string reason)
    {
        bool done = await writes.Submit(shards.OfId(accountId), "account:" + accountId, s => Bindings.Unbind(s, accountId)).ConfigureAwait(false);
        if (done)
        {
            log.LogInformation("Account {Id} unbound by {Who}", accountId, who);
            await audit.RecordAsync(who, address, "account unbound", AccountSubject(accountId), Texts.Cut(reason, 500) ?? "").ConfigureAwait(false);
        }
        return done;
    }

    public static string AccountSubject(long id) => "account " + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>An installation by a short digest of its id: enough to tell two apart in the audit, useless to start as it.</summary>
    private static string Short(string installation) => installation.Length == 0 ? "(not named)" : Texts.Sha256Hex(installation)[..12];
}
