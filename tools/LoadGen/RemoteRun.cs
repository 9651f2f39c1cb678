using Blokari.Protocol;

namespace Blokari.LoadGen;

/// <summary>
/// The load against services that run elsewhere ("--url"): the players start there and credit through the enciphered
/// exchange with the cipher pair of "--settings FILE" (else the shipped one), beside the tool's bare echo of the same
/// requests (or an echo process of its own, "--echo-url"). The ledger is theirs, so the check is of the replies only: every credit answered as paid. The server's
/// own limits apply (per address, the ad network's bookings): a run against a deployment needs them opened for it.
/// </summary>
internal static class RemoteRun
{
    public static async Task<int> RunAsync(LoadOptions options, string url, Func<Player[], Func<Player, string>?, Task<(double Rate, double P50, double P99)>> phase)
    {
        EnvelopeCodec codec = ServerCheck.CodecFor(options.SettingsFile);
        string baseUrl = url.TrimEnd('/') + "/";
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = options.Players, PooledConnectionLifetime = TimeSpan.FromMinutes(10) });
        var players = new Player[options.Players];
        for (int i = 0; i < players.Length; i++)
            players[i] = await Player.StartAsync(http, codec, baseUrl);
        Console.WriteLine($"remote: {players.Length} players at {baseUrl}, {options.Seconds} s per phase");
        double echoRate, echoP99;
        if (options.EchoUrl is { } echoUrl)
            (echoRate, _, echoP99) = await phase(players, _ => echoUrl.TrimEnd('/') + "/");
        else
            await using (var echo = await EchoServer.StartAsync(codec))
                (echoRate, _, echoP99) = await phase(players, _ => echo.BaseUrl);
        foreach (Player p in players)
            p.LatencyTicks.Clear();
        (double rate, double p50, double p99) = await phase(players, null);
        int failures = players.Sum(p => p.Failures);
        Figures.Bench("credits_per_second_remote", rate, "credits/s");
        Figures.Bench("credit_p50_latency_remote", p50, "ms");
        Figures.Bench("credit_p99_latency_remote", p99, "ms");
        Figures.Bench("echo_per_second_remote", echoRate, "credits/s");
        Figures.Bench("echo_p99_latency_remote", echoP99, "ms");
        Figures.Bench("credit_to_echo_ratio_remote", rate / echoRate, "ratio");
        Figures.Bench("credit_p99_to_echo_ratio_remote", echoP99 == 0 ? 0 : p99 / echoP99, "ratio");
        Figures.Bench("requests_per_credit_remote", options.Receipts ? 3 : 1, "requests");
        Figures.Bench("failed_requests_remote", failures, "requests");
        return failures == 0 ? 0 : 1;
    }
}
