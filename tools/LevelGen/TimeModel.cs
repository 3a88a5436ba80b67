namespace MahjongTamberlo.LevelGen;

/// <summary>
/// Target times. A careful player spends on every pair a fixed time to take it (two taps and a glance at
/// the result) and a scanning time that grows with the free tiles on show, shrinks with the number of
/// free pairs among them (more pairs are found sooner) and grows with the pack (later boards repeat
/// pictures and ask for more thought). Each turn varies by a random factor. The three-star time is the
/// median of many simulated careful games, so a careful player earns it about every other level; the
/// two-star time gives 60 % more.
/// </summary>
public static class TimeModel
{
    public const double TakeSeconds = 1.3;
    public const double ScanSecondsPerTile = 0.2;
    public const double PackGrowth = 0.04;
    public const double TwoStarFactor = 1.6;
    public const int MinSeconds = 20;

    /// <summary>Pictures of the first tile theme; the deal wraps pair numbers beyond it.</summary>
    public const int PictureCount = 42;

    public static int WrapSuit(int suit, int pictureCount)
    {
        int last = pictureCount - 1;
        return suit <= last ? suit : suit % last;
    }

    public static double TurnSeconds(int freeTiles, int freePairs, int pack, Random rng)
    {
        double scan = ScanSecondsPerTile * freeTiles * (1 + PackGrowth * pack) / Math.Sqrt(freePairs);
        double factor = 0.75 + 0.5 * rng.NextDouble();
        return (TakeSeconds + scan) * factor;
    }

    /// <summary>The three-star and two-star times from the median careful game in seconds.</summary>
    public static (int Three, int Two) Targets(double medianSeconds)
    {
        int three = Math.Max(MinSeconds, RoundTo5(medianSeconds));
        int two = Math.Max(three + 15, RoundTo5(three * TwoStarFactor));
        return (three, two);
    }

    static int RoundTo5(double s) => (int)Math.Round(s / 5.0, MidpointRounding.AwayFromZero) * 5;
}
