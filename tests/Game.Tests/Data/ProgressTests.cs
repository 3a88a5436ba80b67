/*
 * Pins the rules of the two forms of progress: 12 packs of 100 levels in DataProgress and a flat
 * ladder of 1200 levels in DataGameProgress. The tests win levels through the singletons and check
 * states, stars, best times and the current level, often again after a restart to prove that the
 * result was stored. The last tests seed older forms of the ladder and check how they are
 * converted on first use. Such seeds must be in place before DataGameProgress.Instance is touched,
 * because that is when the records are read.
 */
using static MahjongTamberlo.Define;

namespace MahjongTamberlo.Game.Tests;

[Collection(GameStateCollection.Name)]
public sealed class ProgressTests
{
    /// <summary>
    /// Finishes levels 0 to count - 1 in order, leaving no gap, with 2 stars each, so the expected
    /// star total is twice the count.
    /// </summary>
    private static void FinishLeading(int pack, int count)
    {
        for (var l = 0; l < count; l++)
            DataProgress.Instance.CompleteGameLevel(pack, l, 2, 100);
    }

    [Fact]
    public void A_fresh_pack_store_plays_pack_0_level_0_with_every_first_level_open()
    {
        using var game = new FreshGame();
        var progress = DataProgress.Instance;
        Assert.Equal(0, progress.GetCurrentGameModeIndex());
        Assert.Equal(0, progress.GetCurrentGameModeLevelIndex(0));

        // After the restart the list is loaded from the file, so the checks cover what was stored
        // and not what the singleton held.
        game.Restart();
        var modes = GameSaveData.Instance.Load<List<DataGameMode>>("DataGameModesName")!;
        Assert.Equal(12, modes.Count);
        Assert.All(modes, m => Assert.Equal(100, m.mode_levels.Count));
        // The first level of each pack is open even where the pack itself still has state 0.
        Assert.All(modes, m => Assert.Equal(LevelState.unLock, m.mode_levels[0].levelState));
        Assert.All(modes, m => Assert.Equal(LevelState.isLock, m.mode_levels[1].levelState));
        Assert.Equal([1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], modes.Select(m => m.mode_state));
        // States are stored as numbers, here 1 for an open level and 0 for a locked one.
        // Renumbering the enum would change the meaning of stored progress.
        Assert.StartsWith("[{\"mode_id\":0,\"mode_state\":1,\"mode_levels\":[{\"id\":0,\"levelState\":1,\"rank\":0,\"timeRecord\":0},{\"id\":1,\"levelState\":0,",
            game.Stored("DataGameModesName"), StringComparison.Ordinal);
    }

    // Leading finished levels per pack add up across packs; a gap stops a pack's count.
    [Theory]
    [InlineData(new[] { 60, 40 }, 1, new[] { 2, 1, 0 })]
    [InlineData(new[] { 99 }, 0, new[] { 1, 0, 0 })]
    [InlineData(new[] { 100 }, 1, new[] { 2, 1, 0 })]
    [InlineData(new[] { 100, 100 }, 2, new[] { 2, 2, 1 })]
    [InlineData(new[] { 50, 50, 30 }, 1, new[] { 2, 1, 0 })]
    public void Packs_unlock_by_the_total_of_leading_finished_levels(int[] finishedPerPack, int current, int[] firstStates)
    {
        // Each full 100 in the total moves the current pack on by one. 60 + 40 = 100 makes pack 1
        // current and gives pack 0 state 2, though 40 of its levels are open or locked; 99 is
        // still pack 0, and 50 + 50 + 30 = 130 stays at pack 1.
        using var game = new FreshGame();
        for (var p = 0; p < finishedPerPack.Length; p++)
            FinishLeading(p, finishedPerPack[p]);

        Assert.Equal(current, DataProgress.Instance.GetCurrentGameModeIndex());
        Assert.Equal(firstStates, DataProgress.Instance.GetDataGameModes().Take(3).Select(m => m.mode_state));
        game.Restart();
        Assert.Equal(firstStates, GameSaveData.Instance.Load<List<DataGameMode>>("DataGameModesName")!.Take(3).Select(m => m.mode_state));
    }

