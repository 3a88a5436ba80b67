namespace MahjongTamberlo.LevelGen;

/// <summary>What a level should be like: tile count, layers, which half-tile offsets and how steep the stacks.</summary>
public sealed record Target(int Tiles, int Layers, bool Brick, bool Staggered, bool ShiftedStacks, int[] Interior, bool Showpiece, int Pack, double Score);

/// <summary>
/// The difficulty ladder over the twelve packs. Each pack has a span of tile counts and layers; inside a
/// pack the level rises along the span with a short rest at the start of every ten, and every fifth level
/// (the one that completes a gift) is a showpiece shape a little above its neighbours.
/// </summary>
public static class Ladder
{
    public static readonly string[] PackNames =
        ["SIMPLE", "NORMAL", "REGULAR", "MEDIUM", "CHALLENGE", "DIFFICULT", "COMPLEX", "ADVANCED", "MARVELOUS", "EXPERT", "MASTER", "LENGEND"];

    static readonly int[] MinTiles = [20, 36, 48, 60, 72, 84, 96, 104, 112, 124, 136, 144];
    static readonly int[] MaxTiles = [48, 64, 76, 88, 100, 112, 120, 128, 136, 144, 144, 144];
    static readonly int[] MinLayers = [1, 2, 2, 3, 3, 3, 4, 4, 5, 5, 5, 5];
    static readonly int[] MaxLayers = [2, 2, 3, 3, 4, 4, 5, 5, 5, 6, 6, 6];
    // The difficulty score (see Measures.Score) each pack climbs through.
    static readonly double[] MinScore = [15, 21, 25, 29, 33, 37, 42, 46, 50, 54, 58, 61];
    static readonly double[] MaxScore = [24, 29, 32, 36, 42, 48, 52, 57, 61, 64, 67, 70];

    public static bool IsGift(int level) => (level + 1) % 5 == 0;

    /// <summary>Progress through a pack, 0 to about 1, with a rest at every tenth level.</summary>
    public static double Progress(int l)
    {
        double f = 0.8 * l / 99.0 + 0.2 * (l % 10) / 9.0;
        if (IsGift(l))
            f += 0.06;
        return Math.Clamp(f, 0, 1);
    }

    public static Target ForLevel(int level)
    {
        int p = level / 100, l = level % 100;
        double f = Progress(l);
        int tiles = Even(MinTiles[p] + (MaxTiles[p] - MinTiles[p]) * f);
        int layers = (int)Math.Round(MinLayers[p] + (MaxLayers[p] - MinLayers[p]) * f);
        // Pack 0 opens flat: one layer for its first levels.
        if (p == 0 && l < 30)
            layers = 1;
        int[] interior = p < 4 ? [4] : p < 8 ? [4, 3] : p < 11 ? [3, 4, 2] : [2, 3];
        double score = MinScore[p] + (MaxScore[p] - MinScore[p]) * f;
        return new Target(tiles, layers, p >= 2, p >= 4, p >= 3, interior, IsGift(l), p, score);
    }

    /// <summary>Daily boards: medium, moving through the week from lighter to heavier and back.</summary>
    public static Target ForDaily(int id)
    {
        int day = (id - 1) % 30;
        double f = 0.5 + 0.5 * Math.Sin(day / 30.0 * Math.PI * 2 * 4.3 + id / 30);
        int tiles = Even(80 + 40 * f);
        int layers = 3 + (int)Math.Round(2 * f);
        return new Target(tiles, layers, true, day % 3 != 0, true, [4, 3], day % 5 == 4, 5, 34 + 16 * f);
    }

    static int Even(double x)
    {
        int n = (int)Math.Round(x / 2) * 2;
        return Math.Clamp(n, 2, 144);
    }
}
