using System.Security.Cryptography;
using System.Text;

namespace Blokari.Services.AdNetwork;

/// <summary>The network's signing key (for the endpoint) and the key receipts are verified with (for the reward services).</summary>
public sealed class AdNetworkKeys(ECDsa? signing, ECDsa verifying)
{
    public const string KeyFileName = "adnetwork-signing-key.pem";

    public ECDsa? Signing { get; } = signing;
    public ECDsa Verifying { get; } = verifying;

    /// <summary>
    /// From the settings; on SQLite without a signing key, the key kept in <paramref name="directory"/> (made on the first start).
    /// A key that does not read, or none where one is needed, stops the start with a message naming the setting.
    /// </summary>
    public static AdNetworkKeys Load(AdNetworkOptions options, string? directory)
    {
        ECDsa? signing = null;
        string pem = options.SigningKey.Trim();
        if (pem.Length == 0 && directory is not null) pem = KeptKey(directory);
        if (pem.Length > 0) signing = Import(pem, "AdNetwork:SigningKey");
        ECDsa? verifying = options.PublicKey.Trim().Length > 0 ? Import(options.PublicKey.Trim(), "AdNetwork:PublicKey") : signing;
        if (verifying is null)
            throw new InvalidOperationException("\"AdNetwork:SigningKey\" (or \"AdNetwork:PublicKey\") must be set on PostgreSQL: receipts are signed and checked with it on every instance.");
        if (!options.Enabled) signing = null;
        return new AdNetworkKeys(signing, verifying);
    }

    private static ECDsa Import(string pem, string setting)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            throw new InvalidOperationException($"\"{setting}\" is not a PEM ECDSA key: {e.Message}", e);
        }
        if (key.KeySize != 256)
            throw new InvalidOperationException($"\"{setting}\" must be a P-256 key, not {key.KeySize} bits.");
        return key;
    }

    private static string KeptKey(string directory)
    {
        string file = Path.Combine(directory, KeyFileName);
        if (!File.Exists(file))
        {
            using var made = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            try
            {
                Directory.CreateDirectory(directory);
                using var writer = new StreamWriter(file, Encoding.ASCII, options);
                writer.Write(made.ExportPkcs8PrivateKeyPem());
            }
            catch (IOException) when (File.Exists(file))
            {
                // Another instance on the same directory made it first: use theirs.
            }
        }
        return File.ReadAllText(file);
    }
}
