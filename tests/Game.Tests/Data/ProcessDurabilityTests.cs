/*
 * Runs the store in separate processes to check who may write, what happens on a full disk and
 * what a kill leaves behind. The children take commands and answer in one line: whether the win is
 * stored or pending, the health of the store, and whether this process owns it. Each test lets go
 * of its own store before a child needs it, and afterwards opens the file again to check the
 * records themselves.
 */
using GameEngine;

namespace MahjongTamberlo.Game.Tests;

[Collection(GameStateCollection.Name)]
public sealed class ProcessDurabilityTests
{
    /// <summary>
    /// SQLite keeps committed data in the "-wal" file and its index in "-shm", so these belong to
    /// the store as much as the main file does.
    /// </summary>
    private static bool IsStoreFile(string path) =>
        Path.GetFileName(path) is PlayerPrefs.DefaultFileName or PlayerPrefs.DefaultFileName + "-wal" or PlayerPrefs.DefaultFileName + "-shm";

    [Fact]
    public void A_second_copy_cannot_be_let_in_by_deleting_files_and_takes_the_store_over_after_the_first_quits()
    {
        using var game = new FreshGame();
        // While this store is open the child could not become the owner.
        game.Store.Dispose();
        using var first = new ChildProcess(StoreChild.Mode, game.StorePath);
        Assert.Equal("ok Ok owner", first.Read());
        Assert.Equal("ok Ok owner", first.Ask("win 3"));

        // Whatever else lies beside the store (a lock file of an older build), removing it lets no second writer in.
        File.WriteAllText(game.StorePath + ".lock", "");
        foreach (var file in Directory.GetFiles(game.Folder).Where(f => !IsStoreFile(f)))
            File.Delete(file);
        using var second = new ChildProcess(StoreChild.Mode, game.StorePath);
        Assert.Equal("ok ReadOnly read-only", second.Read());
        // A read-only copy keeps the win in memory and reports it as pending.
        Assert.Equal("pending ReadOnly read-only", second.Ask("win 5"));

        Assert.Equal(0, first.Quit());
        // With the first process gone, the next win makes the second one the owner, and the
        // pending win 5 is written along with 6.
        Assert.Equal("ok Ok owner", second.Ask("win 6"));
        Assert.Equal(0, second.Quit());

        game.Restart();
        Assert.All(new[] { 3, 5, 6 }, l => Assert.Equal(Define.LevelState.isFinish, DataProgress.Instance.GetDataGameLevel(0, l).levelState));
        // One coin per win: 3 shows that no win was lost or paid twice over the takeover.
        Assert.Equal(3, DataGameUser.Instance.GetUserCoins());
        Assert.Empty(game.Errors);
    }

    [SmallDiskFact]
    public void A_win_on_a_full_disk_stays_pending_and_is_stored_once_space_is_freed()
    {
        using var disk = SmallDisk.Mount("2m");
        var store = Path.Combine(disk.Path, PlayerPrefs.DefaultFileName);
        using (var child = new ChildProcess(StoreChild.Mode, store))
        {
            Assert.Equal("ok Ok owner", child.Read());
            // The first win is stored while there is room, so the later failures come from the
            // full disk and not from a store that never opened.
            Assert.Equal("ok Ok owner", child.Ask("win 0"));
            disk.Fill();
            Assert.Equal("pending DiskFull owner", child.Ask("win 1"));
            Assert.Equal("pending DiskFull owner", child.Ask("win 2"));
            disk.Free();
            // Nothing saved since: the notice stays until a save succeeds, here the one at quit.
            Assert.Equal("pending DiskFull owner", child.Ask("status"));
            Assert.Equal(0, child.Quit());
        }

        // Declared after the disk, so it is disposed first and closes the store before the disk
        // goes away. The child has already quit by then.
        using var game = new FreshGame(folder: disk.Path);
        Assert.All(new[] { 0, 1, 2 }, l => Assert.Equal(Define.LevelState.isFinish, DataProgress.Instance.GetDataGameLevel(0, l).levelState));
        Assert.Equal(3, DataGameUser.Instance.GetUserCoins());
    }

    [SmallDiskFact]
    public void A_store_opened_on_a_full_disk_shows_its_records_and_writes_once_there_is_room()
    {
        using var disk = SmallDisk.Mount("1m");
        var path = Path.Combine(disk.Path, PlayerPrefs.DefaultFileName);
        using (var first = PreferencesStore.Open(path))
        {
            first.SetInt("coins", 40);
            first.SetString("record", new string('r', 20_000));
            Assert.True(first.Save());
        }
        disk.Fill();
        using var log = Log.Capture();
        using (var store = PreferencesStore.Open(path))
        {
            // Opening succeeds without room to write: the records can be read, but the store
            // reports itself as not persistent.
            Assert.Equal((StoreHealth.DiskFull, false), (store.Health, store.IsPersistent));
            Assert.Equal("progress cannot be saved: disk full", store.Notice);
            Assert.Equal(40, store.GetInt("coins"));
            store.SetInt("coins", 41);
            // A failed save returns false and keeps the change, so the same open store can write
            // it once space is free.
            Assert.False(store.Save());
            disk.Free();
            Assert.True(store.Save());
            Assert.Equal((StoreHealth.Ok, true, null), (store.Health, store.IsPersistent, store.Notice));
        }
        using var again = PreferencesStore.Open(path);
        Assert.Equal(41, again.GetInt("coins"));
        Assert.Equal(20_000, again.GetString("record").Length);
    }

    [Fact]
    public void A_kill_soon_after_a_fifth_mark_pop_up_opens_keeps_the_gift_hint()
    {
        using var game = new FreshGame();
        // Finishes levels 0 to 13, so that level 14 is the next win.
        for (var level = 0; level < 14; level++)
            DataProgress.Instance.CompleteGameLevel(0, level, 3, 30);
        // Counted after those wins, as they may have paid hints of their own; only the gift of
        // level 14 may add to it.
        var hints = DataGameUser.Instance.GetUserHints();
        game.Store.Dispose();

        using (var child = new ChildProcess(WinChild.Mode, game.Folder))
        {
            // Level 15, the fifth of its group: its win pays a hint.
            Assert.Equal("level 14", child.Read());
            // Waiting for this line makes the kill land after the pop-up has opened, when the gift
            // must soon be stored.
            Assert.Equal("pop-up", child.Read());
            child.KillAfter(1500);
        }

        game.Restart();
        Assert.Equal(Define.LevelState.isFinish, DataProgress.Instance.GetDataGameLevel(0, 14).levelState);
        Assert.Equal(hints + 1, DataGameUser.Instance.GetUserHints());
    }
}
