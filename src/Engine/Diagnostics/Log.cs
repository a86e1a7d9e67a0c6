// The engine's log: levels, an optional context object, pluggable sinks (console, rolling file, capture for tests).
// Messages reach every sink as they are; the console and file sinks print each as one escaped line. Safe to call
// from worker threads.
namespace Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}

public readonly record struct LogEntry(LogLevel Level, string Message, EngineObject? Context, Exception? Exception);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

public sealed class Logger
{
    private readonly List<ILogSink> _sinks;
    private readonly object _gate = new();

    public Logger(params ILogSink[] sinks) => _sinks = new List<ILogSink>(sinks);

    /// <summary>Used when no loop runs.</summary>
    public static Logger Fallback { get; } = new(new ConsoleLogSink());

    /// <summary>Entries below this level are dropped.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public void Write(LogLevel level, string message, EngineObject? context, Exception? ex = null)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, message, context, ex);
        lock (_gate)
        {
            foreach (var s in _sinks)
            {
                try
                {
                    s.Write(entry);
                }
                catch
                {
                    // A broken sink must not take the game down.
                }
            }
        }
    }

    public void Info(string message, EngineObject? context = null) => Write(LogLevel.Info, message, context);
    public void Warning(string message, EngineObject? context = null) => Write(LogLevel.Warning, message, context);
    public void Error(string message, EngineObject? context = null) => Write(LogLevel.Error, message, context);
    public void Exception(Exception ex, EngineObject? context = null) => Write(LogLevel.Exception, ex.Message, context, ex);
}

/// <summary>The log of the running loop, the way game code writes to it.</summary>
public static class Log
{
    private static Logger Current => EngineLoop.Current?.Logger ?? Logger.Fallback;

    public static void Info(object? message, EngineObject? context = null) => Current.Info(message?.ToString() ?? "Null", context);
    public static void Warning(object? message, EngineObject? context = null) => Current.Warning(message?.ToString() ?? "Null", context);
    public static void Error(object? message, EngineObject? context = null) => Current.Error(message?.ToString() ?? "Null", context);
    public static void Exception(Exception ex, EngineObject? context = null) => Current.Exception(ex, context);
}
