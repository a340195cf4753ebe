using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Vantora.Engine.Diagnostics;

/// <summary>
/// Static logging over Microsoft.Extensions.Logging. Every message and exception text passes through
/// <see cref="Redaction"/> before any provider sees it.
/// </summary>
public static class Log
{
    static ILoggerFactory _factory = NullLoggerFactory.Instance;
    static ILogger _default = NullLogger.Instance;
    static readonly List<Action<LogLevel, string>> Listeners = new();

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>Installs the providers; the factory is wrapped so that nothing bypasses redaction.</summary>
    public static void Configure(ILoggerFactory factory, LogLevel minimumLevel)
    {
        _factory = factory;
        MinimumLevel = minimumLevel;
        _default = new RedactingLogger(factory.CreateLogger("Vantora"));
    }

    /// <summary>Single lines on standard output with a timestamp, level and category.</summary>
    public static ILoggerFactory CreateConsoleFactory(LogLevel level) => new ConsoleLogFactory(level);

    public static ILogger For(string category) => new RedactingLogger(_factory.CreateLogger(category));

    /// <summary>Receives every line at or above the minimum level, already redacted (tests and on-screen consoles).</summary>
    public static void AddListener(Action<LogLevel, string> listener)
    {
        lock (Listeners) Listeners.Add(listener);
    }

    public static void RemoveListener(Action<LogLevel, string> listener)
    {
        lock (Listeners) Listeners.Remove(listener);
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message, null);
    public static void Info(string message) => Write(LogLevel.Information, message, null);
    public static void Warning(string message, Exception? ex = null) => Write(LogLevel.Warning, message, ex);
    public static void Error(string message, Exception? ex = null) => Write(LogLevel.Error, message, ex);

    public static void Write(LogLevel level, string message, Exception? ex)
    {
        if (level < MinimumLevel) return;
        var line = Redaction.Redact(ex is null ? message : message + ": " + ex);
        _default.Log(level, 0, line, null, static (s, _) => s);
        Action<LogLevel, string>[] listeners;
        lock (Listeners) listeners = Listeners.ToArray();
        foreach (var l in listeners) l(level, line);
    }

    internal static void Reset()
    {
        lock (Listeners) Listeners.Clear();
        MinimumLevel = LogLevel.Debug;
    }

    sealed class RedactingLogger(ILogger inner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => inner.BeginScope(state);

        public bool IsEnabled(LogLevel logLevel) => logLevel >= MinimumLevel && inner.IsEnabled(logLevel);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var text = formatter(state, exception);
            if (exception is not null) text += ": " + exception;
            // The exception goes in as redacted text, never as an object a provider would print as it stands.
            inner.Log(logLevel, eventId, Redaction.Redact(text), null, static (s, _) => s);
        }
    }
}
