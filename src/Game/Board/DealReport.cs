namespace MahjongTamberlo;

/// <summary>
/// What a fresh deal of a layout came to, for checking levels without a screen. The deal draws from the
/// shared random generator, so seeding it first (GameRandom.Seed) makes the result repeatable.
/// </summary>
public sealed class DealReport
{
    /// <summary>The board after the deal, free states recomputed.</summary>
    public required BoardModel Model { get; init; }

    /// <summary>Every tile was dealt and the game did not have to start over.</summary>
    public bool Complete => Left == 0 && !Restarted;

    /// <summary>Tiles the deal could not give a pair (an odd layout leaves one).</summary>
    public int Left { get; init; }

    /// <summary>Stuck attempts that were dealt again from scratch.</summary>
    public int Redeals { get; init; }

    /// <summary>The re-deal budget ran out; a game would restart the level here.</summary>
    public bool Restarted { get; init; }

    /// <summary>The pairs in dealing order (pair k has suit k), for a replay of the solution.</summary>
    public required IReadOnlyList<(MahjongTile First, MahjongTile Second)> Pairs { get; init; }

    /// <summary>Builds and deals the layout as a new board would be dealt.</summary>
    public static DealReport Deal(List<List<int>> grid)
    {
        var events = new Counting();
        var model = new BoardModel { Events = events };
        model.BuildTiles(grid);
        var work = new List<MahjongTile>(model.uiMjList);
        model.DealMj(work, null);
        model.CheckMask(model.uiMjList);

        bool complete = model.LastDealLeft == 0 && events.Restarts == 0;
        int pairCount = complete ? model.uiMjList.Count / 2 : 0;
        var firsts = new MahjongTile?[pairCount];
        var pairs = new (MahjongTile, MahjongTile)[pairCount];
        int found = 0;
        foreach (MahjongTile t in model.uiMjList)
        {
            if (t.mSuit < 0 || t.mSuit >= pairCount)
                continue;
            if (firsts[t.mSuit] is null)
                firsts[t.mSuit] = t;
            else
            {
                pairs[t.mSuit] = (firsts[t.mSuit]!, t);
                found++;
            }
        }
        return new DealReport
        {
            Model = model,
            Left = model.LastDealLeft,
            Redeals = BoardModel.InitialRedealTimes - Math.Max(model.redealTimes, 0) - (events.Restarts > 0 ? 1 : 0),
            Restarted = events.Restarts > 0,
            Pairs = found == pairCount ? pairs : Array.Empty<(MahjongTile, MahjongTile)>(),
        };
    }

    sealed class Counting : BoardEvents
    {
        public int Restarts;
        public override void ReStartGame() => Restarts++;
    }
}
