using System.Net.Http.Json;
using System.Text.Json;
using Blokari.NativeDesktop.Ads;
using Vexel.Net;

namespace Blokari.Game.Tests.reward;

/// <summary>Real ad receipts from the services' ad network, as the game's ad SDK obtains one for a completed view.</summary>
public static class AdReceiptSource
{
    /// <summary>A receipt of a completed rewarded view made out to the logged-in account.</summary>
    public static string For(string servicesUrl) => ForToken(servicesUrl, UserSetting.Token);

    public static string ForToken(string servicesUrl, string token)
    {
        using var server = new AdServerClient(servicesUrl.EndsWith('/') ? servicesUrl : servicesUrl + "/");
        var booked = server.BookAsync("Reward", "test-ad").GetAwaiter().GetResult();
        return server.CompleteAsync(booked.Impression, token, rewarded: true).GetAwaiter().GetResult();
    }
}
