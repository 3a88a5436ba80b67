using System.Globalization;
using Microsoft.Data.Sqlite;

namespace GameEngine;

/// <summary>
/// The key-value preferences store: strings and 32-bit integers by key, kept in one SQLite file
/// (write-ahead log, synchronous=FULL).
///
/// Write model: reads and writes work on an in-memory copy; <see cref="Save"/> writes every change since the last
/// save in one transaction and returns once it is on disk. A save that returned survives a kill or a power cut;
/// changes not yet saved are lost with the process (and written by <see cref="Dispose"/>). A save that fails (a
/// full disk, an I/O error) keeps its changes pending, and every later save and the close try them again;
/// <see cref="Health"/> and <see cref="Notice"/> tell the player meanwhile.
///
/// One running instance owns a store, through an exclusive lock (flock) on the database file itself, so no file
/// can be deleted to let a second writer in. A second instance opening the same file gets the stored values
/// read-only: its changes stay in memory and <see cref="Save"/> returns false, so it can never overwrite what the
/// owner saved; once the owner has gone, its next save takes the store over and writes what it holds.
///
/// A file that is not a valid database has every record that can still be read copied into a fresh store, and
/// is then moved aside as "&lt;file&gt;.damaged-yyyyMMdd-HHmmss", with one error line naming what was kept.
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
    private int _failedSaves;
    // Opened for reading only because writing failed at opening (a full disk): saves try to write again.
    private bool _writeLater;
    private Exception? _lastFailure;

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
    public bool IsPersistent => _connection is not null && !IsReadOnly && !_writeLater;

    /// <summary>Whether saves reach the file now, and if not, why.</summary>
    public StoreHealth Health { get; private set; } = StoreHealth.Ok;

    /// <summary>The line to show the player while progress cannot be saved; null while saves work.</summary>
    public string? Notice => Health switch
    {
        StoreHealth.DiskFull => "progress cannot be saved: disk full",
        StoreHealth.WriteFailed => "progress cannot be saved: the save file cannot be written",
        StoreHealth.ReadOnly => "progress cannot be saved: the game is already running in another window",
        StoreHealth.Unavailable => "progress cannot be saved: the data folder cannot be used",
        _ => null,
    };

    /// <summary>One line for the player about a store that was found damaged or empty at opening; null otherwise.</summary>
    public string? RecoveryNotice { get; private set; }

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
                long => StoredKind.WholeNumber,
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
    /// nothing to write); false when they could not be written, with a log line: they stay pending for the next
    /// save.
    /// </summary>
    public bool Save()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_clearAll && _pending.Count == 0)
                return true;
            if (IsReadOnly && !TryTakeOver())
            {
                if (!_warnedReadOnly)
                {
                    _warnedReadOnly = true;
                    Log.Warning("Preferences store " + FilePath + " is in use by another instance of the game: changes are not saved");
                }
                return false;
            }
            if (_writeLater && !TryWriteAgain())
            {
                if (_failedSaves++ == 0)
                    Log.Error("Preferences store: still cannot write " + FilePath + ": " + _lastFailure?.Message);
                return false;
            }
            if (_connection is null)
            {
                // In-memory store: nothing to write to, nothing lost that was promised.
                if (FilePath is not null)
                    return false;
                _pending.Clear();
                _clearAll = false;
                return true;
            }
            try
            {
                WritePending();
                if (_failedSaves > 0)
                    Log.Info("Preferences store: saved again after " + _failedSaves + " failed " + (_failedSaves == 1 ? "save" : "saves"));
                _failedSaves = 0;
                Health = StoreHealth.Ok;
                return true;
            }
            catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
            {
                // Only the first failure of a run is logged in full: a full disk fails every save until it is freed.
                if (_failedSaves++ == 0)
                    Log.Error("Preferences store: save failed: " + e.Message + "; the changes are kept and saved again at the next save");
                Health = IsDiskFull(e) || IsFolderFull() ? StoreHealth.DiskFull : StoreHealth.WriteFailed;
                return false;
            }
        }
    }

    private void WritePending()
    {
        using var tx = _connection!.BeginTransaction();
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
    }

    private static bool IsDiskFull(Exception e) =>
        e is SqliteException { SqliteErrorCode: 13 } || (e is IOException io && (io.HResult & 0xFFFF) is 28 or 0x70 or 0x27);

    // SQLite reports a full disk met while growing its shared-memory file as a plain I/O error.
    private bool IsFolderFull()
    {
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (string.IsNullOrEmpty(folder))
                return false;
            var drive = DriveInfo.GetDrives()
                .Where(d => d.IsReady && folder.StartsWith(d.RootDirectory.FullName, StringComparison.Ordinal))
                .MaxBy(d => d.RootDirectory.FullName.Length);
            return drive is not null && drive.AvailableFreeSpace < 64 * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private StoreHealth FailureHealth(Exception? e) =>
        e is not null && (IsDiskFull(e) || IsFolderFull()) ? StoreHealth.DiskFull : StoreHealth.Unavailable;

    /// <summary>A store opened for reading after writing failed tries to reconnect for writing, keeping its values.</summary>
    private bool TryWriteAgain()
    {
        var path = FilePath!;
        CloseConnection();
        if (TryConnect(path, readOnly: false, load: false, out _, out _))
        {
            _writeLater = false;
            Log.Info("Preferences store " + path + " can be written again");
            return true;
        }
        Health = FailureHealth(_lastFailure);
        TryConnect(path, readOnly: true, load: false, out _, out _);
        return false;
    }

    /// <summary>
    /// A read-only instance whose owner has gone takes the file over: it locks it and reconnects for writing,
    /// keeping the values it holds, which the pending changes then write.
    /// </summary>
    private bool TryTakeOver()
    {
        var path = FilePath!;
        var lockStream = TryLock(path, out _);
        if (lockStream is null)
            return false;
        CloseConnection();
        _lock?.Dispose();
        _lock = lockStream;
        if (!TryConnect(path, readOnly: false, load: false, out var error, out _))
        {
            // Keep waiting as a reader would: nothing was written, the values are still in memory.
            Log.Error("Preferences store: cannot take " + path + " over: " + error);
            _lock.Dispose();
            _lock = null;
            TryConnect(path, readOnly: true, load: false, out _, out _);
            return false;
        }
        IsReadOnly = false;
        Health = StoreHealth.Ok;
        Log.Info("Preferences store " + path + " is no longer in use by another instance of the game: this one saves from now on");
        return true;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            if (HasUnsavedChanges)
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
            Health = StoreHealth.Unavailable;
            Log.Error("Preferences store: cannot create the folder for " + path + ": " + e.Message + "; nothing will be saved");
            return;
        }

        var existing = new FileInfo(path);
        var wasEmpty = existing.Exists && existing.Length == 0 && !HasContent(path + "-wal");
        _lock = TryLock(path, out var inUse);
        if (_lock is null && inUse)
        {
            IsReadOnly = true;
            Health = StoreHealth.ReadOnly;
            Log.Warning("Preferences store " + path + " is in use by another instance of the game: opened read-only, changes will not be saved");
            // The owner keeps the file healthy; just read what it has saved.
            if (File.Exists(path) && !TryConnect(path, readOnly: true, load: true, out var error, out _))
                Log.Error("Preferences store: cannot read " + path + ": " + error);
            return;
        }
        if (_lock is null)
        {
            Health = StoreHealth.Unavailable;
            return;
        }

        if (TryConnect(path, readOnly: false, load: true, out var firstError, out var damaged))
        {
            if (wasEmpty)
            {
                // A store is never empty once it has been opened: it was cut short, and what it held is gone.
                RecoveryNotice = "the saved progress was lost (the save file was empty): starting afresh";
                Log.Error("Preferences store " + path + " was an empty file: its records are lost, starting a fresh store");
            }
            return;
        }
        if (!damaged)
        {
            // Busy, unreadable or a full disk is no reason to throw a healthy file away. What it holds is still
            // shown where it can be read, and the saves try to write again.
            Health = FailureHealth(_lastFailure);
            _writeLater = TryConnect(path, readOnly: true, load: true, out _, out _) ||
                          (!HasContent(path + "-wal") && TryConnect(path, readOnly: true, load: true, out _, out _, immutable: true));
            Log.Error("Preferences store: cannot open " + path + " for writing (" + firstError + "): " +
                      (_writeLater ? "its records are read, and every save tries again" : "changes will not be saved"));
            return;
        }

        var (kept, lost) = Salvage(path);
        var moved = MoveAside(path);
        var fresh = moved is null ? null : TryLock(path, out _);
        if (fresh is not null)
        {
            // The damaged file's lock goes with it; the fresh file is locked before anything is written to it.
            _lock.Dispose();
            _lock = fresh;
            if (TryConnect(path, readOnly: false, load: false, out _, out _) && TryRestore(kept))
            {
                var keys = kept.Keys.Order(StringComparer.Ordinal).ToList();
                Log.Error("Preferences store " + path + " was damaged (" + firstError + "): kept " + keys.Count +
                          (keys.Count == 1 ? " record" : " records") + (keys.Count > 0 ? " (" + string.Join(", ", keys) + ")" : "") +
                          ", " + lost + "; moved to " + Path.GetFileName(moved) + ", starting a fresh store");
                RecoveryNotice = keys.Count > 0
                    ? "the save file was damaged: " + keys.Count + (keys.Count == 1 ? " record was" : " records were") +
                      " recovered, some progress may be lost"
                    : "the save file was damaged and nothing in it could be read: starting afresh";
                return;
            }
        }
        Health = StoreHealth.Unavailable;
        Log.Error("Preferences store " + path + " is damaged (" + firstError + ") and could not be replaced: nothing will be saved");
    }

    private static bool HasContent(string path)
    {
        var info = new FileInfo(path);
        return info.Exists && info.Length > 0;
    }

    /// <summary>
    /// The exclusive lock on the database file (created when absent). Null when another instance holds it
    /// (<paramref name="inUse"/>) or when the file cannot be opened at all (logged).
    /// </summary>
    private static FileStream? TryLock(string path, out bool inUse)
    {
        inUse = false;
        try
        {
            // FileShare.None takes flock(LOCK_EX) on Unix, which SQLite's own (fcntl) locks do not meet.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when ((e.HResult & 0xFFFF) is 11 or 0x20 or 0x21)
        {
            inUse = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Preferences store: cannot open " + path + ": " + e.Message + "; nothing will be saved");
            return null;
        }
    }

    /// <summary>Opens and (unless told not to) loads the file; on failure tells whether the file itself is damaged.</summary>
    /// <param name="immutable">Read the file as it lies, without locks or the shared-memory file (which a full
    /// disk may not let SQLite create); right only when no write-ahead log holds newer pages.</param>
    private bool TryConnect(string path, bool readOnly, bool load, out string error, out bool damaged, bool immutable = false)
    {
        error = string.Empty;
        damaged = false;
        var connection = new SqliteConnection(immutable
            ? ConnectionString(new Uri(path).AbsoluteUri + "?immutable=1", SqliteOpenMode.ReadOnly)
            : ConnectionString(path, readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate));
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
            if (load)
                LoadAll();
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or InvalidOperationException or IOException)
        {
            error = e.Message;
            _lastFailure = e;
            // SQLITE_CORRUPT and SQLITE_NOTADB, or a failed integrity check: the file is bad, not the moment.
            damaged = e is InvalidDataException || (e is SqliteException se && (se.SqliteErrorCode & 0xFF) is 11 or 26);
            CloseConnection();
            connection.Dispose();
            if (load)
            {
                lock (_gate)
                    _values.Clear();
            }
            return false;
        }
    }

    private string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        Pooling = false,
        DefaultTimeout = Math.Max(1, _busyTimeoutMs / 1000),
    }.ToString();

    private void LoadAll()
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs";
        using var reader = cmd.ExecuteReader();
        lock (_gate)
        {
            _values.Clear();
            while (reader.Read())
                _values[reader.GetString(0)] = ToValue(reader.GetValue(1));
        }
    }

    private static object ToValue(object raw) => raw switch
    {
        long l => l,
        string s => s,
        double d => (long)d,
        byte[] b => System.Text.Encoding.UTF8.GetString(b),
        // Kept, so that the key still exists and its reader can report it instead of overwriting it.
        _ => DBNull.Value,
    };

    /// <summary>
    /// Every record of a damaged file that can still be read: the table is walked from both ends, so only the
    /// records on the damaged pages are missing. Also says, in words, what was lost.
    /// </summary>
    private (Dictionary<string, object> Kept, string Lost) Salvage(string path)
    {
        var kept = new Dictionary<string, object>(StringComparer.Ordinal);
        var complete = true;
        long? count = null;
        try
        {
            using var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly));
            connection.Open();
            foreach (var order in new[] { "ASC", "DESC" })
            {
                try
                {
                    using var cmd = connection.CreateCommand();
                    cmd.CommandText = "SELECT key, value FROM prefs ORDER BY key " + order;
                    using var reader = cmd.ExecuteReader();
                    while (reader.Read())
                    {
                        if (!reader.IsDBNull(0))
                            kept.TryAdd(reader.GetString(0), ToValue(reader.GetValue(1)));
                    }
                    // One whole walk read everything there is.
                    break;
                }
                catch (Exception e) when (e is SqliteException or InvalidOperationException or InvalidCastException)
                {
                    complete = false;
                }
            }
            if (!complete)
            {
                try
                {
                    using var cmd = connection.CreateCommand();
                    cmd.CommandText = "SELECT count(*) FROM prefs";
                    count = Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
                }
                catch (Exception e) when (e is SqliteException or InvalidOperationException or FormatException)
                {
                }
            }
            connection.Close();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            // Not a database at all: nothing can be read from it.
            complete = false;
        }
        // The file failed its integrity check, so even a walk that ran to its end may have missed records on
        // the damaged pages: only a count read beside a broken walk gives a number.
        var lost = kept.Count == 0 ? "nothing could be read"
            : !complete && count is { } n && n > kept.Count ? (n - kept.Count) + (n - kept.Count == 1 ? " record lost" : " records lost")
            : "any record on the damaged pages is lost";
        return (kept, lost);
    }

    private bool TryRestore(Dictionary<string, object> kept)
    {
        lock (_gate)
        {
            _values.Clear();
            foreach (var (key, value) in kept)
                _values[key] = value;
        }
        if (kept.Count == 0)
            return true;
        try
        {
            using var tx = _connection!.BeginTransaction();
            using var insert = _connection.CreateCommand();
            insert.Transaction = tx;
            insert.CommandText = "INSERT OR REPLACE INTO prefs(key, value) VALUES($k, $v)";
            var k = insert.Parameters.Add("$k", SqliteType.Text);
            var v = insert.Parameters.Add("$v", SqliteType.Text);
            foreach (var (key, value) in kept)
            {
                k.Value = key;
                v.SqliteType = value is long ? SqliteType.Integer : SqliteType.Text;
                v.Value = value;
                insert.ExecuteNonQuery();
            }
            tx.Commit();
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            // The records stay in memory and are written by the next save.
            Log.Error("Preferences store: cannot write the kept records: " + e.Message);
            lock (_gate)
            {
                foreach (var (key, value) in kept)
                    _pending[key] = value is DBNull ? null : value;
            }
            return true;
        }
    }

    private static string? MoveAside(string path)
    {
        var stamp = TimeSource.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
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
    WholeNumber,
    Null,
}

/// <summary>Whether a store's saves reach its file.</summary>
public enum StoreHealth
{
    /// <summary>Saves are written (or there is no file, for a store kept in memory).</summary>
    Ok,
    /// <summary>Another running instance owns the file.</summary>
    ReadOnly,
    /// <summary>The last save failed for want of space.</summary>
    DiskFull,
    /// <summary>The last save failed for another reason (an I/O error).</summary>
    WriteFailed,
    /// <summary>The file or its folder could not be opened at all.</summary>
    Unavailable,
}
