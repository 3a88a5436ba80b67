using System.Numerics;
using System.Runtime.InteropServices;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>
/// The board without its looks: the tiles still in play, the matched pairs and the open selection,
/// the free-tile rule, the solvable deal, the pair searches and the fit numbers. The board component
/// wraps one of these; a level checker can use it directly.
/// </summary>
public sealed class BoardModel
{
    public const int LayerCount = 9;
    public const int RowsPerLayer = 16;
    public const int LayoutRows = LayerCount * RowsPerLayer;
    public const int InitialRedealTimes = 10;

    // Cover offsets on the coordinate (column + 36 * row), in scan order.
    static readonly int[] CoverOffsets = { 1, -35, 37, -1, -37, 35, 0, -36, 36 };
    const int Pad = 38;

    public List<List<int>> mjList = new();
    public readonly List<MahjongTile> uiMjList = new(144);
    public readonly List<List<MahjongTile>> mjPairList = new();
    public int mTotalLayers;
    public int redealTimes = InitialRedealTimes;

    /// <summary>Pictures in the current theme; suits beyond the last index wrap.</summary>
    public int PictureCount { get; set; } = int.MaxValue;

    public BoardEvents Events { get; set; } = BoardEvents.None;

    /// <summary>Tiles the last dealing attempt could not deal (0 after a complete deal); a stuck attempt counts its rest.</summary>
    public int LastDealLeft { get; private set; }

    // Free-tile rule scratch: one bit per layer for each padded coordinate, and the first list index holding
    // (layer, coordinate). Kept between calls so a recomputation allocates nothing.
    ushort[] _layerBits = new ushort[576 + 2 * Pad];
    int[] _first = new int[LayerCount * (576 + 2 * Pad)];

    // Deal scratch.
    readonly List<MahjongTile> _free = new(144);
    readonly List<MahjongTile> _blocked = new(144);
    readonly List<MahjongTile> _checkBuffer = new(144);
    int _dealStamp;

    // ---------------------------------------------------------------- building

    /// <summary>
    /// Makes the tiles of a layout grid in the order the game has always used: layer ascending, then row
    /// ascending, then column from the right. Returns nothing; the tiles are appended to <see cref="uiMjList"/>.
    /// </summary>
    public void BuildTiles(List<List<int>> grid)
    {
        mjList = grid;
        if (grid.Count < LayoutRows)
            Log.Error("CreatBoard layout has " + grid.Count + " rows, " + LayoutRows + " needed");
        for (int layer = 0; layer < LayerCount; layer++)
        {
            bool any = false;
            int end = Math.Min((layer + 1) * RowsPerLayer, grid.Count);
            for (int f = layer * RowsPerLayer; f < end; f++)
            {
                List<int> row = grid[f];
                for (int c = row.Count - 1; c >= 0; c--)
                {
                    if (row[c] != 1)
                        continue;
                    var tile = new MahjongTile(layer, f - RowsPerLayer * layer, c);
                    Events.TileCreated(tile);
                    uiMjList.Add(tile);
                    any = true;
                }
            }
            if (any)
                mTotalLayers++;
        }
        Events.TilesBuilt(uiMjList);
    }

    /// <summary>Builds, fits, deals and recomputes a new board from a layout grid.</summary>
    public void CreatBoard(List<List<int>> grid)
    {
        BuildTiles(grid);
        Events.FitBoard(false);
        DealMj(new List<MahjongTile>(uiMjList), null);
        CheckMask(uiMjList);
    }

    /// <summary>Forgets every tile (the component destroys their nodes).</summary>
    public void Clear()
    {
        mjPairList.Clear();
        uiMjList.Clear();
    }

    /// <summary>Makes ready for a new game on the same model.</summary>
    public void ResetForNewGame()
    {
        Clear();
        mTotalLayers = 0;
        redealTimes = InitialRedealTimes;
        mjList = new List<List<int>>();
    }

    // ---------------------------------------------------------------- free-tile rule

