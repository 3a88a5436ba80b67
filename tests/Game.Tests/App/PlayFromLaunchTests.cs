/*
 * Plays the whole app from launch on a headless host and checks what the player sees, what is
 * stored and what is reported. The first test is one long story in named stages that share a
 * single GameApp, so each stage needs the state left by the one before: load, play level one, win,
 * go on, relaunch. The second test follows the start-up frame by frame to find when the board
 * first takes a tap.
 */
using System.Text.Json;
using GameEngine;
using MahjongTamberlo.App;

namespace MahjongTamberlo.Game.Tests.App;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters because
/// GameApp resets and sets static state such as Resources.Root and UIControl.gUIControl.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class PlayFromLaunchTests
{
    /// <summary>
    /// Called from the wait condition, so the text and the limit are checked on every pass and not
    /// just at the end.
    /// </summary>
    static void UILoadingSceneState(GameApp app, List<int> seen)
    {
        var display = app.Control.uiLoadingScene;
        Assert.Equal(display.mProgress + "%", display.uiLoadingProgress.Text);
        Assert.True(display.mProgress <= app.Control.mLoadingProgress);
        seen.Add(display.mProgress);
    }

    [Fact]
    public void A_fresh_install_loads_plays_level_one_records_the_win_and_comes_back_on_level_two()
    {
        using var app = new GameApp();
        // Set while the board is won and read by later stages, so both live outside the stage
        // bodies.
        int played = 0;
        UILevelWin win = null!;

        Stage.Run("the loading display climbs to 100%", () =>
        {
            // The display climbs by one per display step (a few per 60 Hz frame) and never passes the target.
            int perFrame = (int)Math.Ceiling(1 / 60.0 / MahjongTamberlo.App.UILoadingScene.DisplayStep);
            var seen = new List<int>();
            double hundredAt = -1;
            app.Host.RunUntil(() =>
            {
                UILoadingSceneState(app, seen);
                // Keeps the time of the first sight of 100. If that never came, the -1 would fail
                // the range check below.
                if (hundredAt < 0 && seen[^1] == 100) hundredAt = app.Host.Loop.GameTime;
                return !app.Control.uiLoadingScene.Node.ActiveSelf;
            }, 5);
            Assert.Equal(100, seen[^1]);
            // Pairs each reading with the next, so a step back fails as well as a jump larger than
            // one frame allows.
            Assert.All(seen.Zip(seen.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, perFrame));
            Assert.InRange(hundredAt, 100 * MahjongTamberlo.App.UILoadingScene.DisplayStep, 100 * MahjongTamberlo.App.UILoadingScene.DisplayStep + 0.1);
            Assert.True(app.Control.IsStarted);
        });

        Stage.Run("a new user starts on level one", () =>
        {
            app.RunToFirstGame();
            Assert.True(app.Control.isNewUser);
            Assert.Equal((0, 0), (app.Control.mGameModeId, app.Control.mGameLevelId));
            Assert.Equal(GameApp.Layouts[0], app.Control.mGameLevelMajongString);
            Assert.Equal("1", app.Screen.mLevelID.Text);
            Assert.Equal(" -- : --", app.Screen.mBestRecordText.Text);
            // GameApp gives each level a three-star time of 120 seconds by default, shown here as
            // two minutes.
            Assert.Equal("& In 02 : 00", app.Screen.mTargetTime.Text);
            Assert.Equal(16, app.Board.uiMjList.Count);
            Assert.True(app.Control.uiGameLevel.Node.ActiveInHierarchy);
            Assert.True(app.Control.mBgCanvas.ActiveSelf);
            Assert.Equal(["StartLevel 0"], app.Analytics.Reports.Where(r => r.StartsWith("StartLevel", StringComparison.Ordinal)));
            Assert.Equal(1, app.Analytics.Count("Event level_start"));
            Assert.Equal(1, app.Analytics.Count("Event game_start"));
        });

        Stage.Run("the whole board is played and the result pop-up shows three stars", () =>
        {
            int pairs = app.PlayWholeBoard();
            // Twelve tiles below and four on top make 16, so 8 pairs. With 0.6 s run after each,
            // play lasts about 5 seconds, far inside the 120 for three stars.
            Assert.Equal(8, pairs);
            Assert.True(app.Host.RunUntil(() => app.Control.uiLevelWin is { } w && Node.IsAlive(w.Node) && w.mDialogButtonClickReady, 10));
            win = app.Control.uiLevelWin!;
            // The buttons can be ready before the stars have finished growing, so this gives the
            // scales time to reach 1.
            app.Host.RunSeconds(0.4);
            played = app.Screen.mCurrentTime;
            Assert.InRange(played, 4, 12);
            Assert.Equal(3, win.mStarCount);
            Assert.All(win.mStarsAnimation, s => Assert.Equal(1f, s.Node.LocalScale.X, 3));
            Assert.Equal(UILevelWin.GetTimeFormat(played), win.mTime.Text);
            // A first win has no earlier record to beat, so its own time becomes the best.
            Assert.Equal(win.mTime.Text, win.mBestRecord.Text);
            Assert.True(win.mNewRecord);
            Assert.True(win.mNewRecordOn.ActiveSelf);
            Assert.Equal(1f, win.mNewRecordOn.LocalScale.X, 3);
            Assert.True(win.mRewardNewUser.ActiveSelf);
            Assert.Equal(1f, win.mRewardGift.mArrivalAnimation[0].Node.LocalScale.X, 3);
            Assert.True(app.Screen.mPause);
        });

        Stage.Run("the win is stored and reported before any button is pressed", () =>
        {
            using (JsonDocument modes = JsonDocument.Parse(app.Game.Stored("DataGameModesName")))
            {
                JsonElement levels = modes.RootElement[0].GetProperty("mode_levels");
                // The win touches two entries: level one gets its result and level two changes
                // state, which is what lets the relaunch stage continue there.
                Assert.Equal(2, levels[0].GetProperty("levelState").GetInt32());
                Assert.Equal(3, levels[0].GetProperty("rank").GetInt32());
                Assert.Equal(played, levels[0].GetProperty("timeRecord").GetInt32());
                Assert.Equal(1, levels[1].GetProperty("levelState").GetInt32());
            }
            // Compared as whole strings, so renaming, adding or reordering a stored field breaks
            // these checks.
            Assert.Equal("{\"isRated\":false,\"playtimes\":1,\"wintimes\":1,\"apptimes\":1,\"logFirstStart\":true}", app.Game.Stored("DataStatistics"));
            Assert.Equal($"{{\"gamesPlayed\":1,\"gamesWon\":1,\"winningSterak\":1,\"maxWinningSterak\":1,\"threeStartaWon\":1,\"bestTime\":{played}}}",
                app.Game.Stored("UserStatistic"));
            using (JsonDocument user = JsonDocument.Parse(app.Game.Stored("DataGameUserSave")))
            {
                Assert.Equal(0, user.RootElement.GetProperty("coins").GetInt32());
                Assert.Equal(DataGameUser.StartHints, user.RootElement.GetProperty("Hints").GetInt32());
            }
            Assert.Equal(1, app.Analytics.Count("FinishLevel 0"));
            Assert.Equal(1, app.Analytics.Count("Event level_complete"));
            Assert.Equal(1, app.Analytics.Count("Event game_complete"));
        });

        Stage.Run("next opens level two on a fresh clock", () =>
        {
            app.Host.Tap(win.mNextBtn.Node);
            // Waits for both the pop-up to be destroyed and a full board, since the new level is
            // ready only when both hold.
            Assert.True(app.Host.RunUntil(() => !Node.IsAlive(win.Node) && app.Board.uiMjList.Count == 16, 5));
            Assert.Equal((0, 1), (app.Control.mGameModeId, app.Control.mGameLevelId));
            Assert.Equal("2", app.Screen.mLevelID.Text);
            Assert.Equal("00 : 00", app.Screen.mTime.Text);
            Assert.False(app.Screen.mPause);
            // The extra 0.2 s keeps the reading clear of the change from one second to the next.
            app.Host.RunSeconds(2.2);
            Assert.Equal("00 : 02", app.Screen.mTime.Text);
            Assert.Equal(1, app.Analytics.Count("StartLevel 1"));
        });

        Stage.Run("a relaunch comes back on level two", () =>
        {
            app.Relaunch();
            app.RunToFirstGame();
            Assert.Equal((0, 1), (app.Control.mGameModeId, app.Control.mGameLevelId));
            Assert.Equal(GameApp.Layouts[1], app.Control.mGameLevelMajongString);
            Assert.Equal("2", app.Screen.mLevelID.Text);
            Assert.Equal("{\"isNewUser\":true}", app.Game.Stored("IdentityDataName"));
            // The recorder outlives the relaunch, so this counts the start before it and the one
            // after.
            Assert.Equal(2, app.Analytics.Count("StartLevel 1"));
            // Logged errors that mention Firebase are tolerated; any other fails the test.
            Assert.DoesNotContain(app.Game.Errors, e => !e.Text.Contains("Firebase", StringComparison.Ordinal));
        });
    }

    [Fact]
    public void The_first_frame_marked_playable_takes_a_tap_on_the_dealt_board_while_it_still_enters()
    {
        using var app = new GameApp();
        var control = app.Control;
        bool dealt = false;
        // Checked after every frame, as the window's host does after each present.
        Assert.True(app.Host.RunUntil(() =>
        {
            // Checked in each frame up to the first playable one, so being marked too early fails
            // even if the final state is right.
            if (control.uiLoadingScene.Node.ActiveSelf || app.Board.uiMjList.Count == 0)
                Assert.False(control.IsPlayable);
            if (!dealt && app.Board.uiMjList.Count > 0)
            {
                // The frame that deals the first board draws none of it: its layers fade in from nothing.
                dealt = true;
                // Take limits the check to the layers this level uses.
                Assert.All(app.Board.mLayer.Take(app.Board.mTotalLayers), l => Assert.Equal(0f, l.GetComponent<Group>()!.Alpha));
            }
            return control.IsPlayable;
        }, 10), "the dealt board never took a tap");

        UIMahjong tile = UIControl.PlayableTile(app.Board)!;
        // Marked before the board has settled: the screen is still fading in and its first layer entering.
        Assert.True(app.Screen.mEntryFade!.IsPlaying);
        Assert.True(app.Board.mBoardLayerAnimations[0].IsPlaying);
        Assert.Equal(0, tile.mLayer);
        app.Host.Tap(tile.mImage.Node);
        Assert.True(tile.mSelectMask.ActiveSelf);
        // Exactly one open pair holding exactly one tile: the tap selected this tile and nothing
        // else.
        Assert.Same(tile.Tile, Assert.Single(Assert.Single(app.Board.mjPairList)));

        // A pop-up over the board takes the taps, so nothing on the board is playable under it.
        control.ShowPause();
        app.Host.RunSeconds(0.5);
        Assert.Null(UIControl.PlayableTile(app.Board));
        Assert.False(control.IsPlayable);
    }
}
