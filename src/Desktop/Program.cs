/*
 * Takes the executable from its arguments to its exit code. Main first serves the requests that
 * only print (help, scene list, analytics journal) and returns, so these work even where the
 * game's assets are missing. It then checks the scene name and the assets folder, sets how much
 * the console logs, and hands over to DesktopApp.Run, whose result becomes the exit code.
 */
using GameEngine;
using GameEngine.Sdl;

namespace MahjongTamberlo.Desktop;

internal static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    /// <summary>
    /// Covers more than bad arguments: missing assets and a window that cannot open return 2 as
    /// well.
    /// </summary>
    public const int ExitUsage = 2;

    private static int Main(string[] args)
    {
        // Comes before any data folder lookup, since the identity carries that folder's name and
        // its environment variable.
        Platform.Identify(ProductIdentity.Value);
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
        if (options.AnalyticsJournal is { } last)
            return PrintAnalyticsJournal(options.DataDir, last);
        // No scene given passes; case is ignored, so a known name in other capitals passes too.
        if (options.Scene is { } name && !Gallery.GalleryScenes.Names.Contains(name, StringComparer.OrdinalIgnoreCase))
        {
            Console.Error.WriteLine($"mahjong-tamberlo: unknown scene: {DesktopOptions.Quote(name)} (scenes: {string.Join(", ", Gallery.GalleryScenes.Names)})");
            return ExitUsage;
        }

        if (AssetsProblem(Resources.Root) is { } problem)
        {
            Console.Error.WriteLine("mahjong-tamberlo: " + problem);
            return ExitUsage;
        }

        // The terminal gets what a player should act on; game.log keeps every line.
        foreach (ILogSink sink in Log.Sinks)
        {
            if (sink is ConsoleLogSink console)
                console.MinimumSeverity = options.Verbose ? LogSeverity.Info : LogSeverity.Warning;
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

    /// <summary>Without its files the game could only show empty screens: one clear line instead, before any window.</summary>
    internal static string? AssetsProblem(string root)
    {
        if (!Directory.Exists(root))
            return "the game's files are missing: there is no assets folder at " + root;
        // Only existence is tested, so an empty Level folder passes.
        if (!Directory.Exists(Path.Combine(root, "Level")))
            return "the game's files are incomplete: " + root + " has no Level folder";
        return null;
    }

    private static int PrintAnalyticsJournal(string? dataDir, int last)
    {
        // A given folder wins over the platform's default; a relative one resolves against the
        // working directory.
        string file = Path.Combine(Path.GetFullPath(dataDir ?? Platform.DefaultDataPath()), Orv.EventJournal.FileName);
        var entries = new Orv.EventJournal(file).ReadLast(last);
        if (entries.Count == 0)
            Console.Error.WriteLine("no analytics events in " + file);
        foreach (var entry in entries)
            Console.Out.WriteLine(entry.ToDisplayLine());
        // An empty journal still counts as success; its notice goes to standard error, leaving
        // standard output without entries.
        return ExitOk;
    }
}
