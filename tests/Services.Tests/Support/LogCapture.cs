/*
 * Keeps log lines in memory so that tests can search them. Each category gets its own small
 * logger, and all of them write to the one queue of their provider, which is concurrent because
 * services log from several threads.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Blokari.Services.Tests.Support;

/// <summary>Collects the running services' log lines (added to their logger factory while they run).</summary>
public sealed class LogCapture : ILoggerProvider
{
    private readonly ConcurrentQueue<(LogLevel Level, string Category, string Text)> _lines = new();

    /// <summary>
    /// A copy on each read: lines logged later do not appear in it.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Category, string Text)> Lines => [.. _lines];

    public IEnumerable<string> Texts(string categoryEnd) => Lines.Where(l => l.Category.EndsWith(categoryEnd, StringComparison.Ordinal)).Select(l => l.Text);

    /// <summary>
    /// Leaves Faults as it is.
    /// </summary>
    public void Clear() => _lines.Clear();

    /// <summary>While set, also receives every error and critical line (with its exception), for the running test.</summary>
    public Blokari.Tests.Shared.LoggedFaults? Faults { get; set; }

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    /// <summary>
    /// Nothing to release, and the collected lines stay readable afterwards.
    /// </summary>
    public void Dispose()
    {
    }

    private sealed class Logger(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Debug;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            string text = formatter(state, exception);
            // The exception is not queued; only Faults receives it.
            owner._lines.Enqueue((logLevel, category, text));
            if (logLevel >= LogLevel.Error)
                owner.Faults?.Add($"{category}: {text}{(exception is null ? "" : "\n" + exception)}");
        }
    }
}
