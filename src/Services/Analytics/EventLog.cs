using System.Threading.Channels;
using Blokari.Services.Hosting;
using Blokari.Services.Storage;
using Microsoft.Extensions.Logging;

namespace Blokari.Services.Analytics;

/// <summary>
/// The ingest's own store and writer. Events never share a writer with the ledger: on SQLite they live in a
/// file of their own (commits there sync lazily, WAL with synchronous=NORMAL: an event is worth less than a
/// credit), on PostgreSQL in their own table through their own connection. Batches wait in a bounded queue; a
/// full queue refuses the batch (the game sends it again later). The stored bytes are capped, and no sender or
/// client address holds more than its share of the cap (<see cref="StoreShares"/>): past it, its own oldest
/// events make room. A batch that finds the store full is refused and kept by the game. Events past the
/// retention window are dropped hourly.
/// </summary>
public sealed class EventLog : IAsyncDisposable
{
    private const int DropChunk = 10_000;
    private readonly Database _database;
    private readonly IngestOptions _options;
    private readonly TimeProvider _clock;
    private readonly QuietLog _quiet;
    private readonly Channel<Work> _queue;
    private readonly Thread _writer;
    private readonly StoreShares _shares;
    private long _accepted, _refusedFull, _refusedBusy, _expired, _evicted;

