using System.Security.Cryptography;
using System.Text;

namespace Blokari.Services.Reward;

/// <summary>
/// Stored first replies that carry a live token (the start's) are sealed with AES-GCM under a key only the
/// services hold, derived from <c>Services:ReplySecret</c>: a copy of the database alone gives back no
/// token, where the protocol's key text ships in every client. Without the setting, SQLite keeps a random
/// secret in a file of its own beside the databases (readable by the owner only).
/// </summary>
public sealed class ReplySeal
{
    public const string SecretFileName = "reply-secret.key";
    private const string Prefix = "sealed:1:";
    private const int NonceBytes = 12, TagBytes = 16;
    private readonly byte[] _key;

    public ReplySeal(string secret)
    {
        if (secret.Length < 16)
            throw new InvalidOperationException("\"Services:ReplySecret\" must be at least 16 characters.");
        _key = SHA256.HashData(Encoding.UTF8.GetBytes("blokari stored replies\n" + secret));
    }

    /// <summary>The configured secret, else the one kept in <paramref name="directory"/> (made on first start); null when neither can be had.</summary>
    public static string? SecretFrom(string? configured, string? directory)
    {
        if (!string.IsNullOrWhiteSpace(configured))
            return configured.Trim();
        if (directory is null)
            return null;
        string file = Path.Combine(directory, SecretFileName);
        if (!File.Exists(file))
        {
            string made = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            try
            {
                using var writer = new StreamWriter(file, Encoding.ASCII, options);
                writer.Write(made);
            }
            catch (IOException) when (File.Exists(file))
            {
                // Another instance on the same directory made it first: use theirs.
            }
        }
        return File.ReadAllText(file).Trim();
    }

    public static bool IsSealed(string stored) => stored.StartsWith(Prefix, StringComparison.Ordinal);

    public string Seal(string text)
    {
        byte[] plain = Encoding.UTF8.GetBytes(text);
        byte[] packed = new byte[NonceBytes + TagBytes + plain.Length];
        Span<byte> nonce = packed.AsSpan(0, NonceBytes);
        RandomNumberGenerator.Fill(nonce);
        using var gcm = new AesGcm(_key, TagBytes);
        gcm.Encrypt(nonce, plain, packed.AsSpan(NonceBytes + TagBytes), packed.AsSpan(NonceBytes, TagBytes));
        return Prefix + Convert.ToBase64String(packed);
    }

    /// <exception cref="InvalidOperationException">The text was sealed under another secret or damaged.</exception>
    public string Open(string stored)
    {
        try
        {
            byte[] packed = Convert.FromBase64String(stored[Prefix.Length..]);
            byte[] plain = new byte[packed.Length - NonceBytes - TagBytes];
            using var gcm = new AesGcm(_key, TagBytes);
            gcm.Decrypt(packed.AsSpan(0, NonceBytes), packed.AsSpan(NonceBytes + TagBytes), packed.AsSpan(NonceBytes, TagBytes), plain);
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            throw new InvalidOperationException("A stored reply does not open under \"Services:ReplySecret\" (another secret, or damaged).", e);
        }
    }
}
