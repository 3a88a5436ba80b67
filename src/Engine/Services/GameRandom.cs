namespace GameEngine;

/// <summary>The one shared random generator of the game; seedable so a deal can be replayed.</summary>
public static class GameRandom
{
    private static readonly object Gate = new();
    private static Random _random = new();

    public static void Seed(int seed)
    {
        lock (Gate)
            _random = new Random(seed);
    }

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
            return min;
        lock (Gate)
            return _random.Next(min, maxExclusive);
    }

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max)
    {
        lock (Gate)
            return min + ((max - min) * (float)_random.NextDouble());
    }

    /// <summary>A float in [0, 1).</summary>
    public static float Value
    {
        get
        {
            lock (Gate)
                return (float)_random.NextDouble();
        }
    }

    public static int Next()
    {
        lock (Gate)
            return _random.Next();
    }

    public static void Shuffle<T>(IList<T> list)
    {
        lock (Gate)
        {
            for (var i = list.Count - 1; i > 0; i--)
            {
                var j = _random.Next(i + 1);
                (list[i], list[j]) = (list[j], list[i]);
            }
        }
    }
}
