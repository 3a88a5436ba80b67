namespace MahjongTamberlo;

/// <summary>What a tile's on-screen form is told when its state changes; the plain model has none.</summary>
public interface IMahjongTileView
{
    void OnSuitChanged();
    void OnMaskChanged();
    void OnHintChanged();
    void OnSelectChanged(bool selected);
}

/// <summary>
/// One tile of a board: its place on the half-tile grid, its suit and its free state.
/// The board rules work on these alone, so a deal can run without any nodes.
/// </summary>
public sealed class MahjongTile
{
    public const int GridColumns = 36;

    public int mLayer { get; private set; }
    public int mSuit { get; set; } = 1;
    public int mRowindex { get; private set; }
    public int mColumnindex { get; private set; }
    public int mCoordinate { get; private set; }
    public List<MahjongTile> uiMjPartner { get; private set; } = new(4);
    public bool mCanMatch { get; set; } = true;
    public bool isHinting { get; private set; }
    /// <summary>Which of the hinted pairs on the board this tile belongs to; each pair has its own outline colour.</summary>
    public int mHintIndex { get; private set; }
    public bool isMoving { get; set; }
    public bool isSelected { get; private set; }

    /// <summary>The on-screen form, when there is one.</summary>
    public IMahjongTileView? View { get; set; }

    // Deal bookkeeping: the pass stamp marks tiles dealt in the running pass; Discarded keeps the odd tile
    // of an odd layout from being removed twice.
    internal int DealStamp;
    internal bool Discarded;

    public MahjongTile() { }

    public MahjongTile(int layer, int row, int column)
    {
        SetData(layer, row, column);
    }

    public void SetData(int layer, int row, int column)
    {
        mLayer = layer;
        mRowindex = row;
        mColumnindex = column;
        mCoordinate = column + GridColumns * row;
        uiMjPartner = new List<MahjongTile>(4);
        mSuit = 1;
        mCanMatch = true;
        isHinting = false;
        isMoving = false;
        isSelected = false;
        Discarded = false;
    }

    /// <summary>Sets the suit, wrapping numbers beyond the theme's last picture index as the game always has.</summary>
    public void SetMjSuit(int suitid, int pictureCount)
    {
        mSuit = WrapSuit(suitid, pictureCount);
        View?.OnSuitChanged();
    }

    public static int WrapSuit(int suitid, int pictureCount)
    {
        int last = pictureCount - 1;
        if (suitid <= last)
            return suitid;
        // A theme always has two pictures or more; a smaller one would divide by zero, so it shows picture 0.
        return last <= 0 ? 0 : suitid % last;
    }

    /// <summary>After a theme change: clamp instead of wrap.</summary>
    public void UpdateMjSuit(int pictureCount)
    {
        if (mSuit > pictureCount - 1)
            mSuit = Math.Max(0, pictureCount - 1);
        View?.OnSuitChanged();
    }

    public void SetMjPartner(List<MahjongTile> list)
    {
        if (!ReferenceEquals(list, uiMjPartner))
        {
            uiMjPartner.Clear();
            uiMjPartner.AddRange(list);
        }
        uiMjPartner.Add(this);
    }

    public void ReSetMjPartner() => uiMjPartner.Clear();

    public void OpenSelectMask()
    {
        isSelected = true;
        View?.OnSelectChanged(true);
    }

    public void CloseSelectMask()
    {
        isSelected = false;
        View?.OnSelectChanged(false);
    }

    public void OpenBlackMask()
    {
        mCanMatch = false;
        View?.OnMaskChanged();
    }

    public void CloseColorMask()
    {
        mCanMatch = true;
        ReSetMjPartner();
        View?.OnMaskChanged();
    }

    public void OpenHintMask(int pairIndex = 0)
    {
        isHinting = true;
        mHintIndex = pairIndex;
        View?.OnHintChanged();
    }

    public void CloseHintMask()
    {
        isHinting = false;
        View?.OnHintChanged();
    }

    public int GetValue() => mRowindex - mColumnindex + 35;

    /// <summary>Descending by <see cref="GetValue"/>: the drawing sort puts the largest value first.</summary>
    public int CompareTo(MahjongTile? other)
    {
        if (other is null)
            return -1;
        int a = GetValue(), b = other.GetValue();
        return a > b ? -1 : a < b ? 1 : 0;
    }

    public override string ToString() => $"L{mLayer} R{mRowindex} C{mColumnindex} S{mSuit}{(mCanMatch ? "" : " blocked")}";
}