    /// <summary>
    /// Recomputes, for every tile of <paramref name="mjlist"/>, whether it is free, and which tiles block it.
    /// Only tiles in the list are seen.
    /// </summary>
    public void CheckMask(List<MahjongTile> mjlist)
    {
        Span<MahjongTile> tiles = CollectionsMarshal.AsSpan(mjlist);
        int n = tiles.Length;
        if (n == 0)
            return;

        int maxCoord = 0;
        for (int i = 0; i < n; i++)
        {
            int c = tiles[i].mCoordinate;
            if (c > maxCoord)
                maxCoord = c;
        }
        int stride = maxCoord + 1 + 2 * Pad;
        if (_layerBits.Length < stride)
        {
            _layerBits = new ushort[stride];
            _first = new int[LayerCount * stride];
        }
        ushort[] bits = _layerBits;
        int[] first = _first;
        Array.Clear(bits, 0, stride);

        for (int i = 0; i < n; i++)
        {
            MahjongTile t = tiles[i];
            int idx = t.mCoordinate + Pad;
            int bit = 1 << t.mLayer;
            if ((bits[idx] & bit) == 0)
            {
                bits[idx] = (ushort)(bits[idx] | bit);
                first[t.mLayer * stride + idx] = i;
            }
        }

        for (int i = 0; i < n; i++)
        {
            MahjongTile t = tiles[i];
            List<MahjongTile> partners = t.uiMjPartner;
            partners.Clear();
            int layer = t.mLayer;
            int bit = 1 << layer;
            int at = t.mCoordinate + Pad;
            int row = layer * stride;

            // Left: (0, -2), (-1, -2), (+1, -2); right: (0, +2), (-1, +2), (+1, +2).
            int hit = (bits[at - 2] & bit) != 0 ? at - 2 : (bits[at - 38] & bit) != 0 ? at - 38 : (bits[at + 34] & bit) != 0 ? at + 34 : -1;
            if (hit >= 0)
                partners.Add(tiles[first[row + hit]]);
            hit = (bits[at + 2] & bit) != 0 ? at + 2 : (bits[at - 34] & bit) != 0 ? at - 34 : (bits[at + 38] & bit) != 0 ? at + 38 : -1;
            if (hit >= 0)
                partners.Add(tiles[first[row + hit]]);
            bool blocked = partners.Count == 2;

            if (layer <= 7)
            {
                int above = 0x1FF & ~((bit << 1) - 1);
                int seen = (bits[at + 1] | bits[at - 35] | bits[at + 37] | bits[at - 1] | bits[at - 37]
                            | bits[at + 35] | bits[at] | bits[at - 36] | bits[at + 36]) & above;
                if (seen != 0)
                {
                    // The lowest covering layer decides; in it, the first offset in scan order names the cell,
                    // and the cover is the first listed tile on that cell anywhere above this tile.
                    int lowest = 1 << BitOperations.TrailingZeroCount(seen);
                    for (int k = 0; k < 9; k++)
                    {
                        int idx = at + CoverOffsets[k];
                        int cell = bits[idx];
                        if ((cell & lowest) == 0)
                            continue;
                        int best = int.MaxValue;
                        int layers = cell & above;
                        while (layers != 0)
                        {
                            int l = BitOperations.TrailingZeroCount(layers);
                            int fi = first[l * stride + idx];
                            if (fi < best)
                                best = fi;
                            layers &= layers - 1;
                        }
                        partners.Add(tiles[best]);
                        blocked = true;
                        break;
                    }
                }
            }

            partners.Add(t);
            t.mCanMatch = !blocked;
            t.View?.OnMaskChanged();
        }
    }

    // ---------------------------------------------------------------- deal

