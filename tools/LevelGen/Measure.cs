namespace MahjongTamberlo.LevelGen;

/// <summary>What simulated players saw on one board.</summary>
public sealed record Measures(int Tiles, int Layers, double FreeTiles, double FreePairs, double Scan, double StuckRate, double MedianSeconds)
{
    /// <summary>
    /// The difficulty score: four points per free tile a player must look over for each free pair
    /// (the scan), a quarter point per tile (length of the game) and forty points times the share of
    /// random players that reach a dead end once pictures repeat.
    /// </summary>
    public double Score => 4 * Scan + 0.25 * Tiles + 40 * StuckRate;
}

public static class Measure
{
    public const int Games = 32;

    public static Measures Of(Layout layout, int pack, int seed, int games = Games)
    {
        var sim = new Sim(layout);
        var pairOf = new int[sim.Count];
        double free = 0, pairs = 0, scan = 0;
        int stuck = 0;
        var seconds = new List<double>(games);
        for (int g = 0; g < games; g++)
        {
            var rng = new Random(Generator.Mix(seed, g));
            while (!sim.Deal(rng, pairOf)) { }
            Sim.Play random = sim.PlayOut(pairOf, TimeModel.PictureCount, rng, careful: false, pack);
            free += random.FreeTiles;
            pairs += random.FreePairs;
            scan += random.Scan;
            if (random.Stuck)
                stuck++;
            Sim.Play careful = sim.PlayOut(pairOf, TimeModel.PictureCount, rng, careful: true, pack);
            // A careful game that still meets a dead end is counted as if played at the same pace to the end.
            double s = careful.Seconds;
            if (careful.Stuck && careful.Turns > 0)
                s *= sim.Count / 2.0 / careful.Turns;
            seconds.Add(s);
        }
        seconds.Sort();
        double median = (seconds[(games - 1) / 2] + seconds[games / 2]) / 2;
        return new Measures(sim.Count, layout.LayersUsed, free / games, pairs / games, scan / games, (double)stuck / games, median);
    }
}
