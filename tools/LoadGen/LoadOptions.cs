using System.Globalization;

namespace Blokari.LoadGen;

/// <summary>Command line: --players N --seconds T --store sqlite|postgres|both --pg "Host=…" --instances K --lanes L --shards S --data DIR --writer-only true --storms true --storm-connections C.</summary>
internal sealed record LoadOptions(int Players, int Seconds, bool Sqlite, string? Postgres, int Instances, int Lanes, int Shards, string DataDirectory, bool WriterOnly,
    bool Storms = false, int StormConnections = 48)
{
    public static LoadOptions Parse(string[] args)
    {
        int players = 512, seconds = 10, instances = 2, lanes = 0, shards = 0;
        string store = "both";
        bool writerOnly = false, storms = false;
        int stormConnections = 48;
        string? pg = Environment.GetEnvironmentVariable("BLOKARI_TEST_PG");
        string data = Path.Combine(Path.GetTempPath(), "blokari-loadgen-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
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
                default: throw new ArgumentException($"Unknown option {args[i]}.");
            }
            i++;
        }
        bool sqlite = store is "sqlite" or "both";
        bool postgres = store is "postgres" or "both";
        if (postgres && string.IsNullOrWhiteSpace(pg) && store == "postgres")
            throw new ArgumentException("--store postgres needs --pg \"Host=…;Username=…\" or BLOKARI_TEST_PG.");
        return new LoadOptions(players, seconds, sqlite, postgres && !string.IsNullOrWhiteSpace(pg) ? pg : null, instances, lanes, shards, data, writerOnly, storms, stormConnections);
    }
}
