namespace Blokari.Services.Analytics;

/// <summary>The "Ingest" section: who may send events, how fast, and how much is kept.</summary>
public sealed class IngestOptions
{
    /// <summary>A key for senders without an account (a server-side relay), sent as "Authorization: Bearer &lt;key&gt;"; empty: account tokens only.</summary>
    public string Key { get; set; } = "";

    /// <summary>Batches per second one token (or the key) may send; 0 switches the limit off.</summary>
    public double RequestsPerSecond { get; set; } = 1;
    public double Burst { get; set; } = 20;

    /// <summary>Batches per second one client address may send, whatever its tokens.</summary>
    public double AddressRequestsPerSecond { get; set; } = 5;
    public double AddressBurst { get; set; } = 50;

    /// <summary>Batch bytes per second taken from all senders together (twice that at once); past it 503. 0 switches it off.</summary>
    public double MaxMegabytesPerSecond { get; set; } = 4;

    /// <summary>
    /// How long a refused batch (429, 503) is held before its answer, its body unread; the connection is then
    /// closed. A sender that floods gets one answer a second per connection and sends no body.
    /// </summary>
    public double RefusalDelaySeconds { get; set; } = 1;

    /// <summary>Events older than this (by arrival) are dropped hourly.</summary>
    public double RetentionDays { get; set; } = 30;

    /// <summary>Most bytes of events kept; a batch that finds no room is refused with 503 and kept by its sender.</summary>
    public double MaxStoredMegabytes { get; set; } = 1024;

    /// <summary>
    /// The share of <see cref="MaxStoredMegabytes"/> one sender (an account, or the key) may hold, and one client
    /// address: past it, that sender's (that address's) oldest events make room for its new ones.
    /// </summary>
    public double SenderShare { get; set; } = 0.01;
    public double AddressShare { get; set; } = 0.05;

    /// <summary>Batches waiting for the events writer at most; past it a batch is refused with 503 and sent again later.</summary>
    public int QueueBatches { get; set; } = 256;

    internal long MaxStoredBytes => (long)(MaxStoredMegabytes * 1024 * 1024);
    internal long SenderShareBytes => (long)(MaxStoredBytes * SenderShare);
    internal long AddressShareBytes => (long)(MaxStoredBytes * AddressShare);

    internal void Check()
    {
        if (RequestsPerSecond < 0 || AddressRequestsPerSecond < 0 || (RequestsPerSecond > 0 && Burst < 1) || (AddressRequestsPerSecond > 0 && AddressBurst < 1))
            throw new InvalidOperationException("The \"Ingest\" rates must be 0 (off) or more, with a burst of 1 or more.");
        if (MaxMegabytesPerSecond < 0)
            throw new InvalidOperationException("\"Ingest:MaxMegabytesPerSecond\" must be 0 (off) or more.");
        if (RefusalDelaySeconds is < 0 or > 30)
            throw new InvalidOperationException("\"Ingest:RefusalDelaySeconds\" must be 0 to 30.");
        if (RetentionDays <= 0 || MaxStoredMegabytes <= 0)
            throw new InvalidOperationException("\"Ingest:RetentionDays\" and \"Ingest:MaxStoredMegabytes\" must be more than 0.");
        if (SenderShare is <= 0 or > 1 || AddressShare is <= 0 or > 1)
            throw new InvalidOperationException("\"Ingest:SenderShare\" and \"Ingest:AddressShare\" must be more than 0 and at most 1.");
        if (QueueBatches < 1)
            throw new InvalidOperationException("\"Ingest:QueueBatches\" must be 1 or more.");
        if (Key.Length is > 0 and < 16)
            throw new InvalidOperationException("\"Ingest:Key\" must be empty or at least 16 characters.");
    }
}
