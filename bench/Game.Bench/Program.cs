namespace MahjongTamberlo.Game.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: Game.Bench (not built yet)");
        return 2;
    }
}
