/*
 * Collects the counts and timings of one service instance and offers them through a registry.
 * Figures arrive in two ways: Request and the handlers attached in the constructor push them as
 * things happen, while queue depths and shard states are read afresh just before a collection.
 * Series used on busy paths are resolved once and kept in an array or a concurrent dictionary, so
 * later events skip the label lookup.
 */
using Blokari.Services.Storage;
using Prometheus;

namespace Blokari.Services.Hosting;

/// <summary>
/// What an operator scrapes from /metrics, in the Prometheus text format (prometheus-net). Each instance of the
/// services has a registry of its own, so several in one process (tests, the load tool) never mix their counts.
/// Request figures are histograms: credits/s is <c>rate(blokari_requests_total{operation=~"game/coin|…"}[1m])</c>,
/// a p99 is <c>histogram_quantile(0.99, rate(blokari_request_seconds_bucket[5m]))</c>.
/// </summary>
public sealed class ServiceMetrics
{
    /// <summary>
    /// Upper bounds in seconds, doubling from 0.5 ms: 0.0005, 0.001, 0.002 and so on up to 0.0005 *
    /// 2^15 = 16.384. Anything slower counts only in the +Inf bucket.
    /// </summary>
    private static readonly double[] RequestBuckets = Histogram.ExponentialBuckets(0.0005, 2, 16);

    private readonly Histogram _requests;
    private readonly Counter _signals;
    private readonly Histogram _batches;
    private readonly Gauge _shardUp;
    private readonly Counter _hostChanges;

    public ServiceMetrics(Shards shards, WriteQueue writes, ShardHealth health, Signals.AbuseSignals signals)
    {
        // Set first, because the factory creates the metrics below in this registry and not in the
        // library's global one.
        Registry = Metrics.NewCustomRegistry();
        MetricFactory factory = Metrics.WithCustomRegistry(Registry);
        _requests = factory.CreateHistogram("blokari_requests_seconds", "Time to answer a reward operation, by operation.",
            new HistogramConfiguration { LabelNames = ["operation"], Buckets = RequestBuckets });
        _signals = factory.CreateCounter("blokari_abuse_signals_total",
            "Refusals counted as abuse signals, by kind and subject (a rate-limited request of a known account counts for its address and for its account).",
            new CounterConfiguration { LabelNames = ["kind", "subject"] });
        _batches = factory.CreateHistogram("blokari_writer_batch_seconds", "Time a writer lane spends on one batch, commit included, by store.",
            new HistogramConfiguration { LabelNames = ["store"], Buckets = RequestBuckets });
        Gauge depth = factory.CreateGauge("blokari_writer_queue_depth", "Writes waiting for a writer lane, by store.",
            new GaugeConfiguration { LabelNames = ["store"] });
        _shardUp = factory.CreateGauge("blokari_shard_up", "1 while the shard's last connection attempt succeeded, else 0.",
            new GaugeConfiguration { LabelNames = ["shard"] });
        _hostChanges = factory.CreateCounter("blokari_shard_primary_changes_total",
            "Times a shard's writes moved to another server (a failover or a switch-over), by shard.",
            new CounterConfiguration { LabelNames = ["shard"] });

        // The index is the store number that BatchDone and Waiting use, so the order must stay
        // that of shards.Stores: with 2 shards and 4 stores the names are shard-0, shard-1,
        // signs-0, signs-1.
        string[] storeNames = shards.Stores.Select((_, i) => i < shards.Count ? "shard-" + Label(i) : "signs-" + Label(i - shards.Count)).ToArray();
        Histogram.Child[] batchesOf = storeNames.Select(name => _batches.WithLabels(name)).ToArray();
        writes.BatchDone += (store, seconds) => batchesOf[store].Observe(seconds);
        health.Changed += OnShardChanged;
        signals.Counted += Signal;
        // Runs at each collection, so these gauges show the state of that moment and cost nothing
        // between scrapes.
        Registry.AddBeforeCollectCallback(() =>
        {
            for (int store = 0; store < storeNames.Length; store++)
                depth.WithLabels(storeNames[store]).Set(writes.Waiting(store));
            for (int shard = 0; shard < shards.Count; shard++)
                _shardUp.WithLabels(Label(shard)).Set(health.IsUp(shard) ? 1 : 0);
        });
    }

    public CollectorRegistry Registry { get; }

    /// <summary>One answered request; each operation's series is looked up once, not on every request.</summary>
    public void Request(string operation, double seconds)
        => _requestsOf.GetOrAdd(operation, static (op, requests) => requests.WithLabels(op), _requests).Observe(seconds);

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Histogram.Child> _requestsOf = new(StringComparer.Ordinal);

    // A flood of refusals passes here once per refused request: each series is looked up once.
    private void Signal(string kind, string subject)
        => _signalsOf.GetOrAdd((kind, subject.StartsWith("addr:", StringComparison.Ordinal) ? "address" : "account"),
            static (key, signals) => signals.WithLabels(key.Kind, key.Subject), _signals).Inc();

    /// <summary>
    /// The key holds the reduced subject, not the raw one: "addr:x" becomes "address" and anything
    /// else "account", so a kind has at most two series however many callers there are. The
    /// initializer runs before the constructor body, so the handler attached there finds the
    /// dictionary ready.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(string Kind, string Subject), Counter.Child> _signalsOf = new();

    /// <summary>
    /// Counts only a move to another server. Other changes need no work here, because the up or
    /// down state is read at collection.
    /// </summary>
    private void OnShardChanged(int shard, bool hostChanged)
    {
        if (hostChanged)
            _hostChanges.WithLabels(Label(shard)).Inc();
    }

    private static string Label(int shard) => shard.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
