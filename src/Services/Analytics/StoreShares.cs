namespace Blokari.Services.Analytics;

/// <summary>What one sender from one address holds of the events store (its rows' bytes).</summary>
public readonly record struct Holding(string Sender, string Address, long Bytes);

/// <summary>
/// Who holds how much of the events store. No sender and no client address may hold more than its share of the
/// store: a batch past its share first evicts that sender's (then that address's) oldest events, so a flood
/// replaces its own rows and never the others'. A batch that still finds no room (the store full of many
/// senders' events within their shares) is refused, and the client keeps it for later. The figures include the
/// batches planned but not yet committed; the writer settles each plan with what it really evicted.
/// </summary>
internal sealed class StoreShares(long capBytes, long senderShareBytes, long addressShareBytes)
{
    /// <summary>A batch's place in the store: its bytes, and the oldest bytes of its sender and address to evict first.</summary>
    public sealed record Plan(string Sender, string Address, long Bytes, long SenderEvict, long AddressEvict);

    private readonly object _gate = new();
    private readonly Dictionary<string, long> _bySender = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _byAddress = new(StringComparer.Ordinal);
    private long _total;

    public long Total
    {
        get
        {
            lock (_gate)
                return _total;
        }
    }

    public void Load(IEnumerable<Holding> holdings)
    {
        lock (_gate)
        {
            foreach (Holding h in holdings)
                Add(h, +1);
        }
    }

    /// <summary>Room for a batch of <paramref name="bytes"/>, or null when the store has none even after the evictions.</summary>
    public Plan? Reserve(string sender, string address, long bytes)
    {
        lock (_gate)
        {
            // The operator's own relay (the ingest key) speaks for many players: it is held to the cap only.
            bool relay = sender == IngestGate.KeySender;
            long senderShare = relay ? capBytes : senderShareBytes, addressShare = relay ? capBytes : addressShareBytes;
            // Only what is held can be evicted: a batch larger than a whole share evicts all of it and is stored.
            long senderHeld = _bySender.GetValueOrDefault(sender), addressHeld = _byAddress.GetValueOrDefault(address);
            long senderEvict = Math.Clamp(senderHeld + bytes - senderShare, 0, senderHeld);
            // The sender's evicted rows are (nearly always) the address's too.
            long addressEvict = Math.Clamp(addressHeld + bytes - senderEvict - addressShare, 0, Math.Max(0, addressHeld - senderEvict));
            if (_total + bytes - senderEvict - addressEvict > capBytes)
                return null;
            var plan = new Plan(sender, address, bytes, senderEvict, addressEvict);
            Project(plan, +1);
            return plan;
        }
    }

    /// <summary>A planned batch was not stored: its room goes back.</summary>
    public void Cancel(Plan plan)
    {
        lock (_gate)
            Project(plan, -1);
    }

    /// <summary>A planned batch was committed together with these evictions: they stand in for the planned ones.</summary>
    public void Settle(Plan plan, IEnumerable<Holding> evicted)
    {
        lock (_gate)
        {
            Bump(_bySender, plan.Sender, plan.SenderEvict);
            Bump(_byAddress, plan.Address, plan.SenderEvict + plan.AddressEvict);
            _total += plan.SenderEvict + plan.AddressEvict;
            foreach (Holding h in evicted)
                Add(h, -1);
        }
    }

    /// <summary>Rows dropped for their age.</summary>
    public void Dropped(IEnumerable<Holding> dropped)
    {
        lock (_gate)
        {
            foreach (Holding h in dropped)
                Add(h, -1);
        }
    }

    private void Project(Plan plan, int sign)
    {
        Bump(_bySender, plan.Sender, sign * (plan.Bytes - plan.SenderEvict));
        Bump(_byAddress, plan.Address, sign * (plan.Bytes - plan.SenderEvict - plan.AddressEvict));
        _total += sign * (plan.Bytes - plan.SenderEvict - plan.AddressEvict);
    }

    private void Add(Holding h, int sign)
    {
        Bump(_bySender, h.Sender, sign * h.Bytes);
        Bump(_byAddress, h.Address, sign * h.Bytes);
        _total += sign * h.Bytes;
    }

    private static void Bump(Dictionary<string, long> tally, string key, long bytes)
    {
        long value = tally.GetValueOrDefault(key) + bytes;
        if (value <= 0)
            tally.Remove(key);
        else
            tally[key] = value;
    }
}
