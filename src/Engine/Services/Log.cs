using System.Globalization;
using System.Text;

namespace MahjongTamberlo.Engine;

public enum LogSeverity
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogLine(LogSeverity Severity, string Text, DateTime Time)
{
    public override string ToString() => Severity switch
    {
        LogSeverity.Warning => "Warning: " + Text,
        LogSeverity.Error => "Error: " + Text,
        _ => Text,
    };
}

public interface ILogSink
{
    void Write(in LogLine line);
}

/// <summary>
/// The engine's log. Every line goes to each installed sink; <see cref="Enabled"/> switches all of them off at once.
/// A console sink is installed by default. <see cref="Capture"/> collects the lines of the current async flow only,
/// so tests running side by side see just their own lines.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [new ConsoleLogSink()];
    private static readonly AsyncLocal<MemoryLogSink?> CaptureSink = new();
    private static volatile bool _enabled = true;

    public static bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    public static IReadOnlyList<ILogSink> Sinks => _sinks;

    public static void Info(string message) => Write(LogSeverity.Info, message);

    public static void Warning(string message) => Write(LogSeverity.Warning, message);

    public static void Error(string message) => Write(LogSeverity.Error, message);

    public static void Write(LogSeverity severity, string message)
    {
        if (!_enabled)
            return;
        // The log stamps real time even under a manual clock: a line says when it was written.
#pragma warning disable RS0030
        var line = new LogLine(severity, message ?? string.Empty, DateTime.Now);
#pragma warning restore RS0030
        CaptureSink.Value?.Write(line);
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Write(line);
            }
            catch
            {
                // A broken sink must never take the game down with it.
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
            _sinks = [.. _sinks, sink];
    }

    public static bool RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            if (Array.IndexOf(_sinks, sink) < 0)
                return false;
            _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
            if (sink is IDisposable d)
                d.Dispose();
            return true;
        }
    }

    public static void ClearSinks()
    {
        ILogSink[] old;
        lock (Gate)
        {
            old = _sinks;
            _sinks = [];
        }
        foreach (var sink in old)
            (sink as IDisposable)?.Dispose();
    }

    /// <summary>Collects the lines written by the current async flow until the returned scope is disposed.</summary>
    public static LogCapture Capture()
    {
        var sink = new MemoryLogSink();
        var previous = CaptureSink.Value;
        CaptureSink.Value = sink;
        return new LogCapture(sink, previous);
    }

    internal static void EndCapture(MemoryLogSink? previous) => CaptureSink.Value = previous;
}

public sealed class LogCapture : IDisposable
{
    private readonly MemoryLogSink? _previous;
    private bool _disposed;

    internal LogCapture(MemoryLogSink sink, MemoryLogSink? previous)
    {
        Sink = sink;
        _previous = previous;
    }

    public MemoryLogSink Sink { get; }

    public IReadOnlyList<LogLine> Lines => Sink.Lines;

    public IReadOnlyList<LogLine> Errors => Sink.Lines.Where(l => l.Severity == LogSeverity.Error).ToList();

    public IReadOnlyList<LogLine> Warnings => Sink.Lines.Where(l => l.Severity == LogSeverity.Warning).ToList();

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Log.EndCapture(_previous);
    }
}

/// <summary>Keeps every line in memory; for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogLine> _lines = [];

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_lines)
                return _lines.ToArray();
        }
    }

    public void Write(in LogLine line)
    {
        lock (_lines)
            _lines.Add(line);
    }

    public void Clear()
    {
        lock (_lines)
            _lines.Clear();
    }
}

/// <summary>Ordinary lines to standard output, warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Lines below this severity are left to the other sinks (a player's terminal wants only what to act on).</summary>
    public LogSeverity MinimumSeverity { get; set; } = LogSeverity.Info;

    public void Write(in LogLine line)
    {
        if (line.Severity < MinimumSeverity)
            return;
        var text = line.ToString();
        if (line.Severity == LogSeverity.Info)
            Console.Out.WriteLine(text);
        else
            Console.Error.WriteLine(text);
    }
}

/// <summary>
/// Appends lines with a time stamp to a file, flushed per line so a crash keeps the tail. A file that has grown
/// past <paramref name="maxBytes"/> when the sink opens becomes "&lt;name&gt;.1" (one old generation is kept).
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly object _gate = new();
    private StreamWriter? _writer;

    public FileLogSink(string filePath, long maxBytes = DefaultMaxBytes)
    {
        FilePath = filePath;
        var dir = Path.GetDirectoryName(filePath);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        var existing = new FileInfo(filePath);
        if (existing.Exists && existing.Length > maxBytes)
            File.Move(filePath, filePath + ".1", overwrite: true);
        var stream = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public string FilePath { get; }

    /// <summary>A sink writing "game.log" in the user data folder; null with an error line when it cannot be opened.</summary>
    public static FileLogSink? InDataFolder(string fileName = "game.log")
    {
        var path = Path.Combine(Platform.DataPath, fileName);
        try
        {
            return new FileLogSink(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot open the log file " + path + ": " + e.Message);
            return null;
        }
    }

    public void Write(in LogLine line)
    {
        var text = line.Time.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture) + line;
        lock (_gate)
            _writer?.WriteLine(text);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
