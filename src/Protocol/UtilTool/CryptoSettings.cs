using System.Text;

namespace UtilTool.Runtime;

/// <summary>
/// The AES key text and IV shared by the game and the reward backend. They are deployment settings:
/// the development pair ships in <see cref="FileName"/>, which each app adds as a JSON configuration
/// source; <c>BLOKARI_Crypto__KeyText</c> / <c>BLOKARI_Crypto__Iv</c> or the command line override it.
/// </summary>
public sealed record CryptoSettings
{
    public const string KeyTextKey = "Crypto:KeyText";
    public const string IvKey = "Crypto:Iv";

    /// <summary>The shipped settings file, copied beside every app that references the protocol.</summary>
    public const string FileName = "crypto.appsettings.json";

    public string KeyText { get; }
    public string Iv { get; }

    /// <exception cref="ArgumentException">The key text is empty or the IV is not exactly 16 UTF-8 bytes.</exception>
    public CryptoSettings(string? keyText, string? iv)
    {
        if (string.IsNullOrEmpty(keyText))
            throw new ArgumentException($"The AES key text (setting \"{KeyTextKey}\") is missing or empty.", nameof(keyText));
        if (iv is null)
            throw new ArgumentException($"The AES IV (setting \"{IvKey}\") is missing.", nameof(iv));
        int ivBytes = Encoding.UTF8.GetByteCount(iv);
        if (ivBytes != 16)
            throw new ArgumentException(
                $"The AES IV (setting \"{IvKey}\") must be exactly 16 bytes in UTF-8; it is {ivBytes}.", nameof(iv));
        KeyText = keyText;
        Iv = iv;
    }

    /// <summary>Reads and validates the pair through a configuration look-up such as <c>key =&gt; configuration[key]</c>.</summary>
    public static CryptoSettings Read(Func<string, string?> lookup)
    {
        ArgumentNullException.ThrowIfNull(lookup);
        return new CryptoSettings(lookup(KeyTextKey), lookup(IvKey));
    }

    // Never print the secret pair.
    public override string ToString() => $"{nameof(CryptoSettings)} {{ {KeyTextKey} = ***, {IvKey} = *** }}";
}