    /// <summary>
    /// Gives every tile of <paramref name="mjlist"/> a suit so that the board can be cleared: pairs are drawn
    /// from the tiles free on the board of tiles not yet dealt, and removed from <paramref name="mjlist"/>.
    /// Pair k gets suits[k], or k when no suits are given. Free states are stale afterwards.
    /// </summary>
    public void DealMj(List<MahjongTile> mjlist, List<int>? suits)
    {
        var all = new List<MahjongTile>(mjlist);
        List<int>? suitsCopy = suits is null ? null : new List<int>(suits);

        CheckMask(mjlist);
        bool dealtAgain = false;
        if (mjlist.Count > 1)
        {
            int passLimit = mjlist.Count / 2;
            int k = 0;
            int passes = 0;
            List<MahjongTile> free = _free, blocked = _blocked;
            while (true)
            {
                free.Clear();
                blocked.Clear();
                for (int i = 0; i < mjlist.Count; i++)
                {
                    MahjongTile t = mjlist[i];
                    (t.mCanMatch ? free : blocked).Add(t);
                }
                if (free.Count == 0)
                    break;

                if (free.Count == 1)
                {
                    if (blocked.Count > 0)
                    {
                        Log.Info("Dead Way!!!");
                        redealTimes--;
                        if (redealTimes <= 0)
                        {
                            Events.ReStartGame();
                            Log.Info("ReStartGame!");
                        }
                        else
                        {
                            DealMj(all, suitsCopy);
                            dealtAgain = true;
                            Log.Info("ReDealMahjong!");
                        }
                        break;
                    }
                    MahjongTile odd = free[0];
                    if (!odd.Discarded)
                    {
                        odd.Discarded = true;
                        uiMjList.Remove(odd);
                        Events.TileDiscarded(odd);
                    }
                }
                else
                {
                    int b = PairsForPass(free.Count);
                    int stamp = ++_dealStamp;
                    for (int p = 0; p < b && free.Count >= 2; p++)
                    {
                        TakeTwo(free, out MahjongTile first, out MahjongTile second);
                        int suit = suits is null ? k : suits[k];
                        first.SetMjSuit(suit, PictureCount);
                        second.SetMjSuit(suit, PictureCount);
                        first.DealStamp = stamp;
                        second.DealStamp = stamp;
                        k++;
                    }
                    RemoveStamped(mjlist, stamp);
                }

                if (blocked.Count > 0)
                    CheckMask(mjlist);
                passes++;
                if (passes >= passLimit)
                    break;
            }
        }

        // An attempt that handed over to a fresh one leaves the verdict to it.
        if (!dealtAgain)
            LastDealLeft = mjlist.Count;
        Log.Info((mjlist.Count != 0 ? "mjlist.Count != 0 ---> mjlist.Count = " : "mjlist.Count == 0 ---> mjlist.Count = ") + mjlist.Count);
        Events.ShowBoard(true);
    }

    /// <summary>How many pairs one dealing pass takes from <paramref name="freeCount"/> free tiles.</summary>
    public static int PairsForPass(int freeCount)
    {
        if (freeCount < 2)
            return 0;
        if (freeCount < 4)
            return 1;
        int p = freeCount / 2;
        return p % 2 == 0 ? p / 2 : (p + 1) / 2;
    }

