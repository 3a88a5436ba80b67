using Microsoft.Data.Sqlite;
using GameEngine;

namespace Orv;

/// <summary>An event waiting in the outbox, with its row id.</summary>
public sealed record OutboxItem(long Id, AnalyticsEntry Entry);

/// <summary>
/// The durable queue of events still to be exported: an SQLite file of its own in the data folder, apart
/// from the preferences store. An event is in the file once <see cref="Add"/> returns and leaves it only when
/// the collector has acknowledged it, so neither a quit nor a kill loses one. Beyond <see cref="MaxRows"/>
/// the oldest events are dropped, so that a collector that is never reached cannot fill the disk.
/// </summary>
public sealed class AnalyticsOutbox : IDisposable
{
    public const string FileName = "analytics-outbox.db";
    public const int DefaultMaxRows = 100_000;

    readonly object _gate = new();
    readonly SqliteConnection _connection;
    long _count;

    AnalyticsOutbox(SqliteConnection connection, string path, int maxRows)
    {
        _connection = connection;
        Path = path;
        MaxRows = maxRows;
    }

    public string Path { get; }

    public int MaxRows { get; }

    /// <summary>Opens or creates the outbox file; null, with a log line, when it cannot be used.</summary>
    public static AnalyticsOutbox? Open(string path, int maxRows = DefaultMaxRows)
    {
        SqliteConnection? connection = null;
        try
        {
            connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
                DefaultTimeout = 5,
            }.ToString());
            connection.Open();
            // WAL with NORMAL sync: a committed event survives the process being killed; only a power cut
            // may take the last few, and the game's main thread does not wait for the disk at each event.
            Execute(connection, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=5000;");
            Execute(connection,
                "CREATE TABLE IF NOT EXISTS outbox (id INTEGER PRIMARY KEY AUTOINCREMENT, time_unix_nano INTEGER NOT NULL, " +
                "service TEXT NOT NULL, kind TEXT NOT NULL, name TEXT NOT NULL, attrs TEXT NOT NULL);" +
                "CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value TEXT NOT NULL);");
            var outbox = new AnalyticsOutbox(connection, path, Math.Max(1, maxRows));
            outbox._count = outbox.CountRows();
            return outbox;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            connection?.Dispose();
            Log.Error("Analytics outbox " + path + " cannot be opened: " + e.Message + "; events are kept in the journal only.");
            return null;
        }
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    long CountRows()
    {
        using SqliteCommand command = _connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM outbox";
        return (long)command.ExecuteScalar()!;
    }

    public long Count
    {
        get
        {
            lock (_gate)
                return _count;
        }
    }

    public bool Add(AnalyticsEntry entry)
    {
        lock (_gate)
        {
            try
            {
                using SqliteTransaction transaction = _connection.BeginTransaction();
                using (SqliteCommand insert = _connection.CreateCommand())
                {
                    insert.Transaction = transaction;
                    insert.CommandText = "INSERT INTO outbox (time_unix_nano, service, kind, name, attrs) VALUES ($t, $s, $k, $n, $a)";
                    insert.Parameters.AddWithValue("$t", UnixNanos(entry.Time));
                    insert.Parameters.AddWithValue("$s", entry.Service);
                    insert.Parameters.AddWithValue("$k", entry.Kind);
                    insert.Parameters.AddWithValue("$n", entry.Name);
                    insert.Parameters.AddWithValue("$a", entry.TypedValuesJson());
                    insert.ExecuteNonQuery();
                }
                long dropped = 0;
                if (_count + 1 > MaxRows)
                {
                    using SqliteCommand trim = _connection.CreateCommand();
                    trim.Transaction = transaction;
                    trim.CommandText = "DELETE FROM outbox WHERE id IN (SELECT id FROM outbox ORDER BY id LIMIT $n)";
                    trim.Parameters.AddWithValue("$n", _count + 1 - MaxRows);
                    dropped = trim.ExecuteNonQuery();
                }
                transaction.Commit();
                _count += 1 - dropped;
                if (dropped > 0)
                    Log.Warning("Analytics outbox full: " + dropped + " oldest event(s) dropped");
                return true;
            }
            catch (SqliteException e)
            {
                Log.Error("Analytics outbox: an event could not be stored: " + e.Message);
                return false;
            }
        }
    }

    /// <summary>The oldest <paramref name="max"/> events, oldest first.</summary>
    public IReadOnlyList<OutboxItem> Peek(int max)
    {
        var items = new List<OutboxItem>();
        lock (_gate)
        {
            try
            {
                using SqliteCommand select = _connection.CreateCommand();
                select.CommandText = "SELECT id, time_unix_nano, service, kind, name, attrs FROM outbox ORDER BY id LIMIT $n";
                select.Parameters.AddWithValue("$n", max);
                using SqliteDataReader r = select.ExecuteReader();
                while (r.Read())
                {
                    IReadOnlyList<AnalyticsValue> values;
                    try
                    {
                        values = AnalyticsEntry.ParseTypedValues(r.GetString(5));
                    }
                    catch (System.Text.Json.JsonException)
                    {
                        values = [];
                    }
                    DateTime time = DateTime.UnixEpoch.AddTicks(r.GetInt64(1) / 100);
                    items.Add(new OutboxItem(r.GetInt64(0), new AnalyticsEntry(time, r.GetString(2), r.GetString(3), r.GetString(4), values)));
                }
            }
            catch (SqliteException e)
            {
                Log.Error("Analytics outbox cannot be read: " + e.Message);
            }
        }
        return items;
    }

    /// <summary>Removes acknowledged events.</summary>
    public void Remove(IReadOnlyList<OutboxItem> items)
    {
        if (items.Count == 0)
            return;
        lock (_gate)
        {
            try
            {
                using SqliteTransaction transaction = _connection.BeginTransaction();
                using SqliteCommand delete = _connection.CreateCommand();
                delete.Transaction = transaction;
                delete.CommandText = "DELETE FROM outbox WHERE id = $id";
                SqliteParameter id = delete.Parameters.Add("$id", SqliteType.Integer);
                long removed = 0;
                foreach (OutboxItem item in items)
                {
                    id.Value = item.Id;
                    removed += delete.ExecuteNonQuery();
                }
                transaction.Commit();
                _count -= removed;
            }
            catch (SqliteException e)
            {
                // They stay and go out again: the collector may see them twice, which beats losing them.
                Log.Error("Analytics outbox: sent events could not be removed: " + e.Message);
            }
        }
    }

    /// <summary>A stored value of the outbox's own, made once by <paramref name="make"/>.</summary>
    public string Meta(string key, Func<string> make)
    {
        lock (_gate)
        {
            using (SqliteCommand select = _connection.CreateCommand())
            {
                select.CommandText = "SELECT value FROM meta WHERE key = $k";
                select.Parameters.AddWithValue("$k", key);
                if (select.ExecuteScalar() is string found)
                    return found;
            }
            string value = make();
            using SqliteCommand insert = _connection.CreateCommand();
            insert.CommandText = "INSERT OR IGNORE INTO meta (key, value) VALUES ($k, $v)";
            insert.Parameters.AddWithValue("$k", key);
            insert.Parameters.AddWithValue("$v", value);
            insert.ExecuteNonQuery();
            return value;
        }
    }

    public static long UnixNanos(DateTime time) => (time.ToUniversalTime() - DateTime.UnixEpoch).Ticks * 100;

    public void Dispose()
    {
        lock (_gate)
            _connection.Dispose();
    }
}
