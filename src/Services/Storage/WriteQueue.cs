using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace Blokari.Services.Storage;

/// <summary>
/// Group commit. Every write goes through one of a few writer lanes; a lane takes all work that is waiting,
/// applies it in one transaction, commits once and only then completes the callers. While one commit is on
/// its way to the disk the next batch gathers, so a busy lane commits hundreds of requests per sync.
/// Each store of <see cref="Shards.Stores"/> (an account shard or a signature store) has its own lanes (SQLite
/// one, as it has one writer per file). Work for one partition key (an account) always lands in the same lane
/// of its store, in arrival order.
/// A batch that fails is rolled back and its items are retried one transaction each, so one bad request
/// never takes its neighbours down.
/// </summary>
public sealed class WriteQueue : IAsyncDisposable
{
    // An outage fails every batch: one line per kind and interval, with the count of the rest.
    private readonly Hosting.QuietLog _log;
    private readonly int _maxBatch;
    private readonly int _lanesPerStore;
    private readonly Channel<WorkItem>[] _lanes;
    private readonly LaneCounters[] _counters;
    private readonly Thread[] _threads;

    public WriteQueue(Shards shards, StorageOptions options, ILogger<WriteQueue> log, TimeProvider? clock = null)
    {
        _log = new Hosting.QuietLog(log, clock ?? TimeProvider.System);
        _maxBatch = Math.Max(1, options.MaxBatch);
        _lanesPerStore = options.WriterLanes > 0 ? options.WriterLanes : shards.Dialect.DefaultWriterLanes;
        int lanes = shards.Stores.Count * _lanesPerStore;
        _lanes = new Channel<WorkItem>[lanes];
        _counters = new LaneCounters[lanes];
        _threads = new Thread[lanes];
        _waiting = new int[shards.Stores.Count];
        for (int i = 0; i < lanes; i++)
        {
            _lanes[i] = Channel.CreateUnbounded<WorkItem>(new UnboundedChannelOptions { SingleReader = true });
            ChannelReader<WorkItem> reader = _lanes[i].Reader;
            Database database = shards.Stores[i / _lanesPerStore];
            LaneCounters counters = _counters[i] = new LaneCounters(database.Description);
            int store = i / _lanesPerStore;
            _threads[i] = new Thread(() => Run(database, store, reader, counters)) { IsBackground = true, Name = "blokari-writer-" + i };
            _threads[i].Start();
        }
    }

    /// <summary>Commits made so far (the load tool reports requests per commit).</summary>
    public long Commits => Interlocked.Read(ref _commits);
    private long _commits;

    /// <summary>What each lane has done, in lane order (the load tool shows which store is the bottleneck).</summary>
    public IReadOnlyList<LaneCounters> Lanes => _counters;

    /// <summary>After each batch, on the lane's thread: the store's index and the seconds the batch took.</summary>
    public event Action<int, double>? BatchDone;

    /// <summary>Writes queued for <paramref name="store"/> that no lane has taken yet.</summary>
    public int Waiting(int store) => Volatile.Read(ref _waiting[store]);

    // Per store; a single-reader channel cannot count what it holds.
    private readonly int[] _waiting;

    /// <summary>
    /// Queues <paramref name="input"/> for <paramref name="applier"/>, which applies all such work of a batch
    /// together (a few statements per batch instead of a few per request). Completes like <see cref="Submit{T}"/>.
    /// </summary>
    public Task<TResult> SubmitBatched<TInput, TResult>(int store, string partitionKey, BatchApplier<TInput, TResult> applier, TInput input) where TInput : notnull
        => Enqueue(store, new BatchedWorkItem<TResult>(partitionKey, applier, input));

    /// <summary>
    /// Queues <paramref name="work"/>; the task completes with its result after the transaction that applied it
    /// has committed, or faults with the exception <paramref name="work"/> threw when run alone.
    /// </summary>
    /// <param name="store">Index into <see cref="Shards.Stores"/>: an account's shard, or a signature's store.</param>
    public Task<T> Submit<T>(int store, string partitionKey, Func<SqlSession, T> work) => Enqueue(store, new WorkItem<T>(partitionKey, work));

