using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace MahjongTamberlo.Engine.Tests.Services;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string DbPath => _folder.File("data/prefs.db");

    public void Dispose() => _folder.Dispose();

    private string? ReadRaw(string key)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return cmd.ExecuteScalar()?.ToString();
    }

    [Fact]
    public void Values_survive_a_reopen_with_their_kinds()
    {
        using (var store = PreferencesStore.Open(DbPath))
        {
            Assert.True(store.IsPersistent);
            store.SetString("DataProgress", "{\"levels\":[1,2]}");
            store.SetInt("Prefs_AgeGate_Age", 17);
            store.SetInt("negative", int.MinValue);
            store.SetString("gone", "x");
            store.SetString("empty", "");
            Assert.True(store.Save());
            store.DeleteKey("gone");
            Assert.True(store.Save());
        }
        using var reopened = PreferencesStore.Open(DbPath);
        Assert.Equal("{\"levels\":[1,2]}", reopened.GetString("DataProgress"));
        Assert.Equal(17, reopened.GetInt("Prefs_AgeGate_Age"));
        Assert.Equal(int.MinValue, reopened.GetInt("negative"));
        Assert.True(reopened.HasKey("empty"));
        Assert.False(reopened.HasKey("gone"));
        // A key of the other kind reads as the default, as it never was that kind.
        Assert.Equal(5, reopened.GetInt("DataProgress", 5));
        Assert.Equal("d", reopened.GetString("Prefs_AgeGate_Age", "d"));
        Assert.Equal("", reopened.GetString("never"));
    }

    [Fact]
    public void A_save_is_in_the_database_file_as_soon_as_it_returns()
    {
        using var store = PreferencesStore.Open(DbPath);
        store.SetString("record", "one");
        store.Save();
        store.SetString("record", "two");
        // Set alone is not yet written; the save that returned is.
        Assert.Equal("one", ReadRaw("record"));
        store.Save();
        Assert.Equal("two", ReadRaw("record"));
        using var c = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    [Fact]
    public void A_process_killed_after_a_save_leaves_that_save_on_disk()
    {
        // A killed process leaves its files as they are at that instant: copy them while the store is still open.
        var store = PreferencesStore.Open(DbPath);
        store.SetString("DataGameProgress", new string('x', 100_000));
        store.SetInt("coins", 250);
        Assert.True(store.Save());
        store.SetInt("coins", 999);
        var crashed = _folder.File("crashed/prefs.db");
        Directory.CreateDirectory(Path.GetDirectoryName(crashed)!);
        foreach (var suffix in new[] { "", "-wal" })
        {
            if (File.Exists(DbPath + suffix))
                File.Copy(DbPath + suffix, crashed + suffix);
        }
        using var log = Log.Capture();
        using (var after = PreferencesStore.Open(crashed))
        {
            Assert.Equal(250, after.GetInt("coins"));
            Assert.Equal(100_000, after.GetString("DataGameProgress").Length);
        }
        Assert.Empty(log.Lines);
        store.Dispose();
    }

    [Fact]
    public void Delete_all_then_set_keeps_only_the_new_key()
    {
        using (var store = PreferencesStore.Open(DbPath))
        {
            store.SetString("a", "1");
            store.SetInt("b", 2);
            store.Save();
            store.DeleteAll();
            store.SetInt("c", 3);
            store.Save();
        }
        using var reopened = PreferencesStore.Open(DbPath);
        Assert.Equal(["c"], reopened.Keys);
    }

    [Fact]
    public void Unsaved_changes_are_written_when_the_store_is_closed()
    {
        using (var store = PreferencesStore.Open(DbPath))
            store.SetInt("pending", 9);
        using var reopened = PreferencesStore.Open(DbPath);
        Assert.Equal(9, reopened.GetInt("pending"));
    }

    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "text", "this is not a database at all, just some words"u8.ToArray() },
        { "noise", Enumerable.Range(0, 8192).Select(i => (byte)(i * 7919 % 251)).ToArray() },
        { "torn header", [.. "SQLite format 3\0"u8, .. Enumerable.Repeat((byte)0xEE, 4000)] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_and_a_fresh_store_works(string kind, byte[] content)
    {
        Assert.NotEmpty(kind);
        _folder.Write("data/prefs.db", content);
        using var log = Log.Capture();
        using (var store = PreferencesStore.Open(DbPath))
        {
            Assert.True(store.IsPersistent);
            Assert.Empty(store.Keys);
            store.SetString("fresh", "yes");
            Assert.True(store.Save());
        }
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogSeverity.Error, line.Severity);
        var aside = Assert.Single(Directory.GetFiles(_folder.File("data"), "prefs.db.damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        using var reopened = PreferencesStore.Open(DbPath);
        Assert.Equal("yes", reopened.GetString("fresh"));
    }

    [Fact]
    public void A_healthy_file_that_is_busy_is_left_alone()
    {
        using (var first = PreferencesStore.Open(DbPath))
        {
            first.SetInt("coins", 40);
            first.Save();
        }
        // Another program holds the database itself (not through the game's lock) in rollback-journal mode.
        using var other = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False");
        other.Open();
        using (var cmd = other.CreateCommand())
        {
            cmd.CommandText = "PRAGMA journal_mode = DELETE; BEGIN EXCLUSIVE;";
            cmd.ExecuteNonQuery();
        }
        using var log = Log.Capture();
        using (var store = PreferencesStore.Open(DbPath, busyTimeoutMs: 50))
            Assert.False(store.IsPersistent);
        Assert.Equal(LogSeverity.Error, Assert.Single(log.Lines).Severity);
        Assert.Empty(Directory.GetFiles(_folder.File("data"), "prefs.db.damaged-*"));
        using (var cmd = other.CreateCommand())
        {
            cmd.CommandText = "COMMIT";
            cmd.ExecuteNonQuery();
        }
        other.Close();
        using var later = PreferencesStore.Open(DbPath);
        Assert.Equal(40, later.GetInt("coins"));
    }

    [Fact]
    public void A_second_instance_reads_the_saved_values_but_cannot_overwrite_them()
    {
        using var owner = PreferencesStore.Open(DbPath);
        owner.SetInt("coins", 100);
        owner.Save();

        using var log = Log.Capture();
        using (var second = PreferencesStore.Open(DbPath))
        {
            Assert.True(second.IsReadOnly);
            Assert.False(second.IsPersistent);
            Assert.Equal(100, second.GetInt("coins"));
            second.SetInt("coins", 5);
            Assert.Equal(5, second.GetInt("coins"));
            Assert.False(second.Save());
            Assert.False(second.Save());
        }
        // One line on opening, one on the first refused save.
        Assert.Equal(2, log.Warnings.Count);
        Assert.Equal("100", ReadRaw("coins"));
        owner.SetInt("coins", 101);
        Assert.True(owner.Save());
        Assert.Equal("101", ReadRaw("coins"));
    }

    [Fact]
    public void The_store_is_free_again_once_its_owner_closes()
    {
        PreferencesStore.Open(DbPath).Dispose();
        using var next = PreferencesStore.Open(DbPath);
        Assert.False(next.IsReadOnly);
    }

    [Fact]
    public void The_owner_lock_is_seen_by_other_processes()
    {
        if (!File.Exists("/usr/bin/flock"))
            return;
        int Probe()
        {
            var psi = new ProcessStartInfo("/usr/bin/flock") { UseShellExecute = false };
            foreach (var a in new[] { "--nonblock", "--exclusive", DbPath + ".lock", "true" })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        using (PreferencesStore.Open(DbPath))
            Assert.NotEqual(0, Probe());
        Assert.Equal(0, Probe());
    }

    [Fact]
    public void An_in_memory_store_keeps_values_for_its_lifetime()
    {
        using var store = PreferencesStore.InMemory();
        store.SetString("k", "v");
        Assert.True(store.Save());
        Assert.Equal("v", store.GetString("k"));
        Assert.Null(store.FilePath);
    }
}