    [Fact]
    public void A_gap_stops_the_count_of_a_pack()
    {
        using var game = new FreshGame();
        FinishLeading(0, 10);
        // Level 20 is won out of order, beyond the unfinished levels 10 to 19.
        DataProgress.Instance.CompleteGameLevel(0, 20, 3, 50);
        Assert.Equal(10, DataProgress.Instance.GetGameModeLevelCompleteProgress(0));
        Assert.Equal(10, DataProgress.Instance.GetCurrentGameModeLevelIndex(0));
        // Ten leading levels with 2 stars give 20; the 3 stars of level 20 lie behind the gap and
        // do not count.
        Assert.Equal(20, DataProgress.Instance.GetStars());
        // Packs run from 0 to 11, so index 12 is answered with 0 instead of an exception.
        Assert.Equal(0, DataProgress.Instance.GetGameModeLevelCompleteProgress(12));
    }

    [Fact]
    public void The_win_of_a_pack_last_level_completes_it_and_pack_1_becomes_current()
    {
        using var game = new FreshGame();
        FinishLeading(0, 99);
        // 99 wins are one short: the pack stays current with state 1 until its last level is won.
        Assert.Equal(1, DataProgress.Instance.GetDataGameModes()[0].mode_state);
        DataProgress.Instance.CompleteGameLevel(0, 99, 3, 80);
        Assert.Equal(2, DataProgress.Instance.GetDataGameModes()[0].mode_state);
        // Level 99 has no successor within its pack, even though the next pack is now open.
        Assert.False(DataProgress.Instance.CanNextLevel(0, 99));
        Assert.True(DataProgress.Instance.CanNextLevel(0, 98));

        Assert.Equal(1, DataProgress.Instance.GetCurrentGameModeIndex());
        Assert.Equal(0, DataProgress.Instance.GetCurrentGameModeLevelIndex(1));
    }

    [Fact]
    public void With_every_level_finished_the_last_pack_and_level_are_current()
    {
        using var game = new FreshGame();
        for (var p = 0; p < 12; p++)
            FinishLeading(p, 100);
        // The total of 1200 would point to pack 12, which does not exist, so the index stays at
        // the last pack, and its level at 99.
        Assert.Equal(11, DataProgress.Instance.GetCurrentGameModeIndex());
        Assert.Equal(99, DataProgress.Instance.GetCurrentGameModeLevelIndex(11));
        Assert.All(DataProgress.Instance.GetDataGameModes(), m => Assert.Equal(2, m.mode_state));
        Assert.Equal(1200, DataProgress.Instance.GetAllGameLevelCompleteProgress());
        // 1200 levels with 2 stars each.
        Assert.Equal(2400, DataProgress.Instance.GetStars());
    }

    // A replayed level keeps its better rank and its best time in both flavours.
    [Theory]
    [InlineData(3, 100, 1, 90, 3, 3, 90)]
    [InlineData(1, 100, 3, 130, 3, 3, 100)]
    [InlineData(2, 60, 2, 60, 2, 2, 60)]
    public void Replays_keep_the_best_time_and_the_better_rank(
        int firstRank, int firstTime, int secondRank, int secondTime, int packRank, int ladderRank, int bestTime)
    {
        // Rank and time are kept separately and may come from different plays: 3 stars in 100
        // followed by 1 star in 90 leaves 3 stars and 90.
        using var game = new FreshGame();
        DataProgress.Instance.CompleteGameLevel(3, 5, firstRank, firstTime);
        DataProgress.Instance.CompleteGameLevel(3, 5, secondRank, secondTime);
        DataGameProgress.Instance.FinishLevel(5, firstRank, firstTime);
        DataGameProgress.Instance.FinishLevel(5, secondRank, secondTime);

        game.Restart();
        var pack = DataProgress.Instance.GetDataGameLevel(3, 5);
        var ladder = DataGameProgress.Instance.GetLevel(5)!;
        Assert.Equal((packRank, bestTime), (pack.rank, pack.timeRecord));
        Assert.Equal((ladderRank, bestTime), (ladder.rank, ladder.timeRecord));
        Assert.Equal(bestTime, DataProgress.Instance.GetLevelTimeRecord(3, 5));
        Assert.Equal(bestTime, DataGameProgress.Instance.GetLevelTimeRecord(5));
        // A win opens the level after it, even when the levels before it were never played.
        Assert.Equal(LevelState.unLock, DataProgress.Instance.GetDataGameLevel(3, 6).levelState);
        Assert.Equal(LevelState.unLock, DataGameProgress.Instance.GetLevel(6)!.levelState);
    }

