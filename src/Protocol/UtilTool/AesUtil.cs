using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;

namespace UtilTool.Runtime;

/// <summary>
/// The static face of the AES text cipher (<see cref="AesTextCipher"/>): the configured default pair, or a
/// key text and IV given per call. A null key or IV means the configured default.
/// </summary>
public static class AesUtil
{
    private static AesTextCipher? _defaults;
    private static AesTextCipher? _lastGiven;

    /// <summary>The default key text; null until <see cref="Configure(string, string)"/> has run.</summary>
    public static string? KEY => Volatile.Read(ref _defaults)?.KeyText;

    /// <summary>The default IV text; null until <see cref="Configure(string, string)"/> has run.</summary>
    public static string? IV => Volatile.Read(ref _defaults)?.Iv;

    public static bool IsConfigured => Volatile.Read(ref _defaults) is not null;

    /// <summary>The cipher of the configured defaults, or null before <see cref="Configure(CryptoSettings)"/>.</summary>
    public static AesTextCipher? DefaultCipher => Volatile.Read(ref _defaults);

    /// <summary>Sets the defaults once at start-up (validated as <see cref="CryptoSettings"/> does).</summary>
    public static void Configure(string keyText, string iv) => Configure(new CryptoSettings(keyText, iv));

    /// <summary>
    /// Sets the defaults once at start-up. Configuring again with the same pair is harmless (the game and
    /// embedded services share a process); a different pair is refused, since data written under the first
    /// would no longer read back.
    /// </summary>
    public static void Configure(CryptoSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        AesTextCipher? previous = Volatile.Read(ref _defaults);
        if (previous is null)
            previous = Interlocked.CompareExchange(ref _defaults, new AesTextCipher(settings), null);
        if (previous is not null && !previous.Uses(settings.KeyText, settings.Iv))
            throw new InvalidOperationException(
                $"The AES defaults are already configured with a different \"{CryptoSettings.KeyTextKey}\" / \"{CryptoSettings.IvKey}\" pair.");
    }

    /// <summary>Enciphers <paramref name="message"/>; null or empty comes back as it is. Errors reach the caller.</summary>
    /// <exception cref="InvalidOperationException">No key or IV is given and the defaults are not configured.</exception>
    [return: NotNullIfNotNull(nameof(message))]
    public static string? encryptWithAES(string? message, string? _key = null, string? _iv = null)
    {
        if (string.IsNullOrEmpty(message))
            return message;
        return Cipher(_key, _iv) is { } cipher ? cipher.Encrypt(message) : throw NotConfigured();
    }

    /// <summary>Deciphers <paramref name="message"/>; on any failure (not Base64, bad length or padding, not configured) returns it unchanged.</summary>
    [return: NotNullIfNotNull(nameof(message))]
    public static string? decryptWithAES(string? message, string? _key = null, string? _iv = null)
        => TryDecrypt(message, out string? plain, _key, _iv) ? plain : message;

    /// <summary>
    /// Strict decipherment for a peer that must tell a cipher from anything else (the backend answers a body
    /// that does not decipher with an error). False for null, empty or undecipherable input.
    /// </summary>
    public static bool TryDecrypt(string? message, [NotNullWhen(true)] out string? plain, string? _key = null, string? _iv = null)
    {
        plain = null;
        if (string.IsNullOrEmpty(message) || string.IsNullOrEmpty(_key ?? KEY))
            return false;
        return Cipher(_key, _iv) is { } cipher && cipher.TryDecrypt(message, out plain);
    }

    /// <summary>The cipher for a key text and IV (each defaulting to the configured one); null when either is missing.</summary>
    private static AesTextCipher? Cipher(string? keyText, string? iv)
    {
        AesTextCipher? defaults = Volatile.Read(ref _defaults);
        if (keyText is null && iv is null)
            return defaults;
        keyText ??= defaults?.KeyText;
        iv ??= defaults?.Iv;
        if (keyText is null || iv is null)
            return null;
        if (defaults is not null && defaults.Uses(keyText, iv))
            return defaults;
        // A pair given per call is kept while it repeats, so the key derivation runs once, not on every call.
        AesTextCipher? last = Volatile.Read(ref _lastGiven);
        if (last is not null && last.Uses(keyText, iv))
            return last;
        var given = new AesTextCipher(keyText, iv);
        Volatile.Write(ref _lastGiven, given);
        return given;
    }

    internal static string AESEncrypt(string text, byte[] password, string iv)
    {
        using Aes aes = Aes.Create();
        aes.Key = password;
        byte[] cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(text), Encoding.UTF8.GetBytes(iv), PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    internal static InvalidOperationException NotConfigured() => new(
        $"AES defaults are not configured: set \"{CryptoSettings.KeyTextKey}\" and \"{CryptoSettings.IvKey}\" and call AesUtil.Configure at start-up.");
}
