using System.Globalization;

namespace Blokari.LoadGen;

/// <summary>Command line: --players N --seconds T --store sqlite|postgres|both --pg "Host=…" --instances K --lanes L --shards S --data DIR --writer-only true --storms true --storm-connections C --storm-rounds R --bounds on|off|both --capped true --no-receipts --url URL --settings FILE --echo-url URL.</summary>
internal sealed record LoadOptions(int Players, int Seconds, bool Sqlite, string? Postgres, int Instances, int Lanes, int Shards, string DataDirectory, bool WriterOnly,
    bool Storms = false, int StormConnections = 48, int StormRounds = 3, string Bounds = "on", bool Capped = false, bool Receipts = true,
    string? Url = null, string? SettingsFile = null, string? EchoUrl = null)
{
    /// <summary>The runs "--bounds" asks for: the services' bounds on, off, or both one after the other.</summary>
    public IReadOnlyList<bool> BoundsRuns => Bounds switch { "off" => [false], "both" => [true, false], _ => [true] };

    public static readonly string Usage = $"""
        Usage: dotnet run -c Release --project tools/LoadGen -- [options]
          --players N              simulated players crediting at once (default 512)
          --seconds T              length of each run in seconds (default 10)
          --store S                sqlite, postgres or both (default both; postgres only with a server)
          --pg "Host=…"            PostgreSQL server (default: the BLOKARI_TEST_PG variable); several
                                   separated by "|" are the shard servers of one deployment
          --instances K            service instances sharing PostgreSQL (default 2)
          --lanes L                writer lanes per store (default: the services' own)
          --shards S               SQLite shard files (default: the services' own)
          --data DIR               working folder, removed afterwards (default: a temporary one)
          --writer-only true       measure the ledger writer alone, without HTTP (default false)
          --storms true            credits beside an event flood and a wrong-password storm (default false)
          --storm-connections C    connections of each storm (default 48)
          --bounds on|off|both     the services' bounds on storage and floods (limited credits per day, shares of
                                   the events store, open impressions per account) on, off, or a run of each (default on)
          --capped true            players credit a source with its shipped daily cap, so most credits come past it
          --url URL                load services that run elsewhere instead of starting them (no ledger check there)
          --settings FILE          with --url: the settings file holding their cipher pair (default: the shipped one)
          --echo-url URL           with --url: send the echo's phase to a running echo-server instead of the tool's own
          --no-receipts            credits with made-up signs, no ad receipts (by default each credit is paid as the
                                   game's are: an impression booked, its view completed for a receipt, the credit)
          --help                   this text
        Or: dotnet run --project tools/LoadGen -- {ServerCheck.Usage}
        Or: dotnet run --project tools/LoadGen -- {EchoServer.Usage}
        Figures are printed as "bench: NAME VALUE UNIT" lines.
        """;

    /// <summary>True for "--help" or "-h" anywhere on the command line.</summary>
    public static bool WantsHelp(string[] args) => args.Any(a => a is "--help" or "-h");

    public static LoadOptions Parse(string[] args)
    {
        int players = 512, seconds = 10, instances = 2, lanes = 0, shards = 0;
        string store = "both";
        bool writerOnly = false, storms = false, capped = false;
        string bounds = "on";
        int stormConnections = 48, stormRounds = 3;
        string? pg = Environment.GetEnvironmentVariable("BLOKARI_TEST_PG");
        string data = Path.Combine(Path.GetTempPath(), "blokari-loadgen-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        bool receipts = !args.Contains("--no-receipts");
        string? url = null, settingsFile = null, echoUrl = null;
        args = args.Where(a => a != "--no-receipts").ToArray();
        for (int i = 0; i < args.Length; i++)
        {
            string value = i + 1 < args.Length ? args[i + 1] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--players": players = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--store": store = value; break;
                case "--pg": pg = value; break;
                case "--instances": instances = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--lanes": lanes = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--shards": shards = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--data": data = value; break;
                case "--writer-only": writerOnly = bool.Parse(value); break;
                case "--storms": storms = bool.Parse(value); break;
                case "--storm-connections": stormConnections = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--storm-rounds": stormRounds = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--bounds": bounds = value is "on" or "off" or "both" ? value : throw new ArgumentException("--bounds takes on, off or both."); break;
                case "--capped": capped = bool.Parse(value); break;
                case "--url": url = Uri.TryCreate(value, UriKind.Absolute, out var u) && u.Scheme is "http" or "https" ? value : throw new ArgumentException("--url takes an http or https address."); break;
                case "--settings": settingsFile = value; break;
                case "--echo-url": echoUrl = Uri.TryCreate(value, UriKind.Absolute, out var e) && e.Scheme is "http" or "https" ? value : throw new ArgumentException("--echo-url takes an http or https address."); break;
                default: throw new ArgumentException($"Unknown option {args[i]}.");
            }
            i++;
        }
        bool sqlite = store is "sqlite" or "both";
        bool postgres = store is "postgres" or "both";
        if (postgres && string.IsNullOrWhiteSpace(pg) && store == "postgres")
            throw new ArgumentException("--store postgres needs --pg \"Host=…;Username=…\" or BLOKARI_TEST_PG.");
        return new LoadOptions(players, seconds, sqlite, postgres && !string.IsNullOrWhiteSpace(pg) ? pg : null, instances, lanes, shards, data, writerOnly, storms, stormConnections, Math.Max(1, stormRounds), bounds, capped, receipts, url, settingsFile, echoUrl);
    }
}
