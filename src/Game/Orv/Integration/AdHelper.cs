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
/// The game's interstitial rules: one switch per place, then the orchestrator's frequency rule with the play
/// count, so the every-N-th-time or cool-down rule holds across all places together.
/// </summary>
public static class AdHelper
{
    public static bool restartGameInti;
    public static bool newGameInti;
    public static bool levelEnterInti;
    public static bool dailyInti = true;
    public static bool levelWinInti = true;
    public static bool levelQuit;

    static bool Switch(IntiSource source) => source switch
    {
        IntiSource.Daily => dailyInti,
        IntiSource.LevelEnter => levelEnterInti,
        IntiSource.LevelWin => levelWinInti,
        IntiSource.NewGame => newGameInti,
        IntiSource.Restart => restartGameInti,
        IntiSource.LevelQuit => levelQuit,
        _ => true,
    };

    public static void ShowSmartInterstitial(IntiSource source)
    {
        if (!Switch(source))
        {
            OrvLog.Debug("ShowSmartInterstitial Skip!");
            return;
        }
        AdSdk.ShowSmartInterstitial(DataStatistics.Instance.playTimes, null);
        // Reported whether or not an ad was shown: the event counts the chances, not the impressions.
        AnalyticsManager.Instance.OnEvent(string.Format(System.Globalization.CultureInfo.InvariantCulture, "ShowInti:{0}", source), AnalyticsAbstract.Mode.GA);
    }

    /// <summary>
    /// The switches from the configuration's booleans, only when the remote service is available; a key the
    /// source lacks reads false, so every unset place is then off.
    /// </summary>
    public static void ApplyConfig(bool remoteServiceReady)
    {
        if (remoteServiceReady)
        {
            AdConfig config = AdConfig.Instance;
            dailyInti = config.BoolValue("ShowIntiDailyStart", false);
            levelEnterInti = config.BoolValue("ShowIntiLevelEnter", false);
            levelWinInti = config.BoolValue("ShowIntiLevelWin", false);
            newGameInti = config.BoolValue("ShowIntiNewGame", false);
            restartGameInti = config.BoolValue("ShowIntiRestartGame", false);
            levelQuit = config.BoolValue("ShowIntiLevelQuit", false);
        }
        OrvLog.Debug("OnAdconfigReady AdHelper.dailyInti:" + dailyInti + ",AdHelper.levelEnterInti:" + levelEnterInti +
                     ",AdHelper.levelWinInti:" + levelWinInti + ",AdHelper.newGameInti:" + newGameInti +
                     ",AdHelper.restartGameInti:" + restartGameInti);
    }

    /// <summary>The switches at start; for tests, which run many games in one process.</summary>
    internal static void ResetSwitches()
    {
        restartGameInti = newGameInti = levelEnterInti = levelQuit = false;
        dailyInti = levelWinInti = true;
    }
}
