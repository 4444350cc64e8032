/*
 * Collects formatted warnings and errors from all the loggers it creates into one shared list,
 * which a test reads after play. Writers and readers lock that list, and Lines returns a copy, so
 * reading is not disturbed by later entries.
 */
using Microsoft.Extensions.Logging;

namespace TeenPatti.Tests.Game.Table;

/// <summary>Loggers for every client of a table that keep the warnings and errors they were given.</summary>
internal sealed class WarningLog : ILoggerFactory
{
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines) return _lines.ToArray();
        }
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void AddProvider(ILoggerProvider provider)
    {
    }

    public void Dispose()
    {
    }

    private sealed class Logger(WarningLog owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Checked here as well, because a caller may log without asking IsEnabled first. The
            // level comes first in the stored line, so tests can search by prefix.
            if (!IsEnabled(logLevel)) return;
            lock (owner._lines) owner._lines.Add($"{logLevel} {category}: {formatter(state, exception)}");
        }
    }
}
