/*
 * Collects log output in memory as plain strings: each logger it creates appends to the one shared
 * queue, which tests then search.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Precinct.Cloud.Tests.support;

/// <summary>Keeps every line the service logs, at every level, to look for secrets in.</summary>
public sealed class LogCapture : ILoggerProvider
{
    /// <summary>
    /// Requests may log from several threads at once, hence a concurrent queue.
    /// </summary>
    public ConcurrentQueue<string> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    sealed class Logger(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull
        {
            // Scope values are kept too, since a secret could sit there and in no message.
            owner.Lines.Enqueue(category + " scope: " + state);
            return null;
        }

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter) =>
            owner.Lines.Enqueue($"{category} {logLevel}: {formatter(state, exception)} {exception}");
    }
}
