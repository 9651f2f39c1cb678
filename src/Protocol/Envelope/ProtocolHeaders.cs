namespace Blokari.Protocol;

/// <summary>The request headers, set in this order. The body is Base64 text despite the content type.</summary>
public static class ProtocolHeaders
{
    public const string UserAgent = "User-Agent";
    public const string UserAgentValue = "Android Client";
    public const string ContentType = "Content-Type";
    public const string ContentTypeValue = "application/json;charset=utf-8";
    /// <summary>The account token; the empty text before login.</summary>
    public const string Token = "token";
    /// <summary>Always the empty text.</summary>
    public const string Salt = "salt";

    public static IReadOnlyList<KeyValuePair<string, string>> For(string? token) =>
    [
        new(UserAgent, UserAgentValue),
        new(ContentType, ContentTypeValue),
        new(Token, token ?? ""),
        new(Salt, ""),
    ];
}
