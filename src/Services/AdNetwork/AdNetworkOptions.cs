namespace Blokari.Services.AdNetwork;

/// <summary>The ad network's endpoint ("AdNetwork" section).</summary>
public sealed class AdNetworkOptions
{
    /// <summary>Serve the endpoint (impressions and receipts) beside the services.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// The network's ECDSA P-256 signing key, PEM (PKCS#8 or SEC1). Empty on SQLite: one is made on the first start and kept
    /// beside the database ("adnetwork-signing-key.pem", readable by the owner only). Required on PostgreSQL (every instance the same).
    /// </summary>
    public string SigningKey { get; set; } = "";

    /// <summary>The network's public key (PEM) the reward services verify receipts with, when the network runs elsewhere.</summary>
    public string PublicKey { get; set; } = "";

    /// <summary>How long a booked impression may wait for its view to complete.</summary>
    public int ImpressionSeconds { get; set; } = 3600;

    /// <summary>How long a receipt pays after it was issued.</summary>
    public int ReceiptSeconds { get; set; } = 3600;

    /// <summary>Most impressions kept waiting at once; the oldest go first.</summary>
    public int MaxOpenImpressions { get; set; } = 200_000;
}