    private Task<T> Enqueue<T>(int store, ResultItem<T> item)
    {
        int lane = store * _lanesPerStore + (int)((uint)StringComparer.Ordinal.GetHashCode(item.PartitionKey) % (uint)_lanesPerStore);
        Interlocked.Increment(ref _waiting[store]);
        if (!_lanes[lane].Writer.TryWrite(item))
        {
            Interlocked.Decrement(ref _waiting[store]);
            throw new ObjectDisposedException(nameof(WriteQueue), "The services are stopping.");
        }
        return item.Task;
    }

    private void Run(Database database, int store, ChannelReader<WorkItem> reader, LaneCounters counters)
    {
        var batch = new List<WorkItem>(_maxBatch);
        SqlSession? session = null;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (batch.Count < _maxBatch && reader.TryRead(out WorkItem? item))
                batch.Add(item);
            Interlocked.Add(ref _waiting[store], -batch.Count);
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                session ??= database.Open();
                if (!TryRunBatch(session, batch))
                {
                    session.Dispose();
                    session = null;
                    RunOneByOne(database, batch);
                }
            }
            catch (Exception e)
            {
                // The database is out of reach: these requests fail, the lane waits a moment and goes on.
                _log.Note(LogLevel.Error, "A write batch failed on " + database.Description, e.GetType().Name + ": " + e.Message);
                foreach (WorkItem item in batch)
                    item.Fail(e);
                session?.Dispose();
                session = null;
                Thread.Sleep(100);
            }
            long ticks = System.Diagnostics.Stopwatch.GetTimestamp() - started;
            counters.Add(batch.Count, ticks);
            BatchDone?.Invoke(store, (double)ticks / System.Diagnostics.Stopwatch.Frequency);
            batch.Clear();
        }
        session?.Dispose();
    }

    private bool TryRunBatch(SqlSession session, List<WorkItem> batch)
    {
        // One lock order for every transaction: two instances writing the same accounts cannot deadlock.
        if (batch.Count > 1)
            SortStable(batch);
        try
        {
            session.Transaction = session.Dialect.BeginWrite(session.Connection);
            // Every item of a batch is still unanswered, so any order of applying them is a valid order; work
            // of one applier goes together.
            Dictionary<IBatchApplier, List<WorkItem>>? groups = null;
            foreach (WorkItem item in batch)
            {
                if (item.Applier is { } applier)
                {
                    groups ??= new Dictionary<IBatchApplier, List<WorkItem>>(ReferenceEqualityComparer.Instance);
                    if (!groups.TryGetValue(applier, out List<WorkItem>? members))
                        groups.Add(applier, members = new List<WorkItem>());
                    members.Add(item);
                }
                else
                {
                    item.Apply(session);
                }
            }
            if (groups is not null)
            {
                foreach ((IBatchApplier applier, List<WorkItem> members) in groups)
                    ApplyGroup(session, applier, members);
            }
            session.Commit();
        }
        catch (Exception)
        {
            // Each request is tried again alone, which reports the one that fails.
            TryRollback(session);
            return false;
        }
        finally
        {
            session.Transaction?.Dispose();
            session.Transaction = null;
        }
        Interlocked.Increment(ref _commits);
        foreach (WorkItem item in batch)
            item.Complete();
        return true;
    }

    private void RunOneByOne(Database database, List<WorkItem> batch)
    {
        foreach (WorkItem item in batch)
        {
            try
            {
                database.Write(s =>
                {
                    item.Apply(s);
                    return 0;
                });
                Interlocked.Increment(ref _commits);
                item.Complete();
            }
            catch (Exception e)
            {
                _log.Note(LogLevel.Warning, "A write was refused on " + database.Description, e.GetType().Name + ": " + e.Message);
                item.Fail(e);
            }
        }
    }

    private static void ApplyGroup(SqlSession session, IBatchApplier applier, List<WorkItem> members)
    {
        var inputs = new object[members.Count];
        for (int i = 0; i < inputs.Length; i++)
            inputs[i] = members[i].Input!;
        object?[] results = applier.ApplyAll(session, inputs);
        for (int i = 0; i < inputs.Length; i++)
            members[i].Keep(results[i]);
    }

    private static void SortStable(List<WorkItem> batch)
    {
        WorkItem[] sorted = batch.OrderBy(i => i.PartitionKey, StringComparer.Ordinal).ToArray();
        batch.Clear();
        batch.AddRange(sorted);
    }

    private static void TryRollback(SqlSession session)
    {
        try
        {
            session.Transaction?.Rollback();
        }
        catch (Exception)
        {
            // The connection is dropped after a failed batch; a rollback that fails has nothing left to undo.
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (Channel<WorkItem> lane in _lanes)
            lane.Writer.TryComplete();
        await Task.Run(() =>
        {
            foreach (Thread thread in _threads)
                thread.Join();
        }).ConfigureAwait(false);
    }

    private abstract class WorkItem(string partitionKey)
    {
        public string PartitionKey { get; } = partitionKey;

        /// <summary>Set when the item is applied together with the others of its applier.</summary>
        public virtual IBatchApplier? Applier => null;
        public virtual object? Input => null;

        public abstract void Apply(SqlSession session);
        public abstract void Keep(object? result);
        public abstract void Complete();
        public abstract void Fail(Exception e);
    }

    private abstract class ResultItem<T>(string partitionKey) : WorkItem(partitionKey)
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        protected T Result = default!;

        public Task<T> Task => _done.Task;
        public override void Keep(object? result) => Result = (T)result!;
        public override void Complete() => _done.TrySetResult(Result);
        public override void Fail(Exception e) => _done.TrySetException(e);
    }

    private sealed class WorkItem<T>(string partitionKey, Func<SqlSession, T> work) : ResultItem<T>(partitionKey)
    {
        public override void Apply(SqlSession session) => Result = work(session);
    }

    private sealed class BatchedWorkItem<T>(string partitionKey, IBatchApplier applier, object input) : ResultItem<T>(partitionKey)
    {
        public override IBatchApplier Applier => applier;
        public override object Input => input;
        public override void Apply(SqlSession session) => Keep(applier.ApplyAll(session, [input])[0]);
    }
}

