namespace MahjongTamberlo.Probes;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: Probes (not built yet)");
        return 2;
    }
}
