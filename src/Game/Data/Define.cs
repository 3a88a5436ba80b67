namespace MahjongTamberlo;

/// <summary>The game's shared enumerations; stored and compared as integers.</summary>
public static class Define
{
    /// <summary>Which game is played; the member name is also the name of its level set.</summary>
    public enum GameMode
    {
        normal = 0,
        daily = 1,
    }

    public enum LevelState
    {
        isLock = 0,
        unLock = 1,
        isFinish = 2,
    }

    public enum DeviceType
    {
        phone = 0,
        tablet = 1,
    }
}

/// <summary>Stored counters and the wallet stop at the ends of their range instead of wrapping.</summary>
public static class Counters
{
    /// <summary><paramref name="value"/> + <paramref name="amount"/>, held within 0 and <see cref="int.MaxValue"/>.</summary>
    public static int Add(int value, int amount) => (int)Math.Clamp((long)value + amount, 0, int.MaxValue);
}
