/*
 * Runs the content generator from the command line. Main reads the command, finds the assets
 * folder through RepoPaths when none is given, and hands over to Generate, the sheet writers or
 * Verify. The exit code is 0 for success, 1 for a reported failure and 2 for wrong usage, while
 * verify returns its own result.
 */
namespace MahjongTamberlo.ContentGen;

internal static class Program
{
    private static int Main(string[] args)
    {
        string cmd = args.Length > 0 ? args[0] : "all";
        try
        {
            switch (cmd)
            {
                case "all":
                case "tiles":
                case "ui":
                case "pictures":
                case "sound":
                case "ads":
                    {
                        // The checkout is searched only when no folder is given, so an explicit
                        // one also works outside it.
                        string assets = args.Length > 1 ? args[1] : RepoPaths.Assets();
                        Generate(cmd, assets);
                        return 0;
                    }
                case "sheets":
                    if (args.Length < 2) return Usage();
                    // The command line puts the output folder first and the optional assets
                    // second, the reverse of the order Write takes.
                    Sheets.Write(args.Length > 2 ? args[2] : RepoPaths.Assets(), args[1]);
                    return 0;
                case "soundsheet":
                    if (args.Length < 2) return Usage();
                    SoundSheet.Write(args.Length > 2 ? args[2] : RepoPaths.Assets(), args[1]);
                    return 0;
                case "verify":
                    return Verify.Run(RepoPaths.Assets());
                default:
                    return Usage();
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            // Missing fonts and missing glyphs arrive here as a one-line message. Exception types
            // outside the filter end the program with a stack trace.
            Console.Error.WriteLine("ContentGen: " + e.Message);
            return 1;
        }
    }

    public static void Generate(string what, string assets)
    {
        bool all = what == "all";
        if (all || what == "tiles")
        {
            Tiles.WriteCommon(assets);
            Tiles.WriteThemes(assets);
            ThemeIcons.Write(assets);
        }
        if (all || what == "ui") UiKit.Write(assets);
        if (all || what == "pictures") Scenes.Write(assets);
        if (all || what == "sound") Audio.Sounds.Write(assets);
        if (all || what == "ads")
        {
            HouseAds.Write(assets);
            // Places services beside the assets folder: "/repo/assets/" gives "/repo/services".
            // Without trimming the slash, GetDirectoryName would return the assets folder itself.
            HouseAds.WriteServices(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(assets).TrimEnd('/'))!, "services"));
        }
        if (all) Docs.Write(assets);
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: ContentGen [all|tiles|ui|pictures|sound|ads] [ASSETS_DIR]\n       ContentGen sheets OUTDIR [ASSETS_DIR]\n       ContentGen soundsheet FILE.png [ASSETS_DIR]\n       ContentGen verify");
        return 2;
    }
}

/// <summary>The one finder of the source checkout, for the tools and their tests.</summary>
internal static class RepoPaths
{
    public const string SolutionFile = "MahjongTamberlo.slnx";

    /// <summary>The checkout's root: the first folder holding the solution, above the working folder or the program.</summary>
    public static string Root()
    {
        // The working folder comes first, so its checkout wins over the one holding the program.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            // Parent is null above the file system's root, which ends the climb.
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, SolutionFile))) return d.FullName;
            }
        }
        throw new InvalidOperationException("cannot find " + SolutionFile + " above the working folder; pass ASSETS_DIR");
    }

    /// <summary>The checkout's assets folder.</summary>
    public static string Assets() => Path.Combine(Root(), "assets");
}
