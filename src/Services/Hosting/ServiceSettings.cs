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

    /// <summary>Retry keys older than this are dropped; the client retries within seconds.</summary>
    public int RetryKeyHours { get; set; } = 48;
}
