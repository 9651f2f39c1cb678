using Blokari.Protocol;
using Blokari.Services.Policy;
using Blokari.Services.Reward;

namespace Blokari.Services.AdNetwork;

/// <summary>
/// The reward services' check of ad evidence ("Reward:RequireAdReceipt", on by default): a credit of a source that is
/// paid for a watched ad (its <c>RequireAdSign</c>) must carry a receipt signed by the ad network, not expired, and made
/// out to the account asking. A reused receipt is refused by the signature store, which claims it by its impression.
/// </summary>
public sealed class AdReceipts(ResolvedPolicy policy, AdNetworkKeys keys)
{
    internal static readonly Reply Forged = Reply.Error(ERROR_CODE.ERROR_INVALID_ID, "the ad receipt is not valid");
    internal static readonly Reply ExpiredReply = Reply.Error(ERROR_CODE.ERROR_INVALID_ID, "the ad receipt has expired");
    internal static readonly Reply OtherAccount = Reply.Error(ERROR_CODE.ERROR_INVALID_ID, "the ad receipt was issued to another account");

    /// <summary>A credit's receipt as read on the request's own thread: whether one is asked for, and its claims when its signature holds.</summary>
    public readonly record struct Evidence(bool Required, AdReceipt? Receipt);

    /// <summary>Reads and verifies the credit's receipt (the costly part, kept off the writer).</summary>
    public Evidence Read(PostRewardInfo reward)
    {
        bool required = policy.Settings.RequireAdReceipt && !string.IsNullOrEmpty(reward.sign)
                        && policy.Sources.TryGetValue(reward.from, out var source) && source.RequireAdSign;
        return required ? new Evidence(true, AdReceipt.Verify(reward.sign!, keys.Verifying)) : default;
    }

    /// <summary>
    /// Why the receipt does not pay <paramref name="tokenHash"/>'s account at <paramref name="nowMs"/>, or null. Checked
    /// with the credit, once the account is known and after a retried request has had its stored first reply.
    /// </summary>
    public static Reply? Refusal(Evidence evidence, string tokenHash, long nowMs)
    {
        if (!evidence.Required) return null;
        if (evidence.Receipt is not { } receipt) return Forged;
        if (!string.Equals(receipt.Account, tokenHash, StringComparison.Ordinal)) return OtherAccount;
        return receipt.ExpiresMs < nowMs ? ExpiredReply : null;
    }

    public static bool IsReceiptRefusal(Reply reply) => ReferenceEquals(reply, Forged) || ReferenceEquals(reply, OtherAccount) || ReferenceEquals(reply, ExpiredReply);
}
