using MahjongTamberlo;

namespace Orv;

/// <summary>The game's interstitial places.</summary>
public enum IntiSource
{
    Restart = 0,
    NewGame = 1,
    LevelEnter = 2,
    Daily = 3,
    LevelWin = 4,
    LevelQuit = 5,
}

/// <summary>
/// The game's interstitial rules: one switch per place, then the orchestrator's frequency rule. This build has
/// no ad orchestrator, so a permitted request shows nothing; the place is still reported to analytics.
/// </summary>
public static class AdHelper
{
    public static bool restartGameInti;
    public static bool newGameInti;
    public static bool levelEnterInti;
    public static bool dailyInti = true;
    public static bool levelWinInti = true;
    public static bool levelQuitInti;

    static bool Switch(IntiSource source) => source switch
    {
        IntiSource.Daily => dailyInti,
        IntiSource.LevelEnter => levelEnterInti,
        IntiSource.LevelWin => levelWinInti,
        IntiSource.NewGame => newGameInti,
        IntiSource.Restart => restartGameInti,
        IntiSource.LevelQuit => levelQuitInti,
        _ => true,
    };

    public static void ShowSmartInterstitial(IntiSource source)
    {
        if (!Switch(source))
        {
            OrvLog.Debug("ShowSmartInterstitial Skip!");
            return;
        }
        OrvLog.Debug("ShowSmartInterstitial " + source + " times = " + DataStatistics.Instance.playTimes + ": no ad network configured");
        AnalyticsManager.Instance.OnEvent("ShowInti:" + source, AnalyticsAbstract.Mode.GA);
    }
}
