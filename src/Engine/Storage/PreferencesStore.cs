using System.Globalization;
using Microsoft.Data.Sqlite;

namespace MahjongTamberlo.Engine;

/// <summary>
/// The key-value preferences store: strings and 32-bit integers by key, kept in one SQLite file
/// (write-ahead log, synchronous=FULL).
///
/// Write model: reads and writes work on an in-memory copy; <see cref="Save"/> writes every change since the last
/// save in one transaction and returns once it is on disk. A save that returned survives a kill or a power cut;
/// changes not yet saved are lost with the process (and written by <see cref="Dispose"/>).
///
/// One running instance owns a store, through an exclusive lock on "&lt;file&gt;.lock". A second instance opening
/// the same file gets the stored values read-only: its changes stay in memory, <see cref="Save"/> returns false
/// and logs once, so it can never overwrite what the owner saved. <see cref="IsReadOnly"/> tells the caller.
///
/// A file that is not a valid database is moved aside as "&lt;file&gt;.damaged-yyyyMMdd-HHmmss" and a fresh store
/// is made, with one error line.
/// </summary>
public sealed class PreferencesStore : IDisposable
{
    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _pending = new(StringComparer.Ordinal);
    private bool _clearAll;
    private SqliteConnection? _connection;
    private FileStream? _lock;
    private bool _warnedReadOnly;
    private bool _disposed;

    private readonly int _busyTimeoutMs;

    private PreferencesStore(string? filePath, int busyTimeoutMs = 5000)
    {
        FilePath = filePath;
        _busyTimeoutMs = busyTimeoutMs;
    }

    /// <summary>The database file; null for a store kept in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>True when another running instance owns the file: nothing this store is given will be saved.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>True when saves reach a file.</summary>
    public bool IsPersistent => _connection is not null && !IsReadOnly;

    /// <summary>A store that lives only as long as the object; for tests and as the last fallback.</summary>
    public static PreferencesStore InMemory() => new(null);

    /// <summary>Opens (or creates) the store at <paramref name="filePath"/>. Never throws for a bad file.</summary>
    public static PreferencesStore Open(string filePath) => Open(filePath, 5000);

