using GameEngine;

namespace MahjongTamberlo.Game.Tests;

/// <summary>Tests that touch the singletons, the preferences store or the clock run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = "Game state";
}

/// <summary>
/// The state of a newly started game, in a <see cref="TestState"/> scope: no singletons, a preferences store on
/// a new temporary file, a manual clock (local time = UTC) and the log of this test. <see cref="Restart"/> starts the game again over the
/// same file, as a new process would.
/// </summary>
public sealed class FreshGame : IDisposable
{
    private readonly TestState _state = new();
    private readonly LogCapture _log;

    /// <param name="folder">An existing data folder to start over (a child process's game); a new one by default.</param>
    public FreshGame(DateTime? localNow = null, string? folder = null)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "mt-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        StorePath = Path.Combine(Folder, PlayerPrefs.DefaultFileName);
        Clock = ManualTimeSource.AtLocal(localNow ?? new DateTime(2025, 7, 14, 10, 0, 0), TimeZoneInfo.Utc);
        TimeSource.Set(Clock);
        _log = Log.Capture();
        Singleton.ResetAllForTests();
        Store = PreferencesStore.Open(StorePath);
        PlayerPrefs.Store = Store;
    }

    public string Folder { get; }

    public string StorePath { get; }

    public ManualTimeSource Clock { get; }

    public PreferencesStore Store { get; private set; }

    public IReadOnlyList<LogLine> Lines => _log.Lines;

    public IReadOnlyList<LogLine> Errors => _log.Errors;

    public string DamagedFolder => Path.Combine(Folder, GameSaveData.DamagedFolderName);

    /// <summary>The raw stored text under <paramref name="key"/>.</summary>
    public string Stored(string key) => Store.GetString(key);

    /// <summary>Quits and starts the game again over the same store file.</summary>
    public void Restart(DateTime? localNow = null)
    {
        Store.Dispose();
        Singleton.ResetAllForTests();
        if (localNow != null)
            Clock.SetUtc(DateTime.SpecifyKind(localNow.Value, DateTimeKind.Utc));
        Store = PreferencesStore.Open(StorePath);
        PlayerPrefs.Store = Store;
    }

    /// <summary>Writes <paramref name="text"/> under <paramref name="key"/> as an earlier run would have.</summary>
    public void Seed(string key, string text)
    {
        Store.SetString(key, text);
        Store.Save();
    }

    /// <summary>
    /// Writes a raw SQLite value (an integer, NULL or text) under <paramref name="key"/>, as a damaged or foreign
    /// writer could have left it, and reopens the store.
    /// </summary>
    public void SeedRaw(string key, object? value)
    {
        Store.Dispose();
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + StorePath + ";Pooling=False"))
        {
            connection.Open();
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "INSERT INTO prefs(key, value) VALUES($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
            cmd.Parameters.AddWithValue("$k", key);
            cmd.Parameters.AddWithValue("$v", value ?? DBNull.Value);
            cmd.ExecuteNonQuery();
        }
        Store = PreferencesStore.Open(StorePath);
        PlayerPrefs.Store = Store;
    }

    public void Dispose()
    {
        Store.Dispose();
        _log.Dispose();
        _state.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
