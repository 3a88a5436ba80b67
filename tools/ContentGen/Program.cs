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
                    string assets = args.Length > 1 ? args[1] : RepoPaths.Assets();
                    Generate(cmd, assets);
                    return 0;
                }
                case "sheets":
                    if (args.Length < 2) return Usage();
                    Sheets.Write(args.Length > 2 ? args[2] : RepoPaths.Assets(), args[1]);
                    return 0;
                case "verify":
                    return Verify.Run(RepoPaths.Assets());
                default:
                    return Usage();
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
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
            HouseAds.WriteServices(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(assets).TrimEnd('/'))!, "services"));
        }
        if (all) Docs.Write(assets);
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: ContentGen [all|tiles|ui|pictures|sound|ads] [ASSETS_DIR]\n       ContentGen sheets OUTDIR [ASSETS_DIR]\n       ContentGen verify");
        return 2;
    }
}

internal static class RepoPaths
{
    /// <summary>The assets folder of the repository: found by walking up to the folder holding the solution.</summary>
    public static string Assets()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            var d = new DirectoryInfo(start);
            while (d != null)
            {
                if (File.Exists(Path.Combine(d.FullName, "MahjongTamberlo.slnx"))) return Path.Combine(d.FullName, "assets");
                d = d.Parent;
            }
        }
        throw new InvalidOperationException("cannot find MahjongTamberlo.slnx above the working folder; pass ASSETS_DIR");
    }
}
