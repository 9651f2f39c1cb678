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

    /// <summary>
    /// Most impressions kept at once: a booking that finds them all taken sweeps the expired and the oldest past
    /// it (at most every few seconds), and is refused with 503 while there is still no room.
    /// </summary>
    public int MaxOpenImpressions { get; set; } = 200_000;

    /// <summary>Open impressions one booker (a live account, else a client address) holds at most; a new one replaces its oldest.</summary>
    public int MaxOpenImpressionsPerAccount { get; set; } = 20;

    /// <summary>Impressions one client address may book per second (each ad load books one); 0 switches the limit off.</summary>
    public double ImpressionsPerSecond { get; set; } = 2;
    public double ImpressionBurst { get; set; } = 60;

    /// <summary>Completed views one client address may exchange for receipts per second; 0 switches the limit off.</summary>
    public double CompletionsPerSecond { get; set; } = 1;
    public double CompletionBurst { get; set; } = 30;

    internal void Check()
    {
        if (ImpressionSeconds <= 0 || ReceiptSeconds <= 0 || MaxOpenImpressions <= 0)
            throw new InvalidOperationException("\"AdNetwork:ImpressionSeconds\", \"AdNetwork:ReceiptSeconds\" and \"AdNetwork:MaxOpenImpressions\" must be positive.");
        if (MaxOpenImpressionsPerAccount <= 0)
            throw new InvalidOperationException("\"AdNetwork:MaxOpenImpressionsPerAccount\" must be positive.");
        if (ImpressionsPerSecond < 0 || CompletionsPerSecond < 0 || (ImpressionsPerSecond > 0 && ImpressionBurst < 1) || (CompletionsPerSecond > 0 && CompletionBurst < 1))
            throw new InvalidOperationException("The \"AdNetwork\" rates must be 0 (off) or more, with a burst of 1 or more.");
    }
}
