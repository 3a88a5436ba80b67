using GameEngine;

namespace MahjongTamberlo;

/// <summary>
/// What the game screen that holds a board supplies: the places where the level screen and the ladder
/// screen differ, and the calls into the app controller. The board itself is the same on both.
/// </summary>
public interface IBoardScreen
{
    /// <summary>A deal was stuck too often: start the level over.</summary>
    void ReStartGame();

    /// <summary>Tiles remain but no free pair does: the controller's no-match dialog.</summary>
    void ShowNoMatch();

    /// <summary>Opens or closes the bottom bar (the bottom toggle).</summary>
    void SetBottomToggle(bool isOn);

    /// <summary>A pair has met at <paramref name="position"/> in the board's pair box: show the match effect.</summary>
    void ShowMatchEffect(MahjongBoard board, Vec3 position);

    /// <summary>The last pair has settled: count the win (where the screen does) and call its GameWin.</summary>
    void BoardCleared();

    /// <summary>The wallet holds no hint: offer a way to get one (video offer or hint store).</summary>
    void ShowHintOffer();

    /// <summary>A hint is about to be spent (the ladder screen closes its bottom bar first).</summary>
    void BeforeHintSpent();

    /// <summary>The hint counter's new text.</summary>
    void SetHintText(string text);

    /// <summary>Before a shuffle's re-deal (the ladder screen closes its bottom bar).</summary>
    void BeforeShuffle();

    /// <summary>A shuffle of a normal level was counted (the ladder screen drops to one star at once).</summary>
    void ShuffleCounted();

    /// <summary>Before the fit preference changes (the ladder screen closes its bottom bar).</summary>
    void BeforeAutoFitChange();

    /// <summary>The current game is a normal level (not a daily challenge).</summary>
    bool IsNormalMode { get; }

    /// <summary>"Normal_" + level number or "Daily_" + daily id, as the analytics value of the level.</summary>
    string AnalyticsLevelValue { get; }
}

/// <summary>The two match effects the game screens use.</summary>
public static class BoardEffects
{
    /// <summary>The level screen's effect: made in the pair box and gone after 1.5 s.</summary>
    public static void FlyPartical(MahjongBoard board, Vec3 position) =>
        UIFlyPartical.Create(board.mMahjongBox)?.ShowFlyPartical(position);

    /// <summary>The ladder screen's effect: kept in the board's effect list until the board is torn down.</summary>
    public static void StayingPartical(MahjongBoard board, Vec3 position)
    {
        Node? effect = Templates.Instantiate(ParticalMatchTemplate.Name, board.mMahjongBox);
        if (effect is null)
            return;
        effect.LocalScale = Vec3.One;
        effect.LocalPosition = position with { Z = 0 };
        board.mParticalList.Add(effect);
    }
}
