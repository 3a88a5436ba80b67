using MahjongTamberlo.Engine;
using MahjongTamberlo.Engine.Sdl;

namespace MahjongTamberlo.Desktop;

internal static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    private static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out string error);
        if (options is null)
        {
            Console.Error.WriteLine("mahjong-tamberlo: " + error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(DesktopOptions.Usage);
            return ExitOk;
        }
        if (options.ListScenes)
        {
            foreach (var scene in Gallery.GalleryScenes.Names) Console.Out.WriteLine(scene);
            return ExitOk;
        }
        if (options.Scene is { } name && !Gallery.GalleryScenes.Names.Contains(name, StringComparer.OrdinalIgnoreCase))
        {
            Console.Error.WriteLine($"mahjong-tamberlo: unknown scene: {DesktopOptions.Quote(name)} (scenes: {string.Join(", ", Gallery.GalleryScenes.Names)})");
            return ExitUsage;
        }

        try
        {
            return DesktopApp.Run(options);
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine("cannot open a window: " + e.Message);
            return ExitUsage;
        }
    }
}
