namespace Blokari.Services.Hosting;

/// <summary>The "Services" section.</summary>
public sealed class ServiceSettings
{
    /// <summary>Kestrel's listening URLs (";"-separated); the embedded start always uses 127.0.0.1 and a free port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:5080";

    /// <summary>Largest request body of the reward exchange.</summary>
    public int MaxBodyBytes { get; set; } = 65536;

    /// <summary>Serves POST /v1/echo: the envelope work of a credit without storage, for the load tool's baseline.</summary>
    public bool EchoEndpoint { get; set; }

    /// <summary>
    /// Retry keys older than this are dropped. At least twice the stamp window: a request is taken while its
    /// stamp is within the window either side of the clock, so its key must outlive every moment it could be replayed.
    /// </summary>
    public int RetryKeyHours { get; set; } = 24;

    /// <summary>How far a request's URL time stamp may be from the server's clock, either way (devices' clocks drift).</summary>
    public int StampWindowMinutes { get; set; } = 720;

    /// <summary>The server-only secret that seals stored replies carrying a token; empty: a key file beside the SQLite files.</summary>
    public string ReplySecret { get; set; } = "";

    internal void Check()
    {
        if (StampWindowMinutes < 1)
            throw new InvalidOperationException("\"Services:StampWindowMinutes\" must be 1 or more.");
        if (RetryKeyHours * 60L < 2L * StampWindowMinutes)
            throw new InvalidOperationException(
                $"\"Services:RetryKeyHours\" ({RetryKeyHours}) must be at least twice \"Services:StampWindowMinutes\" ({StampWindowMinutes} min), " +
                "or an old request could be replayed after its retry key is gone.");
    }
}
