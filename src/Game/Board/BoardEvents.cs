namespace MahjongTamberlo;

/// <summary>
/// The places where the board rules hand over to whoever shows the board. Every hook has a default that
/// suits a board without a screen (a level checker, a test), so a deal can run anywhere.
/// </summary>
public class BoardEvents
{
    public static readonly BoardEvents None = new();

    /// <summary>A tile was made by the board builder; the tile list is still being filled.</summary>
    public virtual void TileCreated(MahjongTile tile) { }

    /// <summary>All tiles are made; put them into their drawing order.</summary>
    public virtual void TilesBuilt(IReadOnlyList<MahjongTile> tiles) { }

    /// <summary>Fit the board to its area (animated after a match, at once for a new board).</summary>
    public virtual void FitBoard(bool anim) { }

    /// <summary>The odd tile of an odd layout left the board.</summary>
    public virtual void TileDiscarded(MahjongTile tile) { }

    /// <summary>The deal was stuck too often: start the game over.</summary>
    public virtual void ReStartGame() { }

    /// <summary>The board show routine; after a deal it opens the bottom bar when done.</summary>
    public virtual void ShowBoard(bool openBottomBar) { }

    /// <summary>Hide the board, then go on with <paramref name="then"/>.</summary>
    public virtual void HideBoard(Action then) => then();

    /// <summary>Two tiles matched and left the board list; start their flight.</summary>
    public virtual void PairMatched(MahjongTile first, MahjongTile second) { }

    /// <summary>Tiles remain but no free pair does.</summary>
    public virtual void ShowNoMatch() { }

    /// <summary>The last pair was taken: the board is cleared (its flight may still be under way).</summary>
    public virtual void BoardCleared() { }
}