    [Fact]
    public void Time_records_answer_zero_outside_the_packs_and_the_ladder()
    {
        using var game = new FreshGame();
        // Level 100, pack 12 and ladder level 1200 are each one past the last valid index.
        Assert.Equal(0, DataProgress.Instance.GetLevelTimeRecord(0, 100));
        Assert.Equal(0, DataProgress.Instance.GetLevelTimeRecord(12, 0));
        Assert.Equal(0, DataGameProgress.Instance.GetLevelTimeRecord(1200));
        Assert.Null(DataGameProgress.Instance.GetLevel(1200));
        Assert.Null(DataGameProgress.Instance.GetLevel(-1));
        // Wins outside the ladder are ignored without an exception, so no stars appear below.
        DataGameProgress.Instance.FinishLevel(1200, 3, 10);
        DataGameProgress.Instance.FinishLevel(-5, 3, 10);
        Assert.Equal(0, DataGameProgress.Instance.GetStars());
    }

    [Fact]
    public void A_fresh_ladder_has_1200_levels_with_only_the_first_open()
    {
        using var game = new FreshGame();
        var ladder = DataGameProgress.Instance.GetAllLevels();
        Assert.Equal(1200, ladder.Count);
        Assert.Equal(Enumerable.Range(0, 1200), ladder.Select(l => l.id));
        Assert.Equal(LevelState.unLock, ladder[0].levelState);
        Assert.Equal(1199, ladder.Count(l => l.levelState == LevelState.isLock));
        Assert.Equal(0, DataGameProgress.Instance.GetCurrentGameLevelIndex());
        // Marks the ids as already numbered from 0, so a fresh ladder is not taken for an older
        // one that needs renumbering.
        Assert.Equal("true", game.Stored("FixId"));
        Assert.StartsWith("[{\"id\":0,\"levelState\":1,\"rank\":0,\"timeRecord\":0},{\"id\":1,\"levelState\":0,",
            game.Stored("NormalDataGameLevelSaveName"), StringComparison.Ordinal);
        // The group record is written beside the flat ladder. Its group id starts at 1, while the
        // level ids start at 0.
        Assert.StartsWith("[{\"id\":1,\"gameModeName\":\"level\",\"gameToUnLock\":0,\"isLock\":false,\"levels\":[{\"id\":0,\"levelState\":1,",
            game.Stored("NormalDataGameModeSaveName"), StringComparison.Ordinal);
    }

    [Fact]
    public void Ladder_stars_stop_at_the_first_level_without_stars_and_a_full_ladder_plays_its_last_level()
    {
        using var game = new FreshGame();
        var ladder = DataGameProgress.Instance;
        ladder.FinishLevel(0, 3, 10);
        ladder.FinishLevel(1, 2, 10);
        ladder.FinishLevel(3, 3, 10);
        // 3 + 2 = 5: level 2 has no stars and ends the sum, so the 3 stars of level 3 are left
        // out.
        Assert.Equal(5, ladder.GetStars());
        Assert.Equal(2, ladder.GetCurrentGameLevelIndex());

        // The list hands out the live level objects, so setting their state here changes the
        // ladder itself.
        for (var i = 0; i < 1200; i++)
            ladder.GetAllLevels()[i].levelState = LevelState.isFinish;
        // With no unfinished level left, the current level is the last one, not an index past the
        // end.
        Assert.Equal(1199, ladder.GetCurrentGameLevelIndex());
    }

