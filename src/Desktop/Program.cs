namespace MahjongTamberlo.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: mahjong-tamberlo (not built yet)");
        return 2;
    }
}