    static void RemoveStamped(List<MahjongTile> list, int stamp)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            MahjongTile t = list[r];
            if (t.DealStamp != stamp)
                list[w++] = t;
        }
        list.RemoveRange(w, list.Count - w);
    }

    /// <summary>Draws one pair out of the free list: two distinct tiles, each uniform over those left.</summary>
    public List<MahjongTile> GetTowItems(List<MahjongTile> list)
    {
        var result = new List<MahjongTile>(2);
        if (list.Count < 2)
            return result;
        TakeTwo(list, out MahjongTile a, out MahjongTile b);
        result.Add(a);
        result.Add(b);
        return result;
    }

    static void TakeTwo(List<MahjongTile> list, out MahjongTile a, out MahjongTile b)
    {
        if (list.Count == 2)
        {
            a = list[0];
            b = list[1];
            list.Clear();
            return;
        }
        int i = GameRandom.Range(0, list.Count);
        a = list[i];
        list.RemoveAt(i);
        int j = GameRandom.Range(0, list.Count);
        b = list[j];
        list.RemoveAt(j);
    }

    /// <summary>The first tile and the first later tile of its suit, or the first tile alone.</summary>
    public List<MahjongTile> FindOnePair(List<MahjongTile> list)
    {
        var result = new List<MahjongTile>(2) { list[0] };
        int suit = list[0].mSuit;
        for (int i = 1; i < list.Count; i++)
        {
            if (list[i].mSuit == suit)
            {
                result.Add(list[i]);
                break;
            }
        }
        return result;
    }

    /// <summary>
    /// Re-deals the tiles left on the board onto the same places, keeping their pairs of suits.
    /// The board is hidden first and shown again afterwards.
    /// </summary>
    public void ReDealMj()
    {
        // The suits move to other places, so an outline would mark two tiles that no longer match (and keep
        // them from ever being hinted again).
        foreach (MahjongTile t in uiMjList)
        {
            if (t.isHinting)
                t.CloseHintMask();
        }
        var work = new List<MahjongTile>(uiMjList);
        var suits = new List<int>(uiMjList.Count / 2);
        int pairs = uiMjList.Count / 2;
        for (int i = 0; i < pairs && work.Count > 0; i++)
        {
            List<MahjongTile> pair = FindOnePair(work);
            suits.Add(pair[0].mSuit);
            foreach (MahjongTile t in pair)
                work.Remove(t);
        }
        var rest = new List<MahjongTile>(uiMjList);
        Log.Info("restmjlist.Count = " + rest.Count + "suitlist.Count = " + suits.Count);
        Events.HideBoard(() =>
        {
            DealMj(rest, suits);
            CheckMask(uiMjList);
            Events.ShowBoard(false);
        });
    }

    // ---------------------------------------------------------------- pairs and hints

    /// <summary>The first two different tiles of equal suit in list order, or null.</summary>
    public static List<MahjongTile>? GetPair(List<MahjongTile> list)
    {
        if (FindPairIndices(list, out int i, out int j))
            return new List<MahjongTile>(2) { list[i], list[j] };
        Log.Info("No Pair Exist!");
        return null;
    }

    static bool FindPairIndices(List<MahjongTile> list, out int first, out int second)
    {
        // For i ascending, the first j (from 0) that differs from i and shares its suit.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            int suit = list[i].mSuit;
            for (int j = 0; j < n; j++)
            {
                if (j != i && list[j].mSuit == suit)
                {
                    first = i;
                    second = j;
                    return true;
                }
            }
        }
        first = second = -1;
        return false;
    }

    /// <summary>True when the board has a free pair.</summary>
    public bool CheckPairMatch()
    {
        _checkBuffer.Clear();
        for (int i = 0; i < uiMjList.Count; i++)
        {
            if (uiMjList[i].mCanMatch)
                _checkBuffer.Add(uiMjList[i]);
        }
        bool found = FindPairIndices(_checkBuffer, out _, out _);
        if (!found)
            Log.Info("No Pair Exist!");
        return found;
    }

    public bool CheckDead() => !CheckPairMatch();

    /// <summary>Shows one free pair not yet hinted; invokes <paramref name="cb"/> only when it showed one.</summary>
    public void ShowPairTip(Action? cb)
    {
        var candidates = new List<MahjongTile>();
        int used = 0;
        foreach (MahjongTile t in uiMjList)
        {
            if (t.isHinting)
                used |= 1 << Math.Min(t.mHintIndex, 30);
            else if (t.mCanMatch)
                candidates.Add(t);
        }
        List<MahjongTile>? pair = GetPair(candidates);
        if (pair is null)
            return;
        // The lowest colour no pair on the board shows, so pairs shown together never share one.
        int index = 0;
        while ((used & (1 << index)) != 0 && index < 30)
            index++;
        pair[0].OpenHintMask(index);
        pair[1].OpenHintMask(index);
        cb?.Invoke();
    }

    // ---------------------------------------------------------------- picking

    /// <summary>True once the last pair was taken: no tile left, and at least one pair matched.</summary>
    public bool IsCleared => uiMjList.Count == 0 && mjPairList.Count > 0;

    /// <summary>The open selection, when the last pair entry holds a single tile.</summary>
    public MahjongTile? OpenSelection =>
        mjPairList.Count > 0 && mjPairList[^1].Count == 1 ? mjPairList[^1][0] : null;

    /// <summary>A tap on a free tile: select, deselect, or match with the open selection.</summary>
    public void MjOnclick(MahjongTile mj)
    {
        mj.OpenSelectMask();
        if (mjPairList.Count > 0 && mjPairList[^1].Count == 1)
        {
            List<MahjongTile> entry = mjPairList[^1];
            MahjongTile s = entry[0];
            if (ReferenceEquals(s, mj))
            {
                mj.CloseSelectMask();
                entry.Clear();
                mjPairList.RemoveAt(mjPairList.Count - 1);
                return;
            }
            if (s.mSuit == mj.mSuit)
            {
                entry.Add(mj);
                uiMjList.Remove(s);
                uiMjList.Remove(mj);
                Events.PairMatched(s, mj);
                CheckMask(uiMjList);
                Events.FitBoard(true);
                if (IsCleared)
                    Events.BoardCleared();
                else if (!CheckPairMatch())
                    Events.ShowNoMatch();
                return;
            }
            s.CloseSelectMask();
            entry.Clear();
            entry.Add(mj);
            return;
        }
        mjPairList.Add(new List<MahjongTile>(2) { mj });
    }

    // ---------------------------------------------------------------- fit

    /// <summary>The fit of the tiles still on the board; false for an empty board, which is left as it is.</summary>
    public bool TryComputeFit(out BoardFit fit) => BoardFit.TryCompute(uiMjList, out fit);
}