    [Fact]
    public void An_older_group_store_converts_to_a_flat_ladder_up_to_its_last_finished_level()
    {
        using var game = new FreshGame();
        var group = new DataGameModeSave(1, "level", 0, false, 20);
        // Levels 0 to 4 and 7 are finished, 5 is open and 6 is locked. The gap before 7, the rank
        // of 1 and the times are there to show what the conversion keeps.
        for (var i = 0; i < 20; i++)
        {
            group.levels[i].timeRecord = 40 + i;
            group.levels[i].rank = 1;
            group.levels[i].levelState = i is <= 4 or 7 ? LevelState.isFinish : i == 5 ? LevelState.unLock : LevelState.isLock;
        }
        var second = new DataGameModeSave(2, "more", 0, true, 3);
        second.levels[1].levelState = LevelState.unLock;
        // Only the group record is seeded. Without a flat ladder beside it, the first use has to
        // build one.
        game.Seed("NormalDataGameModeSaveName", GameSaveData.ToJson(new List<DataGameModeSave> { group, second }));

        var ladder = DataGameProgress.Instance.GetAllLevels();
        // Both groups are joined end to end, 20 + 3 = 23 levels, and numbered through from 0.
        Assert.Equal(23, ladder.Count);
        Assert.Equal(Enumerable.Range(0, 23), ladder.Select(l => l.id));
        // The last finished level, 7, sets the line: all levels up to it become finished with rank
        // 3, including 5 and 6, and the old rank of 1 is not carried over.
        Assert.All(ladder.Take(8), l => Assert.Equal((LevelState.isFinish, 3), (l.levelState, l.rank)));
        // The level after the last finished one is the only open one. The open level of the second
        // group, index 21 here, is locked again.
        Assert.Equal((LevelState.unLock, 0), (ladder[8].levelState, ladder[8].rank));
        Assert.All(ladder.Skip(9), l => Assert.Equal((LevelState.isLock, 0), (l.levelState, l.rank)));
        Assert.All(ladder, l => Assert.Equal(0, l.timeRecord));
        Assert.Equal(8, DataGameProgress.Instance.GetCurrentGameLevelIndex());

        game.Restart();
        Assert.Equal("true", game.Stored("FixId"));
        var stored = GameSaveData.Instance.Load<List<DataGameLevelSave>>("NormalDataGameLevelSaveName")!;
        // The converted ladder must be stored as well as held in memory, so the list from before
        // the restart is compared with the file.
        Assert.Equal(ladder.Select(l => (l.id, l.levelState, l.rank, l.timeRecord)), stored.Select(l => (l.id, l.levelState, l.rank, l.timeRecord)));
    }

    [Fact]
    public void An_older_store_with_nothing_finished_opens_only_its_first_level()
    {
        using var game = new FreshGame();
        var group = new DataGameModeSave(1, "level", 0, false, 4);
        // An open level with stars is still not a finished one, so it does not carry progress
        // over: level 2 is locked again and its rank cleared.
        group.levels[2].levelState = LevelState.unLock;
        group.levels[2].rank = 2;
        game.Seed("NormalDataGameModeSaveName", GameSaveData.ToJson(new List<DataGameModeSave> { group }));

        Assert.Equal([LevelState.unLock, LevelState.isLock, LevelState.isLock, LevelState.isLock],
            DataGameProgress.Instance.GetAllLevels().Select(l => l.levelState));
        Assert.All(DataGameProgress.Instance.GetAllLevels(), l => Assert.Equal(0, l.rank));
    }

    [Fact]
    public void A_ladder_stored_before_the_renumbering_gets_ids_0_to_n_once()
    {
        using var game = new FreshGame();
        var groups = new List<DataGameModeSave> { new(1, "level", 0, false, 3) };
        // Here a flat ladder already exists, with ids that start at 60 and no FixId mark, so it is
        // renumbered and not rebuilt from the groups.
        var ladder = new List<DataGameLevelSave> { new(60) { levelState = LevelState.isFinish, rank = 2, timeRecord = 33 }, new(61), new(62) };
        game.Seed("NormalDataGameModeSaveName", GameSaveData.ToJson(groups));
        game.Seed("NormalDataGameLevelSaveName", GameSaveData.ToJson(ladder));

        var levels = DataGameProgress.Instance.GetAllLevels();
        Assert.Equal([0, 1, 2], levels.Select(l => l.id));
        // Only the ids change; state, rank and time stay, unlike in the conversion from groups,
        // which resets ranks and times.
        Assert.Equal((LevelState.isFinish, 2, 33), (levels[0].levelState, levels[0].rank, levels[0].timeRecord));
        // The stored mark is what keeps a later start from renumbering again.
        Assert.Equal("true", game.Stored("FixId"));
        Assert.StartsWith("[{\"id\":0,\"levelState\":2,\"rank\":2,\"timeRecord\":33},{\"id\":1,", game.Stored("NormalDataGameLevelSaveName"), StringComparison.Ordinal);
    }
}
