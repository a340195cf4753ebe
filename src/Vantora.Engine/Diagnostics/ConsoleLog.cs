using Microsoft.Extensions.Logging;

namespace Vantora.Engine.Diagnostics;

/// <summary>
/// One line per message on standard output, as "12:00:00.000 info: Category[0] message". The library's console
/// provider takes about a tenth of a second to build its services before the first frame; this takes none, and
/// writes as it is called (the client logs little, and a line is never lost to a queue at exit).
/// </summary>
internal sealed class ConsoleLogFactory(LogLevel minimum) : ILoggerFactory
{
    static readonly object Gate = new();

    public ILogger CreateLogger(string categoryName) => new ConsoleLogger(categoryName, minimum);

    public void AddProvider(ILoggerProvider provider) =>
        throw new NotSupportedException("The console log takes no other providers.");

    public void Dispose() { }

    sealed class ConsoleLogger(string category, LogLevel minimum) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None && logLevel >= minimum;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var text = formatter(state, exception);
            if (exception is not null) text += Environment.NewLine + exception;
            var line = $"{DateTime.Now:HH:mm:ss.fff} {Name(logLevel)}: {category}[{eventId.Id}] {text.Replace(Environment.NewLine, " ")}";
            lock (Gate) Console.Out.WriteLine(line);
        }

        static string Name(LogLevel level) => level switch
        {
            LogLevel.Trace => "trce",
            LogLevel.Debug => "dbug",
            LogLevel.Information => "info",
            LogLevel.Warning => "warn",
            LogLevel.Error => "fail",
            _ => "crit",
        };
    }
}
