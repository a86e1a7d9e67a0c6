using System.Text;

namespace Engine;

/// <summary>Writes to standard error, coloured by level when it is a terminal.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry e)
    {
        var colour = e.Level switch
        {
            LogLevel.Warning => ConsoleColor.Yellow,
            LogLevel.Error or LogLevel.Exception => ConsoleColor.Red,
            _ => ConsoleColor.Gray,
        };
        // Colour is skipped when standard error goes to a file or pipe.
        bool tty = !Console.IsErrorRedirected;
        if (tty) Console.ForegroundColor = colour;
        Console.Error.WriteLine(LogFormat.Line(e));
        if (tty) Console.ResetColor();
    }
}

/// <summary>Appends to a log file in the user's data folder, starting a new file past a size limit and keeping a few old ones.</summary>
public sealed class FileLogSink : ILogSink
{
    private readonly string _path;
    private readonly long _maxBytes;
    private readonly int _keep;

    public FileLogSink(string path, long maxBytes = 1 << 20, int keep = 3)
    {
        _path = path;
        _maxBytes = maxBytes;
        _keep = keep;
        // Expanding to a full path first lets a bare name such as "game.log" resolve to the
        // current directory instead of an empty one.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    public string FilePath => _path;

    public static string DefaultPath()
    {
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(data)) data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "ShutterRush", "logs", "shutterrush.log");
    }

    public void Write(in LogEntry e)
    {
        try
        {
            var fi = new FileInfo(_path);
            if (fi.Exists && fi.Length > _maxBytes) Roll();
            File.AppendAllText(_path, $"{DateTime.UtcNow:O} {LogFormat.Line(e)}\n", Encoding.UTF8);
            _failing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full or failing disk: said once on the console (the log itself cannot say it), then tried again at
            // every entry in silence.
            if (_failing) return;
            _failing = true;
            Console.Error.WriteLine(Printable.Escape($"warning: the log file \"{_path}\" cannot be written ({SafeFile.Describe(ex)}); the log goes to the console only until it can."));
        }
    }

    private bool _failing;

    private void Roll()
    {
        // Moves from the oldest down so no file is overwritten before it has moved. With _keep 3,
        // .2 replaces .3, .1 becomes .2, then the live file becomes .1.
        for (int i = _keep - 1; i >= 1; i--)
        {
            var from = $"{_path}.{i}";
            if (File.Exists(from)) File.Move(from, $"{_path}.{i + 1}", true);
        }
        File.Move(_path, $"{_path}.1", true);
        // With _keep 0 this names .1, the file just rolled, so no old log remains.
        var last = $"{_path}.{_keep + 1}";
        if (File.Exists(last)) File.Delete(last);
    }
}

/// <summary>Keeps every entry in memory; tests compare exact messages.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries) return _entries.ToArray();
        }
    }

    public IEnumerable<string> Messages(LogLevel level)
    {
        // ToArray runs the lazy query inside the lock; callers get a snapshot that later writes
        // cannot disturb.
        lock (_entries) return _entries.Where(e => e.Level == level).Select(e => e.Message).ToArray();
    }

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }

    public void Write(in LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }
}

internal static class LogFormat
{
    public static string Line(in LogEntry e)
    {
        var level = e.Level switch
        {
            LogLevel.Info => "info",
            LogLevel.Warning => "warning",
            LogLevel.Error => "error",
            _ => "exception",
        };
        // Names and messages may carry data (a level's name, a file name): one line each, whatever they hold. Only the
        // stack trace, which is the code's own, keeps its lines.
        var ctx = e.Context is null ? "" : $" [{Printable.Escape(e.Context.Name)}]";
        var text = e.Exception is null ? Printable.Escape(e.Message) : Describe(e.Exception);
        return $"{level}{ctx}: {text}";
    }

    private static string Describe(Exception ex)
    {
        var sb = new StringBuilder(Printable.Escape($"{ex.GetType().FullName}: {ex.Message}"));
        for (var inner = ex.InnerException; inner is not null; inner = inner.InnerException)
            sb.Append(" ---> ").Append(Printable.Escape($"{inner.GetType().FullName}: {inner.Message}"));
        if (ex.StackTrace is { } trace) sb.Append('\n').Append(trace);
        return sb.ToString();
    }
}