/// <summary>Work done by one writer lane: batches, their items, and the time spent applying and committing them.</summary>
public sealed class LaneCounters(string store)
{
    private long _batches, _items, _busyTicks;

    /// <summary>The store the lane writes to, without credentials.</summary>
    public string Store { get; } = store;
    public long Batches => Interlocked.Read(ref _batches);
    public long Items => Interlocked.Read(ref _items);

    /// <summary>Stopwatch ticks spent on batches.</summary>
    public long BusyTicks => Interlocked.Read(ref _busyTicks);

    internal void Add(int items, long ticks)
    {
        Interlocked.Increment(ref _batches);
        Interlocked.Add(ref _items, items);
        Interlocked.Add(ref _busyTicks, ticks);
    }
}

/// <summary>Applies many requests of one kind in one go, inside the writer's transaction.</summary>
public interface IBatchApplier
{
    /// <returns>One result per input, in the same order.</returns>
    object?[] ApplyAll(SqlSession session, IReadOnlyList<object> inputs);
}

/// <summary>A typed <see cref="IBatchApplier"/>.</summary>
public abstract class BatchApplier<TInput, TResult> : IBatchApplier where TInput : notnull
{
    protected abstract TResult[] ApplyAll(SqlSession session, IReadOnlyList<TInput> inputs);

    object?[] IBatchApplier.ApplyAll(SqlSession session, IReadOnlyList<object> inputs)
    {
        var typed = new TInput[inputs.Count];
        for (int i = 0; i < typed.Length; i++)
            typed[i] = (TInput)inputs[i];
        TResult[] results = ApplyAll(session, typed);
        var boxed = new object?[results.Length];
        for (int i = 0; i < boxed.Length; i++)
            boxed[i] = results[i];
        return boxed;
    }
}
