using System.Net;

namespace Blokari.Services.Console;

/// <summary>The "Console" section: who may reach the operator pages and the admin API, and how long a session lasts.</summary>
public sealed class ConsoleOptions
{
    /// <summary>Client networks (";"-separated, CIDR or single addresses) the console and the admin API answer; others get 404.</summary>
    public string AllowedNetworks { get; set; } = "127.0.0.0/8;::1";

    /// <summary>A session without a request for this long is over.</summary>
    public int SessionIdleMinutes { get; set; } = 30;

    /// <summary>A session ends this long after its sign-in, however busy.</summary>
    public int SessionMaxHours { get; set; } = 12;

    /// <summary>
    /// The payout queue flags a payout whose account's device opened more than one account, or whose address opened
    /// at least this many: the marks of a newcomer farm.
    /// </summary>
    public int FarmAddressAccounts { get; set; } = 5;

    internal IPNetwork[] Networks()
    {
        var networks = new List<IPNetwork>();
        foreach (string part in AllowedNetworks.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string text = part.Contains('/', StringComparison.Ordinal) ? part
                : part + (part.Contains(':', StringComparison.Ordinal) ? "/128" : "/32");
            if (!IPNetwork.TryParse(text, out IPNetwork network))
                throw new InvalidOperationException($"\"Console:AllowedNetworks\" holds \"{part}\", which is no address or network like 10.0.0.0/8.");
            networks.Add(network);
        }
        return [.. networks];
    }

    internal void Check()
    {
        if (SessionIdleMinutes < 1 || SessionMaxHours < 1 || FarmAddressAccounts < 2)
            throw new InvalidOperationException("\"Console:SessionIdleMinutes\" and \"Console:SessionMaxHours\" must be 1 or more, \"Console:FarmAddressAccounts\" 2 or more.");
        Networks();
    }
}
