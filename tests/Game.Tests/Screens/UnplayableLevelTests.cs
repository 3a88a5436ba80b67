/*
 * Breaks the first level's line on disk before the app loads it, then checks that the player gets
 * a message instead of tiles and that dismissing it deals the next level.
 */
using GameEngine;
using MahjongTamberlo.Game.Tests.App;
using Orv;

namespace MahjongTamberlo.Game.Tests.Screens;

[Collection(GameStateCollection.Name)]
public sealed class UnplayableLevelTests
{
    [Theory]
    [InlineData("0")]
    [InlineData("this is not a level")]
    public void A_missing_or_damaged_level_says_so_and_the_player_goes_on_to_the_next(string firstLine)
    {
        using var app = new GameApp();
        // The level file as the loading steps will read it: its first line broken, the others intact.
        string file = Path.Combine(app.Game.Folder, "assets", "Level", "normal", "level.txt");
        File.WriteAllText(file, string.Join("\n", new[] { firstLine, GameApp.Layouts[1], GameApp.Layouts[2] }));

        OrvCommonMsgDialog? message = null;
        Assert.True(app.Host.RunUntil(() => (message = app.Control.canvas.GetComponentsInChildren<OrvCommonMsgDialog>().FirstOrDefault()) is not null, 10),
            "the player is told the level could not be loaded");
        Assert.Contains("Level 1", message!.uiContent!.Text);
        Assert.Empty(app.Board.uiMjList);

        app.Host.Tap(message.buttons[0].Node);
        Assert.True(app.Host.RunUntil(() => app.Board.uiMjList.Count == 16, 5), "the next level is dealt");
        // Ids count from 0, so the "Level 1" of the message is id 0 and the level dealt next is id
        // 1, which must also be unlocked.
        Assert.Equal((0, 1), (app.Control.mGameModeId, app.Control.mGameLevelId));
        Assert.Equal(Define.LevelState.unLock, DataProgress.Instance.GetDataGameLevel(0, 1).levelState);
        app.Host.RunSeconds(2.5);
        // The game clock must be running, so the message left no pause behind.
        Assert.True(app.Screen.mCurrentTime >= 1);
    }
}
