using System.Security.Cryptography;

namespace Blokari.Services.Recovery;

/// <summary>
/// The code a player writes down to take the account to another installation: 24 characters of an alphabet
/// without look-alikes, read in six groups of four. The first eight are the account's recovery handle (it names
/// the account, as a user name would, and leads to its shard); the other sixteen are the secret (80 bits). Only a
/// digest of the whole code is stored.
/// </summary>
public static class RecoveryCode
{
    public const string Alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
    public const int HandleLength = 8, SecretLength = 16, Length = HandleLength + SecretLength, GroupLength = 4;

    public static string NewHandle() => Random(HandleLength);

    public static string NewSecret() => Random(SecretLength);

    /// <summary>"ABCD-EFGH-…": the code as the player sees it.</summary>
    public static string Format(string code)
        => string.Join('-', Enumerable.Range(0, code.Length / GroupLength).Select(g => code.Substring(g * GroupLength, GroupLength)));

    /// <summary>
    /// Reads a code as typed: case, spaces and dashes do not matter. False for anything that is not a code's
    /// shape (the caller answers it like a wrong code).
    /// </summary>
    public static bool TryParse(string? text, out string handle, out string code)
    {
        handle = code = "";
        if (string.IsNullOrEmpty(text) || text.Length > 4 * Length)
            return false;
        Span<char> chars = stackalloc char[Length];
        int n = 0;
        foreach (char raw in text)
        {
            if (raw is '-' or ' ' or '\t')
                continue;
            char c = char.ToUpperInvariant(raw);
            if (n == Length || !Alphabet.Contains(c, StringComparison.Ordinal))
                return false;
            chars[n++] = c;
        }
        if (n != Length)
            return false;
        code = new string(chars);
        handle = code[..HandleLength];
        return true;
    }

    /// <summary>What the database keeps of a code: a high-entropy secret needs no slow hash, as tokens do not.</summary>
    public static string Digest(string code) => Texts.Sha256Hex("recovery:" + code);

    private static string Random(int length)
    {
        Span<char> chars = stackalloc char[length];
        for (int i = 0; i < length; i++)
            chars[i] = Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)];
        return new string(chars);
    }
}
