namespace MahjongTamberlo.LevelGen;

/// <summary>One generated board with what the generator measured on it.</summary>
public sealed record Level(Layout Layout, Recipe Recipe, Target Target, double FirstDealRate);

/// <summary>
/// Makes the pack levels and the daily boards. Everything follows from one seed: each board draws from
/// its own generator seeded by (seed, set, number, attempt), so the boards can be made side by side and
/// still come out the same byte for byte.
/// </summary>
public sealed class Generator
{
    public const int DefaultSeed = 20261222;
    public const int PackLevels = 1200;
    public const int DailyBoards = 360;
    const int DealChecks = 160;
    const double MinFirstDealRate = 0.99;
    const int Choices = 5;

    readonly int _seed;

    public Generator(int seed = DefaultSeed) => _seed = seed;

    public static int Mix(params int[] parts)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (int p in parts)
            {
                h ^= (uint)p;
                h *= 16777619;
                h ^= h >> 15;
                h *= 0x2C1B3C6D;
                h ^= h >> 12;
            }
            return (int)(h & 0x7FFFFFFF);
        }
    }

    /// <summary>The shape family of pack level n: showpieces on gift levels, otherwise the plain outlines in a shuffled cycle.</summary>
    public Shape ShapeFor(int set, int n, int attempt = 0)
    {
        if (set == 0)
        {
            Shape[] pool = Ladder.IsGift(n % 100) ? Shapes.Showpieces : Shapes.Regular;
            int slot = Ladder.IsGift(n % 100) ? n / 5 : n - n / 5;
            int round = slot / pool.Length;
            var order = Enumerable.Range(0, pool.Length).OrderBy(i => Mix(_seed, 11, round, i)).ToArray();
            // The last level of the ladder is the grand turtle.
            if (n == PackLevels - 1 && attempt == 0)
                return Shapes.All.First(s => s.Name == "turtle");
            return pool[order[(slot + attempt * 7) % pool.Length]];
        }
        // Daily: every family once before any comes back, so a month sees thirty different shapes.
        Shape[] all = Shapes.All;
        int r = (n - 1) / all.Length;
        var o = Enumerable.Range(0, all.Length).OrderBy(i => Mix(_seed, 13, r, i)).ToArray();
        return all[o[(n - 1 + attempt * 7) % all.Length]];
    }

    public Level Make(int set, int n, int attempt, Shape? force = null)
    {
        Target target = set == 0 ? Ladder.ForLevel(n) : Ladder.ForDaily(n);
        var rng = new Random(Mix(_seed, set, n, attempt));
        // A shape that cannot carry the tiles, or that repeats a board already made, hands over to the next family.
        Shape shape = force ?? ShapeFor(set, n, attempt);

        var candidates = new List<(double score, Recipe recipe, List<Place> tiles)>();
        var lattices = new List<Lattice> { Lattice.Grid };
        if (target.Brick) lattices.Add(Lattice.Brick);
        if (target.Staggered) lattices.Add(Lattice.Staggered);
        var shiftSets = new List<(int, int)[]> { new[] { (0, 0) } };
        if (target.ShiftedStacks)
        {
            (int, int)[] moves = target.Pack >= 5 ? [(0, 0), (0, 1), (1, 0), (1, 1)] : [(0, 0), (0, 1)];
            for (int k = 0; k < 3; k++)
                shiftSets.Add(Enumerable.Range(0, 8).Select(_ => moves[rng.Next(moves.Length)]).ToArray());
        }
        for (int nx = 3; nx <= 15; nx++)
        {
            for (int ny = 2; ny <= 8; ny++)
            {
                if (!shape.Fits(nx, ny))
                    continue;
                if (nx * ny * 0.3 > target.Tiles * 1.6 || nx * ny * target.Layers < target.Tiles * 0.8)
                    continue;
                foreach (Lattice lat in lattices)
                {
                    if (lat == Lattice.Staggered && ny > 7)
                        continue;
                    // Picture outlines have strokes two tiles wide, which only stack when three sides are enough.
                    foreach (int interior in shape.PixelsWide > 0 ? [3, 2] : target.Interior)
                    {
                        foreach (var shifts in shiftSets)
                        {
                            var recipe = new Recipe(shape, nx, ny, lat, target.Layers, interior, shifts);
                            List<Place> tiles = Builder.Build(recipe);
                            if (tiles.Count < 2)
                                continue;
                            int c = tiles.Count;
                            if (c < target.Tiles * 0.92)
                                continue;
                            double score = c < target.Tiles ? (target.Tiles - c) * 4.0 : (c - target.Tiles) * 1.0;
                            int used = tiles.Max(t => t.Layer) + 1;
                            score += 10 * Math.Abs(used - target.Layers);
                            var layout = new Layout(tiles);
                            score += 60 * (1 - layout.AreaUse());
                            var (w, h, _) = layout.Fit();
                            score += 20 * Math.Abs(Math.Log(w / h / 0.72));
                            score += rng.NextDouble() * 6;
                            candidates.Add((score, recipe, tiles));
                        }
                    }
                }
            }
        }
        // Of the first few boards that deal well, take the one whose measured difficulty is nearest the ladder's.
        Level? best = null;
        double bestCost = double.MaxValue;
        int found = 0;
        foreach (var (geometry, recipe, tiles) in candidates.OrderBy(c => c.score).Take(40))
        {
            // A board near its target keeps its outline whole; only a bigger excess is trimmed off the top.
            int keep = tiles.Count <= target.Tiles * 1.08 ? Math.Min(144, tiles.Count & ~1) : target.Tiles;
            List<Place> trimmed = Builder.Trim(tiles, keep);
            if (trimmed.Count < 2 || trimmed.Count % 2 == 1)
                continue;
            var layout = new Layout(trimmed);
            double rate = new Sim(layout).FirstDealRate(DealChecks, Mix(_seed, set, n, attempt, 7));
            if (rate < MinFirstDealRate)
                continue;
            Measures m = Measure.Of(layout, target.Pack, Mix(_seed, set, n, attempt, 9), games: 12);
            double cost = geometry + (target.Pack >= 9 ? 8 : 3) * Math.Abs(m.Score - target.Score);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = new Level(layout, recipe, target, rate);
            }
            if (++found == (target.Pack >= 9 ? 2 * Choices : Choices))
                break;
        }
        if (best is not null)
            return best;
        if (attempt >= 12 || force is not null)
            throw new InvalidOperationException($"no board for set {set} number {n} ({shape.Name})");
        return Make(set, n, attempt + 1);
    }

    /// <summary>All pack levels (set 0, numbered from 0) and daily boards (set 1, numbered from 1), each shape used once.</summary>
    public (Level[] Pack, Level[] Daily) MakeAll()
    {
        var pack = new Level[PackLevels];
        var daily = new Level[DailyBoards];
        var opts = new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount };
        Parallel.For(0, PackLevels + DailyBoards, opts, i =>
        {
            if (i < PackLevels)
                pack[i] = Make(0, i, 0);
            else
                daily[i - PackLevels] = Make(1, i - PackLevels + 1, 0);
        });
        var seen = new HashSet<string>();
        for (int i = 0; i < PackLevels + DailyBoards; i++)
        {
            bool isPack = i < PackLevels;
            int set = isPack ? 0 : 1, n = isPack ? i : i - PackLevels + 1;
            Level level = isPack ? pack[i] : daily[n - 1];
            int attempt = 0;
            while (!seen.Add(level.Layout.ShapeKey()))
                level = Make(set, n, ++attempt);
            if (isPack) pack[i] = level;
            else daily[n - 1] = level;
        }
        return (pack, daily);
    }
}
