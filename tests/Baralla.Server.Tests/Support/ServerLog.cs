/*
 * Collects log lines in memory: AddTo registers the provider with the server's logging, and the
 * loggers it creates, one per CreateLogger call, write to one shared queue that is safe to read
 * while the server logs.
 */
using System.Collections.Concurrent;
using Baralla.Diagnostics;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;
using Microsoft.Extensions.Logging;

namespace Baralla.Server.Tests;

/// <summary>Every line the server under test logs, as the console would show it; add it with
/// <see cref="RunningServer.StartAsync(Action{WebApplicationBuilder}?, string[])"/>.</summary>
internal sealed class ServerLog : ILoggerProvider
{
    public ConcurrentQueue<(LogLevel Level, string Category, string Text)> Lines { get; } = new();

    public void AddTo(WebApplicationBuilder builder) => builder.Logging.AddProvider(this);

    /// <summary>
    /// The level is a minimum: Warning also returns errors and critical lines.
    /// </summary>
    public IEnumerable<string> At(LogLevel level) => Lines.Where(l => l.Level >= level).Select(l => l.Text);

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(ServerLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Debug and Trace are dropped here even if the caller skipped IsEnabled. An exception
            // adds only its type name, as in "failed TimeoutException".
            if (IsEnabled(logLevel))
                log.Lines.Enqueue((logLevel, category, formatter(state, exception) + (exception == null ? "" : " " + exception.GetType().Name)));
        }
    }
}
