using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;

namespace UtilTool.Runtime;

/// <summary>
/// AES-128-CBC text cipher with PKCS#7 padding and Base64 text. The cipher key is the MD5 digest of a key
/// text, so any key text gives AES-128. A null key or IV means the configured defaults.
/// </summary>
public static class AesUtil
{
    private static CryptoSettings? _defaults;

    /// <summary>The default key text; null until <see cref="Configure(string, string)"/> has run.</summary>
    public static string? KEY => Volatile.Read(ref _defaults)?.KeyText;

    /// <summary>The default IV text; null until <see cref="Configure(string, string)"/> has run.</summary>
    public static string? IV => Volatile.Read(ref _defaults)?.Iv;

    public static bool IsConfigured => Volatile.Read(ref _defaults) is not null;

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
        CryptoSettings? previous = Interlocked.CompareExchange(ref _defaults, settings, null);
        if (previous is not null && previous != settings)
            throw new InvalidOperationException(
                $"The AES defaults are already configured with a different \"{CryptoSettings.KeyTextKey}\" / \"{CryptoSettings.IvKey}\" pair.");
    }

    /// <summary>Enciphers <paramref name="message"/>; null or empty comes back as it is. Errors reach the caller.</summary>
    /// <exception cref="InvalidOperationException">No key or IV is given and the defaults are not configured.</exception>
    [return: NotNullIfNotNull(nameof(message))]
    public static string? encryptWithAES(string? message, string? _key = null, string? _iv = null)
    {
        _key ??= KEY;
        _iv ??= IV;
        if (string.IsNullOrEmpty(message))
            return message;
        return EncryptUtf8(Encoding.UTF8.GetBytes(message), _key, _iv);
    }

    /// <summary>Enciphers text already in UTF-8 (a writer's output), so it need not pass through a string first.</summary>
    /// <exception cref="InvalidOperationException">No key or IV is given and the defaults are not configured.</exception>
    internal static string EncryptUtf8(ReadOnlySpan<byte> utf8, string? _key = null, string? _iv = null)
    {
        _key ??= KEY;
        _iv ??= IV;
        if (_key is null || _iv is null)
            throw NotConfigured();
        ThreadCipher cipher = ThreadCipher.For(_key, _iv);
        return Convert.ToBase64String(cipher.Aes.EncryptCbc(utf8, cipher.IvBytes, PaddingMode.PKCS7));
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
        _key ??= KEY;
        _iv ??= IV;
        if (string.IsNullOrEmpty(message) || string.IsNullOrEmpty(_key) || _iv is null)
            return false;
        try
        {
            ThreadCipher cipher = ThreadCipher.For(_key, _iv);
            plain = Encoding.UTF8.GetString(cipher.Aes.DecryptCbc(Convert.FromBase64String(message), cipher.IvBytes, PaddingMode.PKCS7));
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return false;
        }
    }

    internal static string AESEncrypt(string text, byte[] password, string iv)
    {
        using Aes aes = CreateAes(password);
        byte[] cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(text), Encoding.UTF8.GetBytes(iv), PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    private static Aes CreateAes(byte[] password)
    {
        Aes aes = Aes.Create();
        aes.Key = password;
        return aes;
    }

    /// <summary>
    /// The cipher of one thread for its latest key text and IV: the MD5 key derivation and the AES set-up happen
    /// once per thread and key instead of on every call (one Aes object is not safe to share across threads).
    /// </summary>
    private sealed class ThreadCipher
    {
        [ThreadStatic]
        private static ThreadCipher? _current;

        private readonly string _keyText;
        private readonly string _ivText;

        private ThreadCipher(string keyText, string ivText)
        {
            byte[] key = MD5Util.MD5Byte(keyText, Encoding.UTF8) ?? throw EmptyKey();
            _keyText = keyText;
            _ivText = ivText;
            IvBytes = Encoding.UTF8.GetBytes(ivText);
            Aes = CreateAes(key);
        }

        public Aes Aes { get; }
        public byte[] IvBytes { get; }

        public static ThreadCipher For(string keyText, string ivText)
        {
            ThreadCipher? current = _current;
            if (current is not null && string.Equals(current._keyText, keyText, StringComparison.Ordinal)
                && string.Equals(current._ivText, ivText, StringComparison.Ordinal))
                return current;
            var fresh = new ThreadCipher(keyText, ivText);
            current?.Aes.Dispose();
            _current = fresh;
            return fresh;
        }
    }

    private static InvalidOperationException NotConfigured() => new(
        $"AES defaults are not configured: set \"{CryptoSettings.KeyTextKey}\" and \"{CryptoSettings.IvKey}\" and call AesUtil.Configure at start-up.");

    private static ArgumentException EmptyKey() => new("The AES key text is empty.", "_key");
}
