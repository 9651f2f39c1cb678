using System.Net;
using Blokari.Protocol;
using Blokari.Services.Hosting;
using Blokari.Services.Signals;
using Blokari.Services.Storage;
using Microsoft.Extensions.Logging;

namespace Blokari.Services.Reward;

/// <summary>
/// One request of the reward exchange, from the enciphered body to the enciphered reply: decipher and read the
/// record, check the caller's rate and token, find the account's shard, then run the operation — reads on a
/// pooled connection, writes through the group-commit queue under their retry key, so that a retried request
/// gets the stored first reply (credits together with the other credits of their batch).
/// </summary>
public sealed class RewardPipeline(
    EnvelopeCodec codec, OperationTable operations, Shards shards, AccountIds accountIds, WriteQueue writes, RequestLimits limits,
    AbuseSignals signals, ReplySeal seal, AdNetwork.AdReceipts receipts, ServiceSettings settings, TimeProvider clock, ILogger<RewardPipeline> log)
{
    private const int MaxStampLength = 32;
    private readonly QuietLog _quiet = new(log, clock);

    /// <summary>Lines of the request path's log, written and folded (a flood of bad bodies writes a few lines).</summary>
    public QuietLog Log => _quiet;

    /// <summary>The reply body for one request. Never throws: every failure becomes an error envelope.</summary>
    public async Task<string> AnswerAsync(OperationInfo info, string? token, string stamp, string body, IPAddress? caller)
    {
        try
        {
            long nowMs = clock.GetUtcNow().ToUnixTimeMilliseconds();
            if (!FreshStamp(stamp, nowMs))
            {
                _quiet.Note(LogLevel.Information, info.Path + ": stale or missing time stamp", "refused");
                return Encode(Reply.Error(ERROR_CODE.ERROR_BODY_INVALID, "the request's time stamp is missing or too far from the server's clock"));
            }
            token = (token ?? "").Trim();
            object? record = null;
            if (info.RequestType is not null)
            {
                try
                {
                    record = codec.DecodeRequest(body, info.RequestType);
                }
                catch (ProtocolDecodeException e)
                {
                    _quiet.Note(LogLevel.Information, info.Path + ": body refused", e.Failure.ToString());
                    return Encode(Reply.Error(ERROR_CODE.ERROR_BODY_INVALID, "the request body is not valid"));
                }
            }
            string tokenHash = token.Length == 0 ? "" : AccountStore.HashToken(token);
            string address = "addr:" + ClientAddress.Key(caller);
            bool credit = info.Op == OPERATION.PERFORM_COIN;
            IOperationHandler? handler = credit ? null : operations[info.Op];
            bool start = handler is { Anonymous: true };
            int shard = tokenHash.Length > 0 ? shards.OfToken(tokenHash) : 0;
            string partition = tokenHash;
            // Only live tokens get buckets of their own; anything else is counted per address, so a made-up token
            // per request neither walks past the limits nor grows the table of buckets.
            bool live = tokenHash.Length > 0 && (start ? TokenLive(shard, tokenHash) : accountIds.Find(shard, tokenHash) is not null);
            if (live)
            {
                if (!limits.PerToken.TryAcquire(tokenHash))
                    return RateLimited(caller, tokenHash);
            }
            else if (start)
            {
                // A start without a live token may open an account: counted per address, whatever token it carries.
                if (!limits.NewSessions.TryAcquire(address))
                    return RateLimited(caller, tokenHash);
                // The installation whose account moved away is told so at each start, and opens nothing.
                if (tokenHash.Length > 0 && shards[shard].Read(s => Recovery.Bindings.MovedAway(s, tokenHash)))
                    return Encode(Reply.AccountMoved());
                // A first start (or one with a lost token) belongs to the device's shard.
                string deviceKey = Operations.StartUser.DeviceKey((PostUserInfo)record!);
                shard = shards.OfText(deviceKey);
                partition = "device:" + deviceKey;
            }
            else if (tokenHash.Length == 0)
            {
                return limits.PerToken.TryAcquire(address) ? Encode(Reply.NoAccount()) : RateLimited(caller, tokenHash);
            }
            else
            {
                return limits.UnknownTokens.TryAcquire(address) ? Encode(Reply.NoAccount()) : RateLimited(caller, tokenHash);
            }
            var context = new OperationContext
            {
                Info = info,
                Record = record,
                Token = token,
                TokenHash = tokenHash,
                Stamp = Texts.Cut(stamp, MaxStampLength),
                BodyHash = Texts.Sha256Hex(body),
                NowMs = nowMs,
                Caller = ClientAddress.Key(caller),
                Shard = shard,
            };
            if (credit)
                return await CreditAsync(context, (PostRewardInfo)record!).ConfigureAwait(false);
            if (!handler!.Writes)
                return shards[shard].Read(s => Encode(Run(s, context, handler, forUpdate: false)));
            try
            {
                string reply = await writes.Submit(shard, partition, s => RunOnce(s, context, handler)).ConfigureAwait(false);
                if (info.Op == OPERATION.USER_RESET)
                    accountIds.Forget(tokenHash);
                return Encipher(reply);
            }
            catch (Exception e) when (start && live)
            {
                // An existing account's start changes nothing but its retry key: when that cannot commit (a full
                // disk …), the account is answered as stored, its token unchanged.
                _quiet.Note(LogLevel.Warning, info.Path + ": answered from storage, the write failed", e.GetType().Name + ": " + e.Message);
                return shards[shard].Read(s => Encode(Run(s, context, handler, forUpdate: false)));
            }
        }
        catch (Exception e)
        {
            // The type and message only: an exception's data could carry request values.
            _quiet.Note(LogLevel.Error, info.Path + ": the request failed", e.GetType().Name + ": " + e.Message);
            return Encode(Reply.Error(ERROR_CODE.ERROR, "the service failed; try again later"));
        }
    }

    /// <summary>A refusal of the rate limits, counted as an abuse signal for the address (and the account, when its id is remembered).</summary>
    private string RateLimited(IPAddress? caller, string tokenHash)
    {
        signals.Count(SignalKind.RateLimited, AbuseSignals.Address(caller));
        if (tokenHash.Length > 0 && accountIds.Known(tokenHash) is long id)
            signals.Count(SignalKind.RateLimited, AbuseSignals.Account(id));
        return Encode(new Reply(Reply.RateLimitedCode, "too many requests; try again shortly", null));
    }

    /// <summary>
    /// The stamp is the client's UTC milliseconds: a number within the window of the server's clock. Retry keys
    /// live at least twice the window, so a replay of an old request meets its key or is refused here.
    /// </summary>
    private bool FreshStamp(string stamp, long nowMs)
        => stamp.Length is > 0 and <= 19 && long.TryParse(stamp, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long ms)
            && Math.Abs(ms - nowMs) <= settings.StampWindowMinutes * 60_000L;

    /// <summary>Read, not remembered: a start must see a replaced token as dead, or it would be sent to the wrong shard.</summary>
    private bool TokenLive(int shard, string tokenHash)
        => shards[shard].Read(s => AccountStore.FindByToken(s, tokenHash, forUpdate: false)) is not null;

    /// <summary>
    /// A credit. Its signature is claimed in the credit's own transaction, in the account's shard. A verified
    /// receipt is made out to one account, so that is all it needs: no other account can be paid for it, and a
    /// shard whose servers are down holds up only its own accounts. A signature that is no receipt (receipts not
    /// required) names no account; among several shards a signature store first records the account that used
    /// it (<see cref="SignClaims"/>), so that it pays one account.
    /// </summary>
    private async Task<string> CreditAsync(OperationContext c, PostRewardInfo reward)
    {
        AdNetwork.AdReceipts.Evidence evidence = receipts.Read(reward);
        // Claimed ahead only for a source paid for a watched ad, and only a signature that names no account.
        if (shards.ClaimsSignsApart && !evidence.Required && operations.Credit.ClaimKey(reward.from, reward.sign) is { } sign)
        {
            long? accountId = accountIds.Find(c.Shard, c.TokenHash);
            if (accountId is null)
                return Encode(Reply.NoAccount());
            var claim = new SignClaims.Claim(sign, accountId.Value, c.NowMs);
            if (!await writes.SubmitBatched(shards.SignStoreOf(sign), sign, operations.SignClaims, claim).ConfigureAwait(false))
            {
                signals.Count(SignalKind.AdRefused, AbuseSignals.Account(accountId.Value));
                return Encode(Operations.CreditCoin.AlreadyRewarded);
            }
        }
        return Encipher(await writes.SubmitBatched(c.Shard, c.TokenHash, operations.CreditBatch, new CreditBatch.Request(c, reward, evidence)).ConfigureAwait(false));
    }

    /// <summary>
    /// A write: answered from the stored reply when this exact request was applied before. The writer only
    /// forms the envelope's JSON; enciphering happens on the request's own thread, and since the cipher has a
    /// fixed IV a stored reply enciphers to the very bytes sent the first time. A reply that carries the
    /// account token is stored sealed under the services' own secret (<see cref="ReplySeal"/>), so the table
    /// never holds a token that the shipped key text opens. Replies stored before as the client's cipher pass as they are.
    /// </summary>
    private string RunOnce(SqlSession s, OperationContext c, IOperationHandler handler)
    {
        bool retryable = c.Stamp.Length > 0;
        if (retryable && s.Scalar(
                "SELECT reply FROM idempotency WHERE stamp = @p0 AND token_hash = @p1 AND op = @p2 AND body_hash = @p3",
                c.Stamp, c.TokenHash, c.Info.Path, c.BodyHash) is string stored)
            return ReplySeal.IsSealed(stored) ? seal.Open(stored) : stored;
        Reply reply = Run(s, c, handler, forUpdate: true);
        string json = EnvelopeCodec.WriteEnvelopeJson(reply.Code, reply.Msg, reply.Data);
        if (retryable)
            s.Defer(
                "INSERT INTO idempotency (stamp, token_hash, op, body_hash, reply, created_ms) VALUES (@p0, @p1, @p2, @p3, @p4, @p5)",
                c.Stamp, c.TokenHash, c.Info.Path, c.BodyHash, handler.Anonymous ? seal.Seal(json) : json, c.NowMs);
        return json;
    }

    private static Reply Run(SqlSession s, OperationContext c, IOperationHandler handler, bool forUpdate)
    {
        Account? account = c.TokenHash.Length > 0 ? AccountStore.FindByToken(s, c.TokenHash, forUpdate) : null;
        if (account is null && !handler.Anonymous)
            return Reply.NoAccount();
        return handler.Handle(s, c, account);
    }

    public string Encode(Reply reply) => codec.EncodeReply(reply.Code, reply.Msg, reply.Data);

    /// <summary>The reply body of an envelope's JSON; a text already enciphered (a quoted cipher) passes as it is.</summary>
    private string Encipher(string envelopeJson)
        => envelopeJson.StartsWith('"') ? envelopeJson : codec.EncodeReplyJson(envelopeJson);
}