    internal static PreferencesStore Open(string filePath, int busyTimeoutMs)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        var full = Path.GetFullPath(filePath);
        var store = new PreferencesStore(full, busyTimeoutMs);
        store.OpenFile();
        return store;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v is long l ? unchecked((int)l) : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Set(key, value ?? string.Empty);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Set(key, (long)value);
    }

    /// <summary>What kind of value is stored under <paramref name="key"/>, so that a reader expecting text can tell
    /// an absent key from one holding a number or NULL.</summary>
    public StoredKind GetKind(string key)
    {
        lock (_gate)
        {
            if (key is null || !_values.TryGetValue(key, out var v))
                return StoredKind.Absent;
            return v switch
            {
                string => StoredKind.Text,
                long => StoredKind.Integer,
                _ => StoredKind.Null,
            };
        }
    }

    /// <summary>The stored value as text whatever its kind ("" for NULL); for keeping a copy of a damaged value.</summary>
    public string GetRawText(string key)
    {
        lock (_gate)
        {
            return key is not null && _values.TryGetValue(key, out var v)
                ? v switch
                {
                    string s => s,
                    long l => l.ToString(CultureInfo.InvariantCulture),
                    _ => string.Empty,
                }
                : string.Empty;
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
            return key is not null && _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        if (key is null)
            return;
        lock (_gate)
        {
            if (_values.Remove(key) || !_clearAll)
                _pending[key] = null;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            _pending.Clear();
            _clearAll = true;
        }
    }

    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (_gate)
                return _values.Keys.ToArray();
        }
    }

    /// <summary>True while there are changes that <see cref="Save"/> has not written.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_gate)
                return _clearAll || _pending.Count > 0;
        }
    }

    /// <summary>
    /// Writes all changes since the last save in one transaction. True once they are durable (or when there was
    /// nothing to write); false when they could not be written, with a log line.
    /// </summary>
    public bool Save()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_clearAll && _pending.Count == 0)
                return true;
            if (IsReadOnly)
            {
                if (!_warnedReadOnly)
                {
                    _warnedReadOnly = true;
                    Log.Warning("Preferences store " + FilePath + " is in use by another instance of the game: changes are not saved");
                }
                return false;
            }
            if (_connection is null)
            {
                // In-memory store: nothing to write to, nothing lost that was promised.
                _pending.Clear();
                _clearAll = false;
                return FilePath is null;
            }
            try
            {
                using var tx = _connection.BeginTransaction();
                if (_clearAll)
                    Execute("DELETE FROM prefs", tx);
                using (var upsert = _connection.CreateCommand())
                using (var delete = _connection.CreateCommand())
                {
                    upsert.Transaction = tx;
                    upsert.CommandText = "INSERT INTO prefs(key, value) VALUES($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
                    var uk = upsert.Parameters.Add("$k", SqliteType.Text);
                    var uv = upsert.Parameters.Add("$v", SqliteType.Text);
                    delete.Transaction = tx;
                    delete.CommandText = "DELETE FROM prefs WHERE key = $k";
                    var dk = delete.Parameters.Add("$k", SqliteType.Text);
                    foreach (var (key, value) in _pending)
                    {
                        if (value is null)
                        {
                            dk.Value = key;
                            delete.ExecuteNonQuery();
                        }
                        else
                        {
                            uk.Value = key;
                            uv.SqliteType = value is long ? SqliteType.Integer : SqliteType.Text;
                            uv.Value = value;
                            upsert.ExecuteNonQuery();
                        }
                    }
                }
                tx.Commit();
                _pending.Clear();
                _clearAll = false;
                return true;
            }
            catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
            {
                Log.Error("Preferences store: save failed: " + e.Message);
                return false;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            if (!IsReadOnly && HasUnsavedChanges)
                Save();
            _disposed = true;
            CloseConnection();
            _lock?.Dispose();
            _lock = null;
        }
    }

    private void Set(string key, object value)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _values[key] = value;
            _pending[key] = value;
        }
    }

    private void OpenFile()
    {
        var path = FilePath!;
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Preferences store: cannot create the folder for " + path + ": " + e.Message + "; nothing will be saved");
            return;
        }

        try
        {
            _lock = new FileStream(path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            IsReadOnly = true;
            Log.Warning("Preferences store " + path + " is in use by another instance of the game: opened read-only, changes will not be saved");
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error("Preferences store: cannot lock " + path + ": " + e.Message + "; nothing will be saved");
            return;
        }

        if (IsReadOnly)
        {
            // The owner keeps the file healthy; just read what it has saved.
            if (File.Exists(path) && !TryConnect(path, readOnly: true, out var error, out _))
                Log.Error("Preferences store: cannot read " + path + ": " + error);
            return;
        }

        if (TryConnect(path, readOnly: false, out var firstError, out var damaged))
            return;
        if (!damaged)
        {
            // Busy, unreadable or a full disk is no reason to throw a healthy file away.
            Log.Error("Preferences store: cannot open " + path + " (" + firstError + "): changes will not be saved");
            return;
        }
        var moved = MoveAside(path);
        if (moved is not null && TryConnect(path, readOnly: false, out _, out _))
        {
            Log.Error("Preferences store " + path + " was damaged (" + firstError + "): moved to " + Path.GetFileName(moved) + ", starting a fresh store");
            return;
        }
        Log.Error("Preferences store " + path + " is damaged (" + firstError + ") and could not be replaced: nothing will be saved");
    }

    /// <summary>Opens and loads the file; on failure tells whether the file itself is damaged.</summary>
    private bool TryConnect(string path, bool readOnly, out string error, out bool damaged)
    {
        error = string.Empty;
        damaged = false;
        var csb = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = Math.Max(1, _busyTimeoutMs / 1000),
        };
        var connection = new SqliteConnection(csb.ToString());
        try
        {
            connection.Open();
            _connection = connection;
            Execute("PRAGMA busy_timeout = " + _busyTimeoutMs.ToString(CultureInfo.InvariantCulture));
            if (!readOnly)
            {
                var mode = Scalar("PRAGMA journal_mode = WAL");
                if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                    Log.Warning("Preferences store: write-ahead log not available here, journal mode " + mode);
                Execute("PRAGMA synchronous = FULL");
                Execute("CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID");
            }
            var check = Scalar("PRAGMA quick_check");
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw new InvalidDataException("integrity check: " + check);
            LoadAll();
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or InvalidOperationException or IOException)
        {
            error = e.Message;
            // SQLITE_CORRUPT and SQLITE_NOTADB, or a failed integrity check: the file is bad, not the moment.
            damaged = e is InvalidDataException || (e is SqliteException se && (se.SqliteErrorCode & 0xFF) is 11 or 26);
            CloseConnection();
            connection.Dispose();
            lock (_gate)
                _values.Clear();
            return false;
        }
    }

    private void LoadAll()
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs";
        using var reader = cmd.ExecuteReader();
        lock (_gate)
        {
            _values.Clear();
            while (reader.Read())
            {
                var key = reader.GetString(0);
                var raw = reader.GetValue(1);
                object value = raw switch
                {
                    long l => l,
                    string s => s,
                    double d => (long)d,
                    byte[] b => System.Text.Encoding.UTF8.GetString(b),
                    // Kept, so that the key still exists and its reader can report it instead of overwriting it.
                    _ => DBNull.Value,
                };
                _values[key] = value;
            }
        }
    }

    private static string? MoveAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = path + ".damaged-" + stamp;
        for (var n = 2; File.Exists(target); n++)
            target = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (File.Exists(path))
                File.Move(path, target);
            foreach (var suffix in new[] { "-wal", "-shm" })
            {
                if (File.Exists(path + suffix))
                    File.Move(path + suffix, target + suffix);
            }
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Preferences store: cannot move " + path + " aside: " + e.Message);
            return null;
        }
    }

    private void CloseConnection()
    {
        if (_connection is null)
            return;
        try
        {
            _connection.Close();
        }
        catch (SqliteException)
        {
        }
        _connection.Dispose();
        _connection = null;
    }

    private void Execute(string sql, SqliteTransaction? tx = null)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private string? Scalar(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
}

/// <summary>The kind of value stored under a key.</summary>
public enum StoredKind
{
    Absent,
    Text,
    Integer,
    Null,
}
