namespace MahjongTamberlo.ContentGen;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: ContentGen (not built yet)");
        return 2;
    }
}
