using System.Globalization;
using System.Text;
using System.Text.Json;
using GameEngine;

namespace Orv;

/// <summary>
/// The local record of every analytics event, one JSON object per line, in a file of the data folder. It is
/// kept under a size limit: past it, the oldest lines are dropped first. Without a file (a store that is
/// not on disk) the journal keeps its lines in memory, under the same limit.
/// </summary>
public sealed class EventJournal
{
    public const string FileName = "analytics-journal.jsonl";
    public const long DefaultMaxBytes = 1024 * 1024;

    readonly object _gate = new();
    readonly List<string> _memory = new();
    long _memoryBytes;
    bool _writeFailed;

    public EventJournal(string? path, long maxBytes = DefaultMaxBytes)
    {
        Path = path;
        MaxBytes = Math.Max(1024, maxBytes);
    }

    /// <summary>The journal file; null when it lives in memory.</summary>
    public string? Path { get; }

    public long MaxBytes { get; }

    public void Append(AnalyticsEntry entry)
    {
        string line = ToLine(entry);
        lock (_gate)
        {
            if (Path is null)
            {
                _memory.Add(line);
                _memoryBytes += Encoding.UTF8.GetByteCount(line) + 1;
                while (_memoryBytes > MaxBytes && _memory.Count > 1)
                {
                    _memoryBytes -= Encoding.UTF8.GetByteCount(_memory[0]) + 1;
                    _memory.RemoveAt(0);
                }
                return;
            }
            try
            {
                long length;
                using (var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete))
                {
                    file.Write(Encoding.UTF8.GetBytes(line + "\n"));
                    length = file.Length;
                }
                if (length > MaxBytes)
                    Trim();
                _writeFailed = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // One line per run of failures: a full disk must not fill the log as well.
                if (!_writeFailed)
                    Log.Warning("Analytics journal " + Path + " cannot be written: " + e.Message);
                _writeFailed = true;
            }
        }
    }

    // Keeps the newest lines within three quarters of the limit, so that a trim is not needed at every append.
    // The new text replaces the file in one rename: a kill during the trim leaves the old file or the new one.
    void Trim()
    {
        string[] lines = File.ReadAllLines(Path!, Encoding.UTF8);
        long budget = MaxBytes * 3 / 4;
        long used = 0;
        int first = lines.Length;
        while (first > 0)
        {
            long size = Encoding.UTF8.GetByteCount(lines[first - 1]) + 1;
            if (used + size > budget)
                break;
            used += size;
            first--;
        }
        string temp = Path + ".tmp";
        var text = new StringBuilder();
        for (int i = first; i < lines.Length; i++)
            text.Append(lines[i]).Append('\n');
        File.WriteAllText(temp, text.ToString(), new UTF8Encoding(false));
        File.Move(temp, Path!, overwrite: true);
    }

    /// <summary>The newest <paramref name="count"/> entries, oldest first; damaged lines are skipped.</summary>
    public IReadOnlyList<AnalyticsEntry> ReadLast(int count)
    {
        string[] lines;
        lock (_gate)
        {
            if (Path is null)
                lines = _memory.ToArray();
            else if (!File.Exists(Path))
                return [];
            else
                lines = ReadAllLines(Path);
        }
        var entries = new List<AnalyticsEntry>();
        for (int i = lines.Length - 1; i >= 0 && entries.Count < count; i--)
        {
            if (Parse(lines[i]) is { } entry)
                entries.Add(entry);
        }
        entries.Reverse();
        return entries;
    }

    public IReadOnlyList<AnalyticsEntry> ReadAll() => ReadLast(int.MaxValue);

    static string[] ReadAllLines(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(file, Encoding.UTF8);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line)
            lines.Add(line);
        return lines.ToArray();
    }

    public static string ToLine(AnalyticsEntry entry)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", entry.Time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("service", entry.Service);
            w.WriteString("kind", entry.Kind);
            w.WriteString("event", entry.Name);
            w.WritePropertyName("values");
            w.WriteRawValue(entry.ValuesJson());
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>An entry from one journal line; null for a line that is not one (a line cut by a kill).</summary>
    public static AnalyticsEntry? Parse(string line)
    {
        if (string.IsNullOrWhiteSpace(line))
            return null;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            JsonElement root = doc.RootElement;
            DateTime time = DateTime.Parse(root.GetProperty("time").GetString() ?? "", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            return new AnalyticsEntry(time, root.GetProperty("service").GetString() ?? "", root.GetProperty("kind").GetString() ?? "",
                root.GetProperty("event").GetString() ?? "", AnalyticsEntry.ParseValues(root.GetProperty("values").GetRawText()));
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }
}
