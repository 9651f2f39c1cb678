namespace Blokari.NativeDesktop.Ads;

/// <summary>How the simulated network serves one ad type.</summary>
public sealed record AdFormatOptions
{
    public bool Supported { get; init; } = true;

    /// <summary>Share of loads that get an ad (0 … 1).</summary>
    public double FillRate { get; init; } = 1;

    /// <summary>Share of loads that fail with a network error instead (0 … 1).</summary>
    public double LoadFailureRate { get; init; }

    /// <summary>Share of shows that fail (0 … 1).</summary>
    public double ShowFailureRate { get; init; }

    public double LatencySeconds { get; init; } = 0.5;

    /// <summary>Revenue of one impression, drawn evenly between the two (the ad's price).</summary>
    public double PriceMin { get; init; }
    public double PriceMax { get; init; }

    /// <summary>Length of a full-screen ad.</summary>
    public double DurationSeconds { get; init; } = 5;

    /// <summary>When the close button of a full-screen ad appears.</summary>
    public double CloseAfterSeconds { get; init; } = 5;

    /// <summary>Height of a banner or card in reference pixels.</summary>
    public int Height { get; init; }
}

/// <summary>
/// The simulated network's settings ("Ads:" section): per type "Ads:&lt;Type&gt;:&lt;Key&gt;", else "Ads:&lt;Key&gt;" for
/// every type, else the built-in value. "Ads:Seed" fixes the random draws (0: a new seed each run);
/// "Ads:ServerUrl" is the ad server that hands out impressions and signs receipts (empty: none).
/// </summary>
public sealed class AdNetworkOptions
{
    public static readonly string[] FullScreenTypes = ["Interstitial", "Reward", "AppOpen"];

    private static readonly Dictionary<string, AdFormatOptions> BuiltIn = new(StringComparer.Ordinal)
    {
        ["Interstitial"] = new() { PriceMin = 0.004, PriceMax = 0.012, DurationSeconds = 5, CloseAfterSeconds = 5 },
        ["Reward"] = new() { PriceMin = 0.008, PriceMax = 0.025, DurationSeconds = 15, CloseAfterSeconds = 5 },
        ["AppOpen"] = new() { PriceMin = 0.003, PriceMax = 0.008, DurationSeconds = 3, CloseAfterSeconds = 3 },
        ["Banner"] = new() { PriceMin = 0.0002, PriceMax = 0.0008, Height = 150, LatencySeconds = 0.3 },
        ["MREC"] = new() { PriceMin = 0.001, PriceMax = 0.003, Height = 600, LatencySeconds = 0.3 },
        ["MREC_Main"] = new() { PriceMin = 0.001, PriceMax = 0.003, Height = 600, LatencySeconds = 0.3 },
        ["MREC_Lang"] = new() { PriceMin = 0.001, PriceMax = 0.003, Height = 600, LatencySeconds = 0.3 },
        // No network of ours serves these.
        ["InterstitialNative"] = new() { Supported = false },
        ["NONE"] = new() { Supported = false },
    };

    public int Seed { get; init; }
    public string ServerUrl { get; init; } = "";
    public string CountryCode { get; init; } = "US";
    public Dictionary<string, AdFormatOptions> Formats { get; init; } = new(BuiltIn, StringComparer.Ordinal);

    public AdFormatOptions For(string type) => Formats.TryGetValue(type, out var f) ? f : new AdFormatOptions { Supported = false };

    public static bool IsFullScreen(string type) => Array.IndexOf(FullScreenTypes, type) >= 0;

    /// <summary>Reads the "Ads:" settings; a value that does not parse throws a <see cref="FormatException"/> naming it.</summary>
    public static AdNetworkOptions Read(NativeSettings s, string countryCode)
    {
        var formats = new Dictionary<string, AdFormatOptions>(StringComparer.Ordinal);
        foreach (var (type, d) in BuiltIn)
        {
            string Key(string name) => s[$"Ads:{type}:{name}"] is not null ? $"Ads:{type}:{name}" : $"Ads:{name}";
            double Rate(string name, double fallback) => s.Number(Key(name), fallback, 0, 1);
            double Seconds(string name, double fallback) => s.Number(Key(name), fallback, 0, 3600);
            var f = new AdFormatOptions
            {
                Supported = s.Flag(Key("Supported"), d.Supported),
                FillRate = Rate("FillRate", d.FillRate),
                LoadFailureRate = Rate("LoadFailureRate", d.LoadFailureRate),
                ShowFailureRate = Rate("ShowFailureRate", d.ShowFailureRate),
                LatencySeconds = Seconds("LatencySeconds", d.LatencySeconds),
                PriceMin = s.Number(Key("PriceMin"), d.PriceMin, 0, 1000),
                PriceMax = s.Number(Key("PriceMax"), d.PriceMax, 0, 1000),
                DurationSeconds = Seconds("DurationSeconds", d.DurationSeconds),
                CloseAfterSeconds = Seconds("CloseAfterSeconds", d.CloseAfterSeconds),
                Height = d.Height,
            };
            if (f.PriceMax < f.PriceMin) throw new FormatException($"Ads:{type}: PriceMax ({f.PriceMax}) is below PriceMin ({f.PriceMin}).");
            formats[type] = f;
        }
        var server = s.Text("Ads:ServerUrl");
        if (server.Length > 0 && !(Uri.TryCreate(server, UriKind.Absolute, out var uri) && (uri.Scheme == "http" || uri.Scheme == "https")))
            throw new FormatException($"Ads:ServerUrl must be an http or https address, not \"{server}\".");
        return new AdNetworkOptions
        {
            Seed = (int)s.Whole("Ads:Seed", 0, int.MinValue, int.MaxValue),
            ServerUrl = server.Length == 0 || server.EndsWith('/') ? server : server + "/",
            CountryCode = countryCode,
            Formats = formats,
        };
    }
}
