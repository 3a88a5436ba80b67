/*
 * Covers the screen controller at two levels. Some tests put a bare UIControl on a node and check
 * its arithmetic, namely canvas matching and the step to the next level. The others run the
 * loading screen alone, or launch a whole GameApp to see what start-up leaves behind, what
 * quitting tears down and how a kind of pop-up is held to one at a time. Each test makes and
 * disposes its own FreshGame or GameApp.
 */
using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo.Game.Tests.App;

[Collection(GameStateCollection.Name)]
public sealed class UIControlTests
{
    /// <summary>
    /// The border is 9/16 = 0.5625. 1080/1920 is exactly that and matches the width (0), while
    /// 1080/1800 = 0.6 is wider and matches the height (1).
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1080, 1800, 1f)]
    [InlineData(720, 1600, 0f)]
    [InlineData(1920, 1080, 1f)]
    public void A_screen_up_to_9_by_16_matches_the_width_and_a_wider_one_the_height(float w, float h, float match)
    {
        using var game = new FreshGame();
        // The canvas starts at 0.5, which no case expects, so a pass proves that MatchScreenShape
        // wrote the value.
        var host = new HeadlessHost(w, h, matchWidthOrHeight: 0.5f);
        var node = new Node("Control");
        host.Root.AddChild(node);
        var control = node.AddComponent<UIControl>();
        control.canvasScaler = host.Canvas;
        control.MatchScreenShape();
        Assert.Equal(match, host.Canvas.MatchWidthOrHeight);
    }

    static UIControl ControlWithLevels(int count)
    {
        var node = new Node("Control");
        var control = node.AddComponent<UIControl>();
        // A single list holds the levels of all packs end to end. Each layout is named after its
        // index, so the layout string shows which index was taken.
        DataLevelCsv.Instance.normalLevelData.Add(Enumerable.Range(0, count).Select(i => "level " + i).ToList());
        return control;
    }

    /// <summary>
    /// A pack holds 100 levels. Pack 2, level 99 is index 299, so the next is 300, which is pack 3,
    /// level 0. With only 300 levels index 300 does not exist: the call returns false and pack,
    /// level and layout stay as they were.
    /// </summary>
    [Theory]
    [InlineData(2, 99, 301, true, 3, 0, "level 300")]
    [InlineData(0, 5, 301, true, 0, 6, "level 6")]
    [InlineData(2, 99, 300, false, 2, 99, "current")]
    public void The_next_level_follows_on_in_the_pack_and_crosses_into_the_next_one(int pack, int level, int levels, bool moved, int p, int l, string layout)
    {
        using var game = new FreshGame();
        UIControl control = ControlWithLevels(levels);
        control.gameMode = Define.GameMode.normal;
        control.SetCurrentGameLevel("current", pack, level);
        Assert.Equal(moved, control.SetNextGameLevel(Define.GameMode.daily, pack, level));
        Assert.Equal((p, l, layout), (control.mGameModeId, control.mGameLevelId, control.mGameLevelMajongString));
    }

    [Fact]
    public void The_display_never_passes_a_stalled_target_and_finishes_only_after_showing_100()
    {
        using var game = new FreshGame();
        UILoadingSceneTemplate.Register();
        var host = new HeadlessHost();
        host.Loop.MakeCurrent();
        var display = Templates.Instantiate(UILoadingSceneTemplate.Name, host.Root)!.GetComponent<UILoadingScene>()!;
        // The lambda passed to Loading captures this variable, so assigning it later moves the
        // target of a display that is already running.
        int target = 45, done = 0;
        display.mLoadingCompleteCallback = () => done++;
        display.Loading(() => target);
        host.RunSeconds(3);
        Assert.Equal("45%", display.uiLoadingProgress.Text);
        Assert.Equal(0.45f, display.mProgressFill!.AnchorMax.X, 3);
        Assert.Equal(0, done);

        target = 100;
        // Showing 100, calling back and hiding are separate moments. The text reads 100% while
        // done is still 0, the callback then runs with the node still active, and the node is off
        // two frames later.
        Assert.True(host.RunUntil(() => display.mProgress == 100, 2));
        Assert.Equal("100%", display.uiLoadingProgress.Text);
        Assert.Equal(0, done);
        Assert.True(host.RunUntil(() => done == 1, 1));
        Assert.True(display.Node.ActiveSelf);
        host.RunFrames(2);
        Assert.False(display.Node.ActiveSelf);
        Assert.Equal(1, done);
    }

    [Fact]
    public void The_start_routine_fills_the_catalogues_and_pack_names_and_counts_the_app_start()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        UIControl c = app.Control;
        Assert.Same(c, UIControl.gUIControl);
        Assert.Equal(12, c.mPacksName.Length);
        Assert.Equal("SIMPLE", c.mPacksName[0]);
        Assert.Equal("LENGEND", c.mPacksName[11]);
        Assert.Equal(5, c.mSkins!.Count);
        Assert.Equal(12, c.mDailyRewards!.Count);
        Assert.NotNull(c.mMaps);
        Assert.NotNull(c.mSkinIcons);
        Assert.Equal(100, c.mLoadingProgress);
        Assert.Contains("\"apptimes\":1", app.Game.Stored("DataStatistics"));
        Assert.Contains(app.Game.Lines, l => l.Text == " Newuser = True");
        Assert.Contains(app.Game.Lines, l => l.Text.Contains("[Orv.Integration] Init...InitRemoteConfig...", StringComparison.Ordinal));
        Assert.False(c.mBgCommon.ActiveSelf);
        Assert.True(c.mBgCanvas.ActiveSelf);
    }

    [Fact]
    public void Quitting_empties_the_message_bus_and_ends_every_singleton()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        // Checked before quitting, so that its absence afterwards means Quit removed it.
        Assert.True(global::Orv.Messenger.eventTable.ContainsKey("MESSAGE_ADCONFIG_READY"));
        try
        {
            GameScene.Quit();
            Assert.False(global::Orv.Messenger.eventTable.ContainsKey("MESSAGE_ADCONFIG_READY"));
            Assert.True(DataGameUser.IsQuitting);
            // While quitting, Instance gives null instead of creating the object again.
            Assert.Null(DataGameUser.Instance);
        }
        finally
        {
            // The messenger helper is static and outlives this test, so its node is switched on
            // again even when an assertion fails.
            global::Orv.Messenger.messengerHelper.Node.SetActive(true);
        }
    }

    [Fact]
    public void A_kind_of_pop_up_opens_once_and_again_only_after_it_has_closed()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        app.Control.ShowTipNewSkin(10);
        UITipNewSkin first = app.Control.uiTipNewSkin!;
        // 10 leads to theme 1 and 50 to theme 2, so mThemeId tells which call a pop-up came from.
        // This call arrives while the first pop-up is open and must leave it untouched.
        app.Control.ShowTipNewSkin(50);
        Assert.Same(first, app.Control.uiTipNewSkin);
        Assert.Single(app.Control.canvas.GetComponentsInChildren<UITipNewSkin>());
        Assert.Equal(1, first.mThemeId);

        // The waits give the pop-up time to open before the tap and to be destroyed after it; only
        // then does the next call make a new one.
        app.Host.RunSeconds(0.5);
        app.Host.Tap(first.mCloseBtn[0]!.Node);
        app.Host.RunSeconds(0.5);
        Assert.False(Node.IsAlive(first.Node));
        app.Control.ShowTipNewSkin(50);
        Assert.NotSame(first, app.Control.uiTipNewSkin);
        Assert.Equal(2, app.Control.uiTipNewSkin!.mThemeId);
        Assert.Equal("[2,1,1,0,0]", app.Game.Stored(DataTheme.DataThemeName));
    }
}
