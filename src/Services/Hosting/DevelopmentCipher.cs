using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using UtilTool.Runtime;

namespace Blokari.Services.Hosting;

/// <summary>
/// The cipher pair that ships in every client (the protocol's development pair). A server on it is fine for
/// development; a deployment sets its own pair, and the standalone start says so when it has not.
/// </summary>
public static class DevelopmentCipher
{
    /// <summary>True when the configured pair is the shipped one beside the program.</summary>
    public static bool InUse(IConfiguration configuration)
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, CryptoSettings.FileName);
        if (!File.Exists(shipped))
            return false;
        IConfiguration file = new ConfigurationBuilder().AddJsonFile(shipped, optional: false, reloadOnChange: false).Build();
        return configuration[CryptoSettings.KeyTextKey] == file[CryptoSettings.KeyTextKey] && configuration[CryptoSettings.IvKey] == file[CryptoSettings.IvKey];
    }

    public static void WarnWhenInUse(IConfiguration configuration, ILogger log)
    {
        if (InUse(configuration))
            log.LogWarning("The services run on the development cipher pair that ships with every client: set \"Crypto:KeyText\" and \"Crypto:Iv\" " +
                "(the game's own settings, the same pair) for a deployment");
    }
}
