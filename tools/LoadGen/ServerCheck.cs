using Blokari.Protocol;
using Microsoft.Extensions.Configuration;
using UtilTool.Runtime;

namespace Blokari.LoadGen;

/// <summary>
/// One player and one credit through the enciphered exchange against a server that runs elsewhere (an installed
/// one), with the cipher pair of its settings file: the server answers, deciphers, credits and replies.
/// </summary>
internal static class ServerCheck
{
    public const string Usage = "check URL SETTINGS_FILE   one credit against a running server, with the cipher pair of SETTINGS_FILE";

    /// <summary>The exchange's codec with the cipher pair of a server's settings file; none: the shipped pair.</summary>
    public static EnvelopeCodec CodecFor(string? settingsFile)
    {
        IConfiguration settings = settingsFile is not null
            ? new ConfigurationBuilder().AddJsonFile(Path.GetFullPath(settingsFile), optional: false, reloadOnChange: false).Build()
            : Blokari.Services.Hosting.ServiceConfiguration.WithDefaults([]);
        return new EnvelopeCodec(CryptoSettings.Read(key => settings[key]));
    }

    public static async Task<int> RunAsync(string baseUrl, string settingsFile)
    {
        EnvelopeCodec codec = CodecFor(settingsFile);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        baseUrl = baseUrl.TrimEnd('/') + "/";
        try
        {
            Player player = await Player.StartAsync(http, codec, baseUrl);
            int balance = await player.CreditOnceAsync(COIN_FROM.固定红包);
            if (balance <= 0)
                throw new InvalidOperationException($"the balance after the credit is {balance}");
            Console.WriteLine($"check: one credit through {baseUrl}: the balance is {balance} coins");
            return 0;
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or TaskCanceledException)
        {
            Console.Error.WriteLine($"check: {baseUrl} failed: {e.Message}");
            return 1;
        }
    }
}
