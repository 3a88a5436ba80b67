namespace MahjongTamberlo.App;

/// <summary>The daily challenge pop-ups.</summary>
public sealed partial class UIControl
{
    public UIDailyChallengeWin? uiDailyChallengeWin;
    public UIDailyChallengeHelp? uiDailyChallengeHelp;

    /// <summary>The daily result with the chosen day's trophy piece and the time played.</summary>
    public void ShowChallengeWin(int time) =>
        ShowDialog(ref uiDailyChallengeWin, UIDailyChallengeWin.TemplateName, "congratulation.mp3",
            d => d.SetData(DailyRewardPicture(mDailyChallengeMonth, mDailyChallengeDate), time));

    public void ShowChallengeHelp() => ShowDialog(ref uiDailyChallengeHelp, UIDailyChallengeHelp.TemplateName);

    /// <summary>Piece <paramref name="date"/> of month <paramref name="month"/>'s trophy picture, or none.</summary>
    public GameEngine.Picture? DailyRewardPicture(int month, int date)
    {
        if (mDailyRewards is null || month < 1 || month > mDailyRewards.Count)
            return null;
        List<GameEngine.Picture> pieces = mDailyRewards[month - 1];
        return date >= 1 && date <= pieces.Count ? pieces[date - 1] : null;
    }
}
