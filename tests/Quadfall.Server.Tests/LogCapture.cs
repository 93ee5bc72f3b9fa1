/*
 * Collects the server's log in memory, with loggers of all categories writing to one shared queue
 * that tests can search.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Quadfall.Server.Tests;

/// <summary>Keeps every log line of the server so a test can see what it reported.</summary>
public sealed class LogCapture : ILoggerProvider
{
    /// <summary>
    /// Server threads may log while a test reads; a concurrent queue allows both without a lock.
    /// </summary>
    readonly ConcurrentQueue<string> lines = new();

    public IReadOnlyCollection<string> Lines => lines;

    public bool Contains(string part) => lines.Any(l => l.Contains(part, StringComparison.Ordinal));

    public ILogger CreateLogger(string categoryName) => new Sink(this);

    public void Dispose() { }

    sealed class Sink(LogCapture owner) : ILogger
    {
        public IDisposable BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        /// <summary>
        /// Stores level, message and any exception as one entry, such as "Warning: text", with the
        /// exception after a line break.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception exception,
            Func<TState, Exception, string> formatter) =>
            owner.lines.Enqueue(logLevel + ": " + formatter(state, exception) + (exception != null ? "\n" + exception : ""));
    }
}
