namespace MahjongTamberlo.Engine.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: Engine.Bench (not built yet)");
        return 2;
    }
}
