using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;

namespace UtilTool.Runtime;

/// <summary>
/// The AES-128-CBC text cipher of one key text and IV: the key is the MD5 digest of the key text, padding
/// PKCS#7, cipher texts Base64. One object serves every thread; each thread sets up its own AES transform
/// for it once (one transform is not safe to share). The envelope codec holds one; <see cref="AesUtil"/>
/// is the static face over the configured one.
/// </summary>
public sealed class AesTextCipher
{
    private readonly byte[] _iv;
    private readonly ThreadLocal<Aes> _aes;

    /// <summary>The cipher of a validated settings pair.</summary>
    public AesTextCipher(CryptoSettings settings)
        : this((settings ?? throw new ArgumentNullException(nameof(settings))).KeyText, settings.Iv)
    {
    }

    /// <summary>The cipher of a key text and IV as given (an IV of the wrong length fails on use).</summary>
    /// <exception cref="ArgumentException">The key text is empty.</exception>
    public AesTextCipher(string keyText, string iv)
    {
        ArgumentNullException.ThrowIfNull(iv);
        // The key is derived where a cipher is made, on first use: the crypto library then loads after the first frame.
        if (string.IsNullOrEmpty(keyText)) throw new ArgumentException("The AES key text is empty.", "_key");
        _iv = Encoding.UTF8.GetBytes(iv);
        KeyText = keyText;
        Iv = iv;
        _aes = new ThreadLocal<Aes>(CreateAes);
    }

    public string KeyText { get; }
    public string Iv { get; }

    internal bool Uses(string keyText, string iv) =>
        string.Equals(KeyText, keyText, StringComparison.Ordinal) && string.Equals(Iv, iv, StringComparison.Ordinal);

    /// <summary>The Base64 cipher of a text.</summary>
    public string Encrypt(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return EncryptUtf8(Encoding.UTF8.GetBytes(message));
    }

    /// <summary>The Base64 cipher of text already in UTF-8 (a writer's output), so it need not pass through a string first.</summary>
    public string EncryptUtf8(ReadOnlySpan<byte> utf8) =>
        Convert.ToBase64String(_aes.Value!.EncryptCbc(utf8, _iv, PaddingMode.PKCS7));

    /// <summary>Strict decipherment: false for null, empty or undecipherable input (not Base64, bad length or padding).</summary>
    public bool TryDecrypt(string? message, [NotNullWhen(true)] out string? plain)
    {
        plain = null;
        if (string.IsNullOrEmpty(message))
            return false;
        try
        {
            plain = Encoding.UTF8.GetString(_aes.Value!.DecryptCbc(Convert.FromBase64String(message), _iv, PaddingMode.PKCS7));
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return false;
        }
    }

    private Aes CreateAes()
    {
        var aes = Aes.Create();
        aes.Key = MD5Util.MD5Byte(KeyText, Encoding.UTF8)!;
        return aes;
    }

    // Never print the secret pair.
    public override string ToString() => $"{nameof(AesTextCipher)} {{ key text = ***, IV = *** }}";
}