    public EventLog(Database database, IngestOptions options, TimeProvider clock, ILogger<EventLog> log)
    {
        _database = database;
        _options = options;
        _clock = clock;
        _quiet = new QuietLog(log, clock);
        _database.Write(s =>
        {
            EventStore.CreateSchema(s);
            return 0;
        });
        _shares = new StoreShares(options.MaxStoredBytes, options.SenderShareBytes, options.AddressShareBytes);
        _shares.Load(_database.Read(EventStore.Holdings));
        _queue = Channel.CreateBounded<Work>(new BoundedChannelOptions(options.QueueBatches) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
        _writer = new Thread(Run) { IsBackground = true, Name = "blokari-events-writer" };
        _writer.Start();
    }

    /// <summary>Where the events live, without credentials.</summary>
    public string Description => _database.Description;

    /// <summary>The events' database (the start cleans events stored by older versions in it).</summary>
    internal Database Store => _database;

    /// <summary>The SQLite file of the events, null on PostgreSQL.</summary>
    public string? File => _database.File;

    public EventLogStats Stats => new(_shares.Total, _options.MaxStoredBytes, Interlocked.Read(ref _accepted),
        Interlocked.Read(ref _refusedFull), Interlocked.Read(ref _refusedBusy), Interlocked.Read(ref _expired), Interlocked.Read(ref _evicted));

    /// <summary>
    /// Stores <paramref name="events"/> (all of one sender and address) after the events already waiting; completes
    /// once they are committed. Null when the queue is full; <see cref="IngestResult.StoreFull"/> when the store has no
    /// room for them (nothing stored either way, and the sender keeps them).
    /// </summary>
    public Task<IngestResult>? Append(IReadOnlyList<AnalyticsEvent> events)
    {
        long bytes = events.Sum(e => e.Size);
        string sender = events.Count > 0 ? events[0].Sender : "", address = events.Count > 0 ? events[0].Address : "";
        if (_shares.Reserve(sender, address, bytes) is not { } plan)
        {
            Interlocked.Add(ref _refusedFull, events.Count);
            _quiet.Note(LogLevel.Warning, "Events refused: the store is at \"Ingest:MaxStoredMegabytes\"", $"{events.Count} in one batch");
            return Task.FromResult(new IngestResult(0, 0, StoreFull: true));
        }
        var work = new Work(events, plan);
        if (!_queue.Writer.TryWrite(work))
        {
            _shares.Cancel(plan);
            Interlocked.Increment(ref _refusedBusy);
            return null;
        }
        return work.Done.Task;
    }

    /// <summary>Drops what is past the retention window through the events writer, a chunk per transaction; answers the count dropped.</summary>
    public async Task<long> DropExpiredAsync(CancellationToken cancellationToken = default)
    {
        long dropped = 0;
        while (true)
        {
            var work = new Work(null, null);
            await _queue.Writer.WriteAsync(work, cancellationToken).ConfigureAwait(false);
            long chunk = (await work.Done.Task.ConfigureAwait(false)).Accepted;
            if (chunk == 0)
                return dropped;
            dropped += chunk;
        }
    }

    /// <summary>A read of the events' store (the console browses and counts them).</summary>
    public T Read<T>(Func<SqlSession, T> query) => _database.Read(query);

    public List<StoredEvent> Latest(string? distinctId, int limit) => _database.Read(s => EventStore.Latest(s, distinctId, limit));

    private void Run()
    {
        var batch = new List<Work>();
        SqlSession? session = null;
        while (_queue.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (batch.Count < 64 && _queue.Reader.TryRead(out Work? work))
                batch.Add(work);
            try
            {
                session ??= OpenWriter();
                session.Transaction = _database.Dialect.BeginWrite(session.Connection);
                long now = _clock.GetUtcNow().ToUnixTimeMilliseconds();
                var results = new IngestResult[batch.Count];
                for (int i = 0; i < batch.Count; i++)
                    results[i] = Apply(session, batch[i], now);
                session.Commit();
                session.Transaction.Dispose();
                session.Transaction = null;
                foreach (Work work in batch)
                {
                    if (work.Plan is { } plan)
                        _shares.Settle(plan, work.Removed);
                    else
                        _shares.Dropped(work.Removed);
                }
                for (int i = 0; i < batch.Count; i++)
                    batch[i].Done.TrySetResult(results[i]);
            }
            catch (Exception e)
            {
                _quiet.Note(LogLevel.Error, "Storing events failed", e.GetType().Name + ": " + e.Message);
                foreach (Work work in batch)
                {
                    if (work.Plan is { } plan)
                        _shares.Cancel(plan);
                    work.Removed.Clear();
                    work.Done.TrySetException(e);
                }
                session?.Dispose();
                session = null;
                Thread.Sleep(100);
            }
            batch.Clear();
        }
        session?.Dispose();
    }

    private SqlSession OpenWriter()
    {
        SqlSession session = _database.Open();
        if (_database.Dialect is SqliteDialect)
            session.Execute("PRAGMA synchronous=NORMAL");
        return session;
    }

    private IngestResult Apply(SqlSession s, Work work, long now)
    {
        if (work.Events is { } events && work.Plan is { } plan)
        {
            // The sender's oldest first, then its address's: a flood replaces its own rows.
            if (plan.SenderEvict > 0)
                work.Removed.AddRange(EventStore.EvictOldest(s, "sender", plan.Sender, plan.SenderEvict));
            long addressLeft = plan.SenderEvict + plan.AddressEvict - work.Removed.Where(h => h.Address == plan.Address).Sum(h => h.Bytes);
            if (plan.AddressEvict > 0 && addressLeft > 0)
                work.Removed.AddRange(EventStore.EvictOldest(s, "address", plan.Address, addressLeft));
            Interlocked.Add(ref _evicted, work.Removed.Count);
            EventStore.Insert(s, events, now);
            Interlocked.Add(ref _accepted, events.Count);
            return new IngestResult(events.Count, 0);
        }
        long cutoff = now - (long)(_options.RetentionDays * 86_400_000);
        (long count, List<Holding> held) = EventStore.DropOlderThan(s, cutoff, DropChunk);
        work.Removed.AddRange(held);
        Interlocked.Add(ref _expired, count);
        return new IngestResult(count, 0);
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await Task.Run(_writer.Join).ConfigureAwait(false);
    }

    private sealed class Work(IReadOnlyList<AnalyticsEvent>? events, StoreShares.Plan? plan)
    {
        public IReadOnlyList<AnalyticsEvent>? Events { get; } = events;
        public StoreShares.Plan? Plan { get; } = plan;

        /// <summary>What the work took out of the store (evicted or expired rows), settled once it commits.</summary>
        public List<Holding> Removed { get; } = new();

        public TaskCompletionSource<IngestResult> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}

/// <summary>A batch's outcome: stored (its count), or refused for want of room in the store.</summary>
public readonly record struct IngestResult(long Accepted, long Dropped, bool StoreFull = false);

/// <summary>
/// The ingest's figures since start (stored bytes: all kept, including before the start). Events refused while
/// the store was full were kept by their senders, not lost; evicted ones made room for their own sender's newer ones.
/// </summary>
public sealed record EventLogStats(long StoredBytes, long MaxStoredBytes, long Accepted, long DroppedPastCap, long RefusedBusy, long Expired, long Evicted);
