/*
 * Deals boards and plays them out on plain index arrays. The constructor sorts the tiles and
 * records, for each, which others can block it; IsFree checks those lists against a presence array
 * owned by the caller. Deal takes free tiles away in pairs and numbers the pairs, FirstDealRate
 * repeats that over many seeds, and PlayOut plays a board from the pair numbers of a completed
 * Deal. A Sim keeps no game state between calls.
 */
namespace MahjongTamberlo.LevelGen;

/// <summary>
/// A fast stand-alone copy of the board's free-tile rule and deal, for the thousands of trial deals the
/// generator needs. Tiles are kept in the board's creation order (layer, row, column from the right) and
/// pairs are drawn with System.Random exactly as the board draws them, so a seed gives the board's deal.
/// The validator checks the packaged files with the board model itself.
/// </summary>
public sealed class Sim
{
    public Place[] Tiles { get; }
    /// <summary>
    /// All are indexed by position in Tiles. The first three list the tiles that can block tile i;
    /// _dependents is the reverse, the tiles that i can block.
    /// </summary>
    readonly int[][] _left, _right, _cover, _dependents;
    readonly int _n;

    public Sim(Layout layout)
    {
        // This order decides which tile a random number picks in Deal, so changing it changes the
        // deal of every seed.
        Tiles = layout.Tiles.OrderBy(t => t.Layer).ThenBy(t => t.Row).ThenByDescending(t => t.Col).ToArray();
        _n = Tiles.Length;
        var at = new Dictionary<Place, int>();
        for (int i = 0; i < _n; i++)
            at[Tiles[i]] = i;
        _left = new int[_n][];
        _right = new int[_n][];
        _cover = new int[_n][];
        for (int i = 0; i < _n; i++)
        {
            Place t = Tiles[i];
            // A tile is two columns wide and two rows high, so a side neighbour is two columns
            // away and may sit one row higher or lower.
            _left[i] = Find(at, t.Layer, t.Layer, t.Row, t.Col, [(0, -2), (-1, -2), (1, -2)]);
            _right[i] = Find(at, t.Layer, t.Layer, t.Row, t.Col, [(0, 2), (-1, 2), (1, 2)]);
            // Any higher layer can cover, not just the next one: a tile at layer 0, row 4, column
            // 4 is covered by one at layer 2, row 5, column 3. For the top layer the range is
            // empty and so is the list.
            _cover[i] = Find(at, t.Layer + 1, Layout.Layers - 1, t.Row, t.Col,
                [(0, 1), (-1, 1), (1, 1), (0, -1), (-1, -1), (1, -1), (0, 0), (-1, 0), (1, 0)]);
        }
        var deps = new List<int>[_n];
        for (int i = 0; i < _n; i++)
            deps[i] = new List<int>();
        for (int i = 0; i < _n; i++)
            foreach (int j in _left[i].Concat(_right[i]).Concat(_cover[i]))
                if (!deps[j].Contains(i))
                    deps[j].Add(i);
        _dependents = deps.Select(d => d.ToArray()).ToArray();
    }

    static int[] Find(Dictionary<Place, int> at, int fromLayer, int toLayer, int row, int col, (int dr, int dc)[] offsets)
    {
        var found = new List<int>();
        for (int l = fromLayer; l <= toLayer; l++)
        {
            foreach (var (dr, dc) in offsets)
            {
                if (at.TryGetValue(new Place(l, row + dr, col + dc), out int j))
                    found.Add(j);
            }
        }
        return found.ToArray();
    }

    public int Count => _n;

    /// <summary>
    /// Free means nothing above and at least one open side. It does not check that tile i itself is
    /// present, so callers must.
    /// </summary>
    public bool IsFree(int i, bool[] present)
    {
        foreach (int j in _cover[i])
            if (present[j])
                return false;
        bool l = false, r = false;
        foreach (int j in _left[i])
            if (present[j]) { l = true; break; }
        if (!l)
            return true;
        foreach (int j in _right[i])
            if (present[j]) { r = true; break; }
        return !r;
    }

    /// <summary>
    /// One dealing attempt as the board makes it: fills <paramref name="pairOf"/> with the pair number of each
    /// tile and returns true, or returns false when the attempt is stuck.
    /// </summary>
    public bool Deal(Random rng, int[] pairOf)
    {
        // When the attempt fails, pairOf is left partly written and must not be used.
        var present = new bool[_n];
        var list = new List<int>(_n);
        for (int i = 0; i < _n; i++)
        {
            present[i] = true;
            list.Add(i);
        }
        var free = new List<int>(_n);
        var isFree = new bool[_n];
        Recompute(list, present, isFree);
        // Each pass that gets this far removes at least one pair, so _n / 2 passes are enough for
        // a full deal.
        int passLimit = _n / 2, passes = 0, k = 0;
        while (_n > 1)
        {
            free.Clear();
            int blocked = 0;
            foreach (int i in list)
            {
                if (isFree[i]) free.Add(i);
                else blocked++;
            }
            if (free.Count == 0)
                break;
            // One free tile cannot form a pair. With others blocked the attempt is stuck; with
            // none blocked a single tile remains, and the final count check returns false.
            if (free.Count == 1)
            {
                if (blocked > 0)
                    return false;
                break;
            }
            int b = PairsForPass(free.Count);
            for (int p = 0; p < b && free.Count >= 2; p++)
            {
                int a, c;
                // The last two are taken without a random draw. Drawing here would shift the
                // sequence and change the rest of the deal.
                if (free.Count == 2)
                {
                    a = free[0];
                    c = free[1];
                    free.Clear();
                }
                else
                {
                    int x = rng.Next(0, free.Count);
                    a = free[x];
                    free.RemoveAt(x);
                    int y = rng.Next(0, free.Count);
                    c = free[y];
                    free.RemoveAt(y);
                }
                // Pairs are numbered in the order they are removed, so taking them in that order
                // clears the finished board.
                pairOf[a] = k;
                pairOf[c] = k;
                present[a] = false;
                present[c] = false;
                k++;
            }
            list.RemoveAll(i => !present[i]);
            // If nothing was blocked, the remaining tiles are already free, and removing tiles
            // cannot block them.
            if (blocked > 0)
                Recompute(list, present, isFree);
            passes++;
            if (passes >= passLimit)
                break;
        }
        return list.Count == 0;
    }

