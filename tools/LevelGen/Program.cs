namespace MahjongTamberlo.LevelGen;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: LevelGen (not built yet)");
        return 2;
    }
}
