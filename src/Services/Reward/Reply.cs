using Blokari.Protocol;

namespace Blokari.Services.Reward;

/// <summary>An operation's answer before it is written into the enciphered envelope.</summary>
public sealed record Reply(int Code, string? Msg, object? Data)
{
    public static Reply Ok(object? data) => new(ReplyEnvelope.SuccessCode, "success", data);

    public static Reply Error(ERROR_CODE code, string msg) => new((int)code, msg, null);

    /// <summary>Codes of our own, beside the protocol's table.</summary>
    public const int RateLimitedCode = 90429;

    /// <summary>A start with the token of an account that has moved to another installation (with its recovery code).</summary>
    public const int AccountMovedCode = 90030;

    public static Reply AccountMoved() => new(AccountMovedCode, "this account has moved to another installation; this one starts as a new player", null);

    public static Reply NoAccount() => Error(ERROR_CODE.ERROR_USER_NOT_FOUND, "unknown or missing account token");
}
