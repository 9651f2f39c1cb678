using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Blokari.Services.Admin;

/// <summary>
/// The operator password, kept only as a salted PBKDF2-SHA256 hash: "pbkdf2-sha256$iterations$salt$hash" with
/// salt and hash in Base64. Make one with <c>dotnet run --project src/Services -- hash-password</c>.
/// </summary>
public sealed class AdminPassword
{
    private const string Scheme = "pbkdf2-sha256";
    private readonly int _iterations;
    private readonly byte[] _salt;
    private readonly byte[] _hash;

    private AdminPassword(int iterations, byte[] salt, byte[] hash)
    {
        _iterations = iterations;
        _salt = salt;
        _hash = hash;
    }

    /// <summary>Null when <paramref name="text"/> is empty (the admin API is then off).</summary>
    /// <exception cref="InvalidOperationException">The text is not a hash of this form.</exception>
    public static AdminPassword? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        string[] parts = text.Trim().Split('$');
        try
        {
            if (parts.Length == 4 && parts[0] == Scheme
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int iterations) && iterations >= 1000)
                return new AdminPassword(iterations, Convert.FromBase64String(parts[2]), Convert.FromBase64String(parts[3]));
        }
        catch (FormatException)
        {
            // Reported below, without echoing the setting.
        }
        throw new InvalidOperationException($"\"Admin:PasswordHash\" is not of the form \"{Scheme}$<iterations>=1000 or more>$<salt base64>$<hash base64>\".");
    }

    public static string Hash(string password, int iterations = 210_000)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(16);
        byte[] hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, 32);
        return $"{Scheme}${iterations.ToString(CultureInfo.InvariantCulture)}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";
    }

    public bool Verify(string password)
    {
        byte[] candidate = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), _salt, _iterations, HashAlgorithmName.SHA256, _hash.Length);
        return CryptographicOperations.FixedTimeEquals(candidate, _hash);
    }
}
