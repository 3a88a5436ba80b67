/*
 * Exercises PreferencesStore against real SQLite files: what a save guarantees, how damaged or
 * busy files are treated, and how several instances share one file. Each test gets its own
 * temporary folder, opens the store at DbPath and then checks the result through a reopened store
 * or, past the store's own memory, through ReadRaw. The first instance to open a file owns it and
 * may write; later ones only read until the owner is disposed. Where a test captures the log, the
 * capture starts before the open it watches, because opening is when damage and refusals are
 * reported.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace GameEngine.Tests.Services;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// The data folder is not created here, so a plain open also shows that the store makes its own
    /// parent folder.
    /// </summary>
    private string DbPath => _folder.File("data/prefs.db");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Reads the value as the file holds it, bypassing the store's cached values. The connection is
    /// read-only, so it cannot create the file or alter it, and unpooled, so its handle closes with
    /// it and cannot disturb a later open. Integers come back as text, such as "100"; a missing key
    /// gives null.
    /// </summary>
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
            // The key has already reached the file with the first save, so the second save must
            // remove a stored row and not merely forget a pending one.
            store.DeleteKey("gone");
            Assert.True(store.Save());
        }
        using var reopened = PreferencesStore.Open(DbPath);
        Assert.Equal("{\"levels\":[1,2]}", reopened.GetString("DataProgress"));
        Assert.Equal(17, reopened.GetInt("Prefs_AgeGate_Age"));
        Assert.Equal(int.MinValue, reopened.GetInt("negative"));
        // An empty string is a stored value, distinct from a missing key, although GetString gives
        // "" for both.
        Assert.True(reopened.HasKey("empty"));
        Assert.False(reopened.HasKey("gone"));
        // A key of the other kind reads as the default, as it never was that kind.
        Assert.Equal(5, reopened.GetInt("DataProgress", 5));
        Assert.Equal("d", reopened.GetString("Prefs_AgeGate_Age", "d"));
        Assert.Equal("", reopened.GetString("never"));
    }

    // .NET's own file reads take a shared flock, which the owner's exclusive lock refuses; cp takes none.
    private static void CopyAroundTheLock(string from, string to)
    {
        using var cp = Process.Start(new ProcessStartInfo("cp", [from, to]) { UseShellExecute = false })!;
        cp.WaitForExit();
        Assert.Equal(0, cp.ExitCode);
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
        // A value far larger than a database page makes the save span many pages, so a partly
        // written save would show up as a wrong length.
        store.SetString("DataGameProgress", new string('x', 100_000));
        store.SetInt("coins", 250);
        Assert.True(store.Save());
        // Left unsaved on purpose: the copy must show 250, the last saved value, and not 999.
        store.SetInt("coins", 999);
        var crashed = _folder.File("crashed/prefs.db");
        Directory.CreateDirectory(Path.GetDirectoryName(crashed)!);
        // The -shm file is left out because SQLite rebuilds that index from the -wal file when the
        // copy is opened.
        foreach (var suffix in new[] { "", "-wal" })
        {
            if (File.Exists(DbPath + suffix))
                CopyAroundTheLock(DbPath + suffix, crashed + suffix);
        }
        using var log = Log.Capture();
        using (var after = PreferencesStore.Open(crashed))
        {
            Assert.Equal(250, after.GetInt("coins"));
            Assert.Equal(100_000, after.GetString("DataGameProgress").Length);
        }
        Assert.Empty(log.Lines);
        // Disposed only after the checks, since closing writes pending changes and would have put
        // 999 into the files before they were copied.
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
            // The deletion and the new key reach the file in the same save, so the order matters:
            // clearing must not take "c" with it, and "a" and "b" must not come back.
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

    /// <summary>
    /// Three kinds of damage: a text shorter than the 100-byte SQLite header, two pages' worth of
    /// repeatable noise (0, 138, 25, ...), and a correct 16-byte signature followed by a nonsense
    /// header, which a check of the signature alone would let through.
    /// </summary>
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
        // The kind only labels the case in the test results; this assertion is its sole use.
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
        // The damaged bytes are kept unchanged under a new name, so nothing the player had is
        // destroyed by starting afresh.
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
            // In WAL mode readers can go on beside a writer. Only in rollback-journal mode does an
            // exclusive transaction shut them out too, which makes the store's open fail as busy.
            // The switch itself needs sole access, hence the first store is closed by now.
            cmd.CommandText = "PRAGMA journal_mode = DELETE; BEGIN EXCLUSIVE;";
            cmd.ExecuteNonQuery();
        }
        using var log = Log.Capture();
        // The short timeout keeps the test quick, as the lock is not released while the store
        // waits.
        using (var store = PreferencesStore.Open(DbPath, busyTimeoutMs: 50))
            Assert.False(store.IsPersistent);
        Assert.Equal(LogSeverity.Error, Assert.Single(log.Lines).Severity);
        // Busy is not damaged: moving the file aside here would cost the player a good save, so it
        // must stay in place and still give 40 later.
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
            // A reader accepts changes in its own memory, so the game can go on, but its saves
            // return false and the file keeps the owner's 100.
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
        // Systems without the flock tool leave the test here without probing.
        if (!File.Exists("/usr/bin/flock"))
            return;
        // Tries to take the lock on the database file from another process without waiting. The
        // exit code is 0 when the lock was free and "true" ran, and non-zero when the store holds
        // it; the lock ends with the probe.
        int Probe()
        {
            var psi = new ProcessStartInfo("/usr/bin/flock") { UseShellExecute = false };
            foreach (var a in new[] { "--nonblock", "--exclusive", DbPath, "true" })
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
    public void A_second_instance_takes_the_store_over_once_the_owner_has_gone()
    {
        var owner = PreferencesStore.Open(DbPath);
        owner.SetInt("coins", 100);
        owner.SetString("kept", "by the owner");
        owner.Save();

        using var log = Log.Capture();
        using var second = PreferencesStore.Open(DbPath);
        Assert.Equal((true, StoreHealth.ReadOnly), (second.IsReadOnly, second.Health));
        Assert.Equal("progress cannot be saved: the game is already running in another window", second.Notice);
        second.SetInt("coins", 140);
        Assert.False(second.Save());

        // Closing the owner releases the lock, and the next Save of the second instance is what
        // takes it over. It then writes the 140 it has held since the refused save, clears the
        // notice and becomes the owner, while the record it never touched keeps the first owner's
        // value.
        owner.Dispose();
        Assert.True(second.Save());
        Assert.Equal((false, StoreHealth.Ok, null), (second.IsReadOnly, second.Health, second.Notice));
        Assert.Equal("140", ReadRaw("coins"));
        Assert.Equal("by the owner", ReadRaw("kept"));
        second.SetInt("coins", 141);
        Assert.True(second.Save());
        Assert.Equal("141", ReadRaw("coins"));
        // The store is now the second's: a third instance is a reader again.
        using var third = PreferencesStore.Open(DbPath);
        Assert.True(third.IsReadOnly);
    }

    [Fact]
    public void A_second_instance_still_saving_at_close_writes_what_it_holds_once_the_owner_has_gone()
    {
        var owner = PreferencesStore.Open(DbPath);
        owner.Save();
        var second = PreferencesStore.Open(DbPath);
        second.SetString("won", "level 3");
        owner.Dispose();
        // No Save is called on the second instance: its Dispose has to take over the freed lock
        // and write the pending value itself.
        second.Dispose();
        Assert.Equal("level 3", ReadRaw("won"));
    }

    [Fact]
    public void A_store_with_one_damaged_page_keeps_every_record_it_can_still_read()
    {
        using (var store = PreferencesStore.Open(DbPath))
        {
            // Three digits make text order equal number order, so the highest keys lie together at
            // the end. Some 300 records of over 100 bytes fill the several pages the test needs.
            for (var i = 0; i < 300; i++)
                store.SetString("key" + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture), new string((char)('a' + i % 26), 100));
            store.Save();
        }
        // Closing has moved everything from the -wal file into the main one. If it were still
        // there, intact copies of pages in it could hide the damage made below.
        Assert.False(File.Exists(DbPath + "-wal"));
        var bytes = File.ReadAllBytes(DbPath);
        Assert.True(bytes.Length >= 8 * 4096, "the fixture needs a file of several pages");
        // The last page, a leaf holding the highest keys, becomes noise.
        for (var i = bytes.Length - 4096; i < bytes.Length; i++)
            bytes[i] = (byte)(i * 7919 % 251);
        File.WriteAllBytes(DbPath, bytes);

        using var log = Log.Capture();
        int kept;
        using (var store = PreferencesStore.Open(DbPath))
        {
            Assert.True(store.IsPersistent);
            kept = store.Keys.Count;
            // One lost page must cost at least one record, and at most 50 of the 300.
            Assert.InRange(kept, 250, 299);
            Assert.Equal(new string('a', 100), store.GetString("key000"));
            Assert.StartsWith("the save file was damaged: " + kept + " records were recovered, ", store.RecoveryNotice, StringComparison.Ordinal);
        }
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogSeverity.Error, line.Severity);
        Assert.Contains("kept " + kept + " records (key000, key001", line.Text, StringComparison.Ordinal);
        Assert.Contains("any record on the damaged pages is lost", line.Text, StringComparison.Ordinal);
        // The -wal and -shm companions may be moved aside as well, so they are filtered out before
        // a single file is expected.
        var aside = Assert.Single(Directory.GetFiles(_folder.File("data"), "prefs.db.damaged-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        using var reopened = PreferencesStore.Open(DbPath);
        Assert.Equal(kept, reopened.Keys.Count);
        // Recovery leaves a healthy file behind, so the notice belongs to the one open that did
        // the repair.
        Assert.Null(reopened.RecoveryNotice);
    }

    [Fact]
    public void An_empty_store_file_is_reported_and_started_afresh()
    {
        // SQLite takes a zero-byte file for a valid new database and raises no error, so the store
        // has to notice the lost content by itself.
        _folder.Write("data/prefs.db", "");
        using var log = Log.Capture();
        using (var store = PreferencesStore.Open(DbPath))
        {
            Assert.True(store.IsPersistent);
            Assert.NotNull(store.RecoveryNotice);
        }
        Assert.Contains("empty file", Assert.Single(log.Errors).Text, StringComparison.Ordinal);
        using var again = PreferencesStore.Open(DbPath);
        Assert.Null(again.RecoveryNotice);
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("a folder")]
    public void A_store_that_cannot_be_opened_tells_the_player(string what)
    {
        // A folder named like the store file, or a file where the folder should be.
        if (what == "a folder")
            Directory.CreateDirectory(DbPath);
        else
            _folder.Write("data", "not a folder");
        using var log = Log.Capture();
        using var store = PreferencesStore.Open(DbPath);
        Assert.Equal(StoreHealth.Unavailable, store.Health);
        Assert.Equal("progress cannot be saved: the data folder cannot be used", store.Notice);
        store.SetInt("coins", 1);
        Assert.False(store.Save());
        Assert.True(store.HasUnsavedChanges);
        // The error comes from the open; the refused save adds no second one.
        Assert.Single(log.Errors);
    }

    [Fact]
    public void An_in_memory_store_keeps_values_for_its_lifetime()
    {
        using var store = PreferencesStore.InMemory();
        store.SetString("k", "v");
        // Save succeeds although nothing reaches a disk, so callers need not treat this store
        // differently.
        Assert.True(store.Save());
        Assert.Equal("v", store.GetString("k"));
        Assert.Null(store.FilePath);
    }
}
