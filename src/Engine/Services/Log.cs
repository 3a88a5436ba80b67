using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace GameEngine;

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
/// Appends lines with a time stamp to a file, written per line so a crash keeps the tail. A file that has grown
/// past <paramref name="maxBytes"/> when the sink opens becomes "&lt;name&gt;.1" (one old generation is kept).
///
/// The file is opened for appending (O_APPEND), so two running copies of the game writing the same log both
/// keep every line instead of writing over each other at offsets each remembered. A line that cannot be written
/// (a full disk, an I/O error) is dropped: the log never throws, not even when it is closed.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(false);

    private readonly object _gate = new();
    private SafeFileHandle? _handle;
    private FileStream? _stream;
    private long _dropped;

    public FileLogSink(string filePath, long maxBytes = DefaultMaxBytes)
    {
        FilePath = filePath;
        var dir = Path.GetDirectoryName(filePath);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        var existing = new FileInfo(filePath);
        if (existing.Exists && existing.Length > maxBytes)
            File.Move(filePath, filePath + ".1", overwrite: true);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
            _handle = AppendOnly.Open(filePath);
        else
            _stream = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    public string FilePath { get; }

    /// <summary>Lines that could not be written since the sink opened.</summary>
    public long DroppedLines => Interlocked.Read(ref _dropped);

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
        var bytes = Utf8.GetBytes(line.Time.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture) + line + "\n");
        lock (_gate)
        {
            try
            {
                if (_handle is not null)
                    AppendOnly.Write(_handle, bytes);
                else if (_stream is not null)
                {
                    _stream.Write(bytes);
                    _stream.Flush();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Interlocked.Increment(ref _dropped);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _stream?.Dispose();
            }
            catch (IOException)
            {
                // Every line was already written or dropped; nothing is left to flush.
            }
            _handle?.Dispose();
            _stream = null;
            _handle = null;
        }
    }
}

/// <summary>A file opened with O_APPEND, written with write(2): each line lands at the end, whoever else appends.</summary>
internal static class AppendOnly
{
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenFile(byte[] path, int flags, int mode);

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    private static extern nint WriteBytes(SafeFileHandle fd, ref byte buffer, nint count);

    public static SafeFileHandle Open(string path)
    {
        // O_WRONLY | O_CREAT | O_APPEND | O_CLOEXEC; the flag values differ between Linux and macOS.
        var flags = OperatingSystem.IsMacOS() ? 0x1 | 0x200 | 0x8 | 0x1000000 : 0x1 | 0x40 | 0x400 | 0x80000;
        var fd = OpenFile(Encoding.UTF8.GetBytes(path + "\0"), flags, Convert.ToInt32("644", 8));
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw new IOException("cannot open " + path + ": " + Marshal.GetPInvokeErrorMessage(errno), errno);
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    public static void Write(SafeFileHandle handle, byte[] bytes)
    {
        var done = 0;
        while (done < bytes.Length)
        {
            var n = WriteBytes(handle, ref bytes[done], bytes.Length - done);
            if (n < 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno == 4) // EINTR
                    continue;
                throw new IOException(Marshal.GetPInvokeErrorMessage(errno), errno);
            }
            if (n == 0)
                throw new IOException("nothing written");
            done += (int)n;
        }
    }
}
