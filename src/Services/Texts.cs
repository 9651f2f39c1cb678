using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;

namespace Blokari.Services;

/// <summary>Small text helpers shared by the request path, the operations and the operator calls.</summary>
internal static class Texts
{
    /// <summary><paramref name="text"/> cut to at most <paramref name="max"/> characters; null stays null.</summary>
    [return: NotNullIfNotNull(nameof(text))]
    public static string? Cut(string? text, int max) => text is not null && text.Length > max ? text[..max] : text;

    /// <summary>64 lower-case hex digits of the SHA-256 of the text's UTF-8 bytes.</summary>
    public static string Sha256Hex(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
