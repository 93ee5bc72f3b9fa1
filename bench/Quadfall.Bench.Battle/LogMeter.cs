using Microsoft.Extensions.Logging;

namespace Quadfall.Bench.Battle;

/// <summary>
/// The server's log as the console would print it (level, category, message, exception with its
/// stack trace), counted instead of printed: lines and bytes. Optionally appended to a file.
/// </summary>
public sealed class LogMeter : ILoggerProvider
{
    long bytes, lines;
    readonly TextWriter file;

    public LogMeter(string path = null)
    {
        if (path != null) file = TextWriter.Synchronized(new StreamWriter(path, append: false) { AutoFlush = false });
    }

    public long Bytes => Interlocked.Read(ref bytes);
    public long Lines => Interlocked.Read(ref lines);

    public ILogger CreateLogger(string categoryName) => new Sink(this, categoryName);

    public void Dispose() => file?.Dispose();

    sealed class Sink(LogMeter owner, string category) : ILogger
    {
        public IDisposable BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception exception,
            Func<TState, Exception, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            // the console logger's simple layout: "fail: Category[id]" / "      message" / the exception
            string text = logLevel.ToString().ToLowerInvariant()[..4] + ": " + category + "[" + eventId.Id + "]\n      " +
                          formatter(state, exception) + "\n" + (exception != null ? exception + "\n" : "");
            Interlocked.Add(ref owner.bytes, System.Text.Encoding.UTF8.GetByteCount(text));
            Interlocked.Add(ref owner.lines, text.Count(c => c == '\n'));
            owner.file?.Write(text);
        }
    }
}
