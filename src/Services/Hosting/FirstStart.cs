using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Blokari.Services.Admin;
using UtilTool.Runtime;

namespace Blokari.Services.Hosting;

/// <summary>
/// The secrets an installed server makes on its first start, on the operator's machine, so that none ships: the
/// operator password (its hash in the settings, the password itself once in a file only the service user reads),
/// the cipher pair the game builds of this deployment must carry, the attribution key and the reply secret.
/// </summary>
public static class FirstStart
{
    public const string SettingsFileName = "first-start.json";
    public const string PasswordFileName = "initial-admin-password";

    private const string Alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZabcdefghijkmnopqrstuvwxyz23456789";

    /// <summary>Makes the secrets in <paramref name="directory"/> unless they are there; true when it made them.</summary>
    public static bool Run(string directory)
    {
        string settings = Path.Combine(directory, SettingsFileName);
        if (File.Exists(settings))
            return false;
        Directory.CreateDirectory(directory);
        string password = RandomText(24);
        var document = new JsonObject
        {
            ["Admin"] = new JsonObject { ["PasswordHash"] = AdminPassword.Hash(password) },
            ["Crypto"] = new JsonObject { ["KeyText"] = RandomText(32), ["Iv"] = RandomText(16) },
            ["Attribution"] = new JsonObject { ["ApiKey"] = RandomText(32) },
            ["Services"] = new JsonObject { ["ReplySecret"] = RandomText(48) },
        };
        // Checked here so that a first start never leaves a pair the services would refuse.
        _ = new CryptoSettings(document["Crypto"]!["KeyText"]!.GetValue<string>(), document["Crypto"]!["Iv"]!.GetValue<string>());
        WriteOwnerOnly(Path.Combine(directory, PasswordFileName), password + "\n");
        // The settings land last and whole: a start cut short makes everything again next time.
        string partial = settings + ".partial";
        WriteOwnerOnly(partial, document.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        File.Move(partial, settings, overwrite: true);
        return true;
    }

    private static string RandomText(int length) => RandomNumberGenerator.GetString(Alphabet, length);

    private static void WriteOwnerOnly(string file, string text)
    {
        File.Delete(file); // the mode below applies to a new file only
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var writer = new StreamWriter(file, new UTF8Encoding(false), options);
        writer.Write(text);
    }
}
