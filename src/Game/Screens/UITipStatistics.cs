/*
 * Shows the saved play figures and lets the player clear them. The labels are refilled from
 * DataUserStatistics before each showing, and the same refill method is handed on as the callback
 * for a reset. The confirming pop-up does its work only after it has closed.
 */
using System.Globalization;
using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>The player's figures: games played and won, the best streak, three-star wins and the best time.</summary>
public sealed class UITipStatistics : UIFloatDialog
{
    public const string TemplateName = "UITipStatistics";

    public Label mGamePlayedText = null!;
    public Label mGameWonText = null!;
    public Label mWinningStreakText = null!;
    public Label mWinRateText = null!;
    public Label mThreeStartWonText = null!;
    public Label mBestTimeText = null!;

    public override void BeforeShow() => UpdateResetData();

    public void UpdateResetData()
    {
        UserStatistic s = DataUserStatistics.Instance.GetUserStatistic();
        mGamePlayedText.Text = Number(s.gamesPlayed);
        mGameWonText.Text = Number(s.gamesWon);
        mWinningStreakText.Text = Number(s.maxWinningSterak);
        mWinRateText.Text = WinRate(s.gamesWon, s.gamesPlayed);
        mThreeStartWonText.Text = Number(s.threeStartaWon);
        mBestTimeText.Text = UIGameLevel.GetTimeFormat(s.bestTime);
    }

    /// <summary>
    /// No games played gives 0% rather than a division by zero. The long product can't overflow for
    /// large win counts, and the division drops the fraction: 2 of 3 gives 66%.
    /// </summary>
    public static string WinRate(int won, int played) =>
        played == 0 ? "0%" : (won * 100L / played).ToString(CultureInfo.InvariantCulture) + "%";

    public void Resetdata() => UIControl.gUIControl!.ShowTipReset(UpdateResetData);

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Asks before the statistics are set back to zero.</summary>
public sealed class UITipReset : UIFloatDialog
{
    public const string TemplateName = "UITipReset";

    public Action? mResetcallBack;

    public void SetResetCallBack(Action? cb) => mResetcallBack = cb;

    public void Reset()
    {
        afterCloseCallback = () =>
        {
            // The data is cleared before the callback runs, so a refill reads the new figures, not
            // the old ones.
            DataUserStatistics.Instance.ResetData();
            mResetcallBack?.Invoke();
        };
        Close(true);
    }
}
