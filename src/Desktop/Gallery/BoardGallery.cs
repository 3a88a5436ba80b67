using GameEngine;

namespace MahjongTamberlo.Desktop.Gallery;

/// <summary>
/// A board on its own, for the desktop gallery: one layout line, one theme, keys for hint, shuffle and fit.
/// There is no controller around it, so its dialogs are log lines and a stuck or cleared board is dealt anew.
/// It plays on whatever store is current (the gallery's own, in memory): the theme is chosen there.
/// </summary>
public sealed class BoardGallery : IBoardScreen
{
    readonly string _layoutLine;

    BoardGallery(string layoutLine) => _layoutLine = layoutLine;

    public MahjongBoard Board { get; private set; } = null!;

    /// <summary>Builds the board of <paramref name="layoutLine"/> into <paramref name="parent"/>, drawn with theme <paramref name="themeId"/>.</summary>
    public static BoardGallery Build(Node parent, string layoutLine, int themeId)
    {
        DataTheme.Instance.SetDataTheme(themeId, DataTheme.InUse);
        var gallery = new BoardGallery(layoutLine);
        gallery.Board = MahjongBoard.Build(parent, gallery);
        gallery.NewBoard();
        return gallery;
    }

    void NewBoard()
    {
        Board.RecycleAllMj();
        Board.ResetForNewGame();
        Board.mShuffleTimes = 0;
        Board.CreatBoard(_layoutLine);
    }

    /// <summary>"h" hint, "s" shuffle, "f" fit on/off, "r" new deal; false for any other key.</summary>
    public bool OnKey(char key)
    {
        switch (char.ToLowerInvariant(key))
        {
            case 'h': Board.Hint(); return true;
            case 's': Board.Shuffle(); return true;
            case 'f': Board.AutoFit(!DataAutoFitSave.Instance.GetDataAutoFit()); return true;
            case 'r': Board.HideBoard(NewBoard); return true;
            default: return false;
        }
    }

    void IBoardScreen.ReStartGame() => Board.HideBoard(NewBoard);
    void IBoardScreen.ShowNoMatch() => Log.Info("Board gallery: no free pair left; press S to shuffle");
    void IBoardScreen.SetBottomToggle(bool isOn) { }
    void IBoardScreen.ShowMatchEffect(MahjongBoard board, Vec3 position) => BoardEffects.FlyPartical(board, position);
    void IBoardScreen.BoardCleared() => Board.HideBoard(NewBoard);
    void IBoardScreen.ShowHintOffer() => Log.Info("Board gallery: no hints left in the wallet");
    void IBoardScreen.BeforeHintSpent() { }
    void IBoardScreen.SetHintText(string text) { }
    void IBoardScreen.BeforeShuffle() { }
    void IBoardScreen.ShuffleCounted() { }
    void IBoardScreen.BeforeAutoFitChange() { }
    bool IBoardScreen.IsNormalMode => true;
    string IBoardScreen.AnalyticsLevelValue => "Normal_0";
}