    void Recompute(List<int> list, bool[] present, bool[] isFree)
    {
        foreach (int i in list)
            isFree[i] = IsFree(i, present);
    }

    /// <summary>
    /// Takes about half the possible pairs, rounded up, then frees are worked out again: 10 free
    /// tiles make 5 pairs and give 3, 8 give 2, and 2 or 3 give 1.
    /// </summary>
    static int PairsForPass(int freeCount)
    {
        if (freeCount < 4)
            return 1;
        int p = freeCount / 2;
        return p % 2 == 0 ? p / 2 : (p + 1) / 2;
    }

    /// <summary>Share of seeds whose first dealing attempt completes.</summary>
    public double FirstDealRate(int seeds, int seedBase)
    {
        // Scratch space shared by all attempts; only success is counted. The seeds run from
        // seedBase upwards, and seeds must be above zero for the division.
        var pairOf = new int[_n];
        int ok = 0;
        for (int s = 0; s < seeds; s++)
        {
            if (Deal(new Random(seedBase + s), pairOf))
                ok++;
        }
        return (double)ok / seeds;
    }

    /// <summary>What one simulated game saw.</summary>
    public readonly record struct Play(bool Stuck, int Turns, double FreeTiles, double FreePairs, double Scan, double Seconds);

    /// <summary>
    /// Plays a dealt board to the end or to a dead end. The random player takes any free pair; the careful
    /// player takes the pair that frees most tiles. Seconds follow the time model of a careful player.
    /// </summary>
    public Play PlayOut(int[] pairOf, int pictureCount, Random rng, bool careful, int pack)
    {
        // Play matches tiles by suit, not by pair number, so when pairs share a suit a player can
        // match across them and reach a dead end.
        var suit = new int[_n];
        for (int i = 0; i < _n; i++)
            suit[i] = TimeModel.WrapSuit(pairOf[i], pictureCount);
        var present = new bool[_n];
        Array.Fill(present, true);
        int left = _n, turns = 0;
        double sumFree = 0, sumPairs = 0, sumScan = 0, seconds = 0;
        var freeTiles = new List<int>(_n);
        var pairs = new List<(int, int)>();
        while (left > 0)
        {
            freeTiles.Clear();
            for (int i = 0; i < _n; i++)
                if (present[i] && IsFree(i, present))
                    freeTiles.Add(i);
            // Lists every combination of two matching free tiles: three alike give three pairs,
            // four give six.
            pairs.Clear();
            for (int x = 0; x < freeTiles.Count; x++)
                for (int y = x + 1; y < freeTiles.Count; y++)
                    if (suit[freeTiles[x]] == suit[freeTiles[y]])
                        pairs.Add((freeTiles[x], freeTiles[y]));
            // A dead end reports averages over the turns played so far; Math.Max covers a board
            // stuck before its first turn.
            if (pairs.Count == 0)
                return new Play(true, turns, sumFree / Math.Max(1, turns), sumPairs / Math.Max(1, turns), sumScan / Math.Max(1, turns), seconds);
            turns++;
            sumFree += freeTiles.Count;
            sumPairs += pairs.Count;
            double scan = (double)freeTiles.Count / pairs.Count;
            sumScan += scan;
            seconds += TimeModel.TurnSeconds(freeTiles.Count, pairs.Count, pack, rng);
            (int a, int b) pick;
            if (careful && pairs.Count > 1)
            {
                int best = -1;
                pick = pairs[0];
                foreach (var pr in pairs)
                {
                    // Takes the pair away for a trial, counts the dependents that are then free,
                    // and puts it back before trying the next.
                    present[pr.Item1] = present[pr.Item2] = false;
                    int opened = 0;
                    foreach (int i in _dependents[pr.Item1].Concat(_dependents[pr.Item2]))
                        if (present[i] && IsFree(i, present))
                            opened++;
                    present[pr.Item1] = present[pr.Item2] = true;
                    // The random part stays below 64, so it only breaks ties: 3 opened tiles score
                    // 192 to 255, and 4 score at least 256.
                    opened = opened * 64 + rng.Next(64);
                    if (opened > best)
                    {
                        best = opened;
                        pick = pr;
                    }
                }
            }
            else
            {
                pick = pairs[rng.Next(pairs.Count)];
            }
            present[pick.a] = present[pick.b] = false;
            left -= 2;
        }
        return new Play(false, turns, sumFree / Math.Max(1, turns), sumPairs / Math.Max(1, turns), sumScan / Math.Max(1, turns), seconds);
    }
}
