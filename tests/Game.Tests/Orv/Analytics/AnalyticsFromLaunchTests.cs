/*
 * Plays the first level from app launch to the win dialog and checks what each analytics service
 * left in the journal on disk. Reported reads that file afresh at each check, so the second check
 * sees the start events again, followed by those of the win.
 */
using global::Orv;
using MahjongTamberlo.Game.Tests.App;

namespace MahjongTamberlo.Game.Tests.Orv.Analytics;

[Collection(GameStateCollection.Name)]
public sealed class AnalyticsFromLaunchTests
{
    /// <summary>
    /// Gives "kind name" lines without initialisation; an entry with progression01 also gets its
    /// level, as in "progression Start 0".
    /// </summary>
    static List<string> Reported(string service) =>
        new EventJournal(Path.Combine(AnalyticsRecorder.Instance.DataFolder!, EventJournal.FileName)).ReadAll()
            .Where(e => e.Service == service && e.Kind != "init")
            .Select(e => e.Kind + " " + e.Name + (e.Value("progression01") is { } level ? " " + level : "")).ToList();

    [Fact]
    public void Playing_the_first_level_from_launch_leaves_its_start_and_win_in_the_journal_in_order()
    {
        using var app = new GameApp();
        app.RunToFirstGame();
        // Nothing failed on the first start: no level was left unfinished.
        string[] start = ["design first_game_start", "design level_start", "design game_start", "progression Start 0"];
        Assert.Equal(start, Reported(GameAnalytics.Service));

        app.PlayWholeBoard();
        // The win dialog must be up first, because ShowInti:LevelWin is among the events expected
        // below.
        Assert.True(app.Host.RunUntil(() => app.Control.uiLevelWin is { } w && w.mDialogButtonClickReady, 10));

        Assert.Equal(
            [.. start, "design ShowInti:LevelWin", "progression Complete 0", "design first_game_complete", "design level_complete", "design game_complete"],
            Reported(GameAnalytics.Service));
        Assert.Equal(["event First_Game_Start", "event First_Game_Complete"], Reported(AppsFlyer.Service));
        // The app-analytics service does not come up without its remote service, so it is given nothing.
        Assert.Empty(Reported(FirebaseAnalyticsClient.Service));
        Assert.Equal(app.Game.Folder, AnalyticsRecorder.Instance.DataFolder);
    }
}
