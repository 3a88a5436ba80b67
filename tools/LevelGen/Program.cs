/*
 * Drives level generation from the command line: Main picks a command from the first argument,
 * reads its options through Option and hands the work to Generator, Validator, Measure, Render and
 * Output. Output.Generate writes the layouts, the time table and the thumbnails; preview, sheets,
 * measures and report read such files back through Validator.Lines, so the files must exist before
 * those commands run. The plan and families commands make boards afresh instead. Loops that
 * measure in parallel derive each level's seed from its index and write to that index, so thread
 * order affects neither seeds nor output order.
 */
using System.Globalization;
using System.Text;
using GameEngine;

namespace MahjongTamberlo.LevelGen;

internal static class Program
{
    const string Usage = """
        usage: LevelGen generate [--seed N] [--assets DIR]   make the level files, the time table and the thumbnails
               LevelGen validate [--deals N] [--assets DIR]  check the packaged files (default 200 deals a layout)
               LevelGen preview N FILE [--daily]             draw pack level N (from 0), or daily board N (from 1)
               LevelGen sheets OUTDIR                        one contact sheet per pack and per daily month
               LevelGen report                               the difficulty and time table per pack, as markdown
               LevelGen measures                             per pack level: what the simulated players saw
               LevelGen plan                                 per pack level: the recipe the generator chose
               LevelGen families N FILE                      every shape family made for the target of level N
        """;

    /// <summary>
    /// Returns 0 when a command has run, 1 when validate reports problems, and 2 when the command
    /// is missing, unknown or short of arguments. A number that int.Parse cannot read throws out of
    /// Main and does not lead to the usage text.
    /// </summary>
    private static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        Log.Enabled = false;
        string assets = Option(args, "--assets") ?? Resources.DefaultRoot();
        // The when guards check the argument count before args[1] or args[2] is read. A command
        // that fails its guard matches no case and drops through to the usage text after the
        // switch.
        switch (args[0])
        {
            case "generate":
                Output.Generate(new Generator(int.Parse(Option(args, "--seed") ?? Generator.DefaultSeed.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture)), assets, Console.Out);
                return 0;
            case "validate":
                {
                    var v = new Validator(assets);
                    int deals = int.Parse(Option(args, "--deals") ?? "200", CultureInfo.InvariantCulture);
                    bool ok = v.Run(deals);
                    foreach (string e in v.Errors)
                        Console.WriteLine(e);
                    // Math.Max keeps the rate at 0.00 when no deal was made, where dividing by
                    // zero would print NaN.
                    Console.WriteLine($"{v.Layouts} layouts, {v.Deals} deals, first attempt complete in {100.0 * v.FirstAttemptDeals / Math.Max(1, v.Deals):F2} %: {(ok ? "all good" : v.Errors.Count + " problems")}");
                    return ok ? 0 : 1;
                }
            case "preview" when args.Length >= 3:
                {
                    int n = int.Parse(args[1], CultureInfo.InvariantCulture);
                    bool daily = args.Contains("--daily");
                    var v = new Validator(assets);
                    List<string> lines = v.Lines(daily ? Validator.DailyPath : Validator.NormalPath);
                    Render.Preview(Layout.Parse(lines[daily ? n - 1 : n]), assets, args[2]);
                    return 0;
                }
            case "sheets" when args.Length >= 2:
                Output.Sheets(assets, args[1]);
                return 0;
            // Runs the whole generator again, because the recipe and target are read from its
            // Level objects and the packaged lines are parsed only into layouts. It reads neither
            // --seed nor the files under the assets folder.
            case "plan":
                {
                    // The generator's own view: family, recipe, target and result per pack level.
                    var (pack, _) = new Generator().MakeAll();
                    for (int i = 0; i < pack.Length; i++)
                    {
                        Level l = pack[i];
                        Console.WriteLine($"{i}\t{l.Recipe.Shape.Name}\t{l.Recipe.Nx}x{l.Recipe.Ny}\t{l.Recipe.Lattice}\tk{l.Recipe.Interior}\ttarget {l.Target.Tiles}/{l.Target.Layers}\tgot {l.Layout.Count}/{l.Layout.LayersUsed}\tfill {l.Layout.AreaUse():F2}\tdeal {l.FirstDealRate:F3}");
                    }
                    return 0;
                }
            case "measures":
                {
                    // One line per pack level: what the simulated players saw and the score.
                    var lines = new Validator(assets).Lines(Validator.NormalPath);
                    var m = new Measures[lines.Count];
                    // i / 100 is the pack number, so level 257 is measured as pack 2. The Mix
                    // arguments (stream 5, index i) are the ones Output.Generate and Report use,
                    // so all three measure a level with the same seed; change them together.
                    Parallel.For(0, lines.Count, i => m[i] = Measure.Of(Layout.Parse(lines[i]), i / 100, Generator.Mix(Generator.DefaultSeed, 5, i)));
                    for (int i = 0; i < m.Length; i++)
                        Console.WriteLine($"{i}\t{m[i].Tiles}\t{m[i].Layers}\t{m[i].FreeTiles:F1}\t{m[i].FreePairs:F2}\t{m[i].Scan:F2}\t{m[i].StuckRate:F2}\t{m[i].Score:F1}\t{m[i].MedianSeconds:F0}");
                    return 0;
                }
            case "families" when args.Length >= 3:
                {
                    // Every shape family made for the target of one level, named, to judge the outlines.
                    int n = int.Parse(args[1], CultureInfo.InvariantCulture);
                    var gen = new Generator();
                    var boards = new List<(string, Layout)>();
                    foreach (Shape shape in Shapes.All)
                    {
                        try
                        {
                            // Only the outline changes between iterations: the level number n and
                            // the other arguments stay the same, so the boards can be compared as
                            // answers to one target.
                            boards.Add((shape.Name, gen.Make(0, n, 0, shape).Layout));
                        }
                        catch (InvalidOperationException)
                        {
                            // Stands in for a family that made no board, so the sheet still shows
                            // its name. It needs two tiles that can be dealt: Render.Board repeats
                            // Sim.Deal until it succeeds, and a single tile would never succeed.
                            // These two lie side by side, each with an open outer side, so the
                            // first attempt completes.
                            boards.Add((shape.Name + " (none)", new Layout([new Place(0, 0, 2), new Place(0, 0, 4)])));
                        }
                    }
                    Render.Sheet(boards, assets, args[2], 10);
                    return 0;
                }
            case "report":
                Console.Write(Output.Report(assets));
                return 0;
        }
        Console.Error.WriteLine(Usage);
        return 2;
    }

    /// <summary>
    /// Finds the first occurrence of name and returns the argument after it: "generate --seed 7"
    /// gives "7" for --seed. The result is null when the name is absent or is the last argument,
    /// which lets callers supply a default with ??.
    /// </summary>
    static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}

/// <summary>Writes the packaged files and the review material.</summary>
public static class Output
{
    /// <summary>
    /// Makes everything in memory first, so a failure in MakeAll leaves the files on disk
    /// untouched. The layouts are written next, then the times measured from those same layouts,
    /// then the thumbnails.
    /// </summary>
    public static void Generate(Generator gen, string assets, TextWriter log)
    {
        var (pack, daily) = gen.MakeAll();
        log.WriteLine($"{pack.Length} pack levels and {daily.Length} daily boards made");
        WriteLines(Path.Combine(assets, "Level", "normal", "level.txt"), pack.Select(l => l.Layout.ToLine()), true);
        WriteLines(Path.Combine(assets, "Level", "daily", "1.DailyChallenge.txt"), daily.Select(l => l.Layout.ToLine()), true);

        var measures = new Measures[pack.Length];
        Parallel.For(0, pack.Length, i => measures[i] = Measure.Of(pack[i].Layout, i / 100, Generator.Mix(Generator.DefaultSeed, 5, i)));
        WriteLines(Path.Combine(assets, "Level", "time", "NormalLevelTime.txt"), measures.Select(m =>
        {
            var (three, two) = TimeModel.Targets(m.MedianSeconds);
            // The three-star time comes first. Report relies on this order when it reads
            // times[i][0] as three-star and times[i][1] as two-star.
            return three + "," + two;
        }), false);

        // Folders 4 to 7 match Render.ThumbPath at 300 levels each: level 0 is Map_4/1.png, level
        // 300 is Map_5/1.png and level 1199 is Map_7/300.png. They must exist before the parallel
        // loop, as File.WriteAllBytes creates no folder. Old pictures are deleted so that none
        // outlives its level; a pack of more than 1200 levels needs a wider range here.
        for (int f = 4; f <= 7; f++)
        {
            string dir = Path.Combine(assets, "MahjongMap", "Map_" + f);
            Directory.CreateDirectory(dir);
            foreach (string old in Directory.GetFiles(dir, "*.png"))
                File.Delete(old);
        }
        Parallel.For(0, pack.Length, i =>
            File.WriteAllBytes(Path.Combine(assets, Render.ThumbPath(i)), Render.Thumbnail(pack[i].Layout)));
        log.WriteLine("level files, time table and thumbnails written under " + assets);
    }

    /// <summary>
    /// Joins with a plain line feed and writes UTF-8 without a byte order mark, so the bytes do not
    /// vary with the platform. With finalBreak false nothing follows the last line, as in the time
    /// table.
    /// </summary>
    static void WriteLines(string file, IEnumerable<string> lines, bool finalBreak)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        string text = string.Join("\n", lines) + (finalBreak ? "\n" : "");
        File.WriteAllText(file, text, new UTF8Encoding(false));
    }

    public static void Sheets(string assets, string outDir)
    {
        var v = new Validator(assets);
        List<string> normal = v.Lines(Validator.NormalPath), daily = v.Lines(Validator.DailyPath);
        for (int p = 0; p < 12; p++)
        {
            // The Where drops indexes past the end of the file, so a short file gives a shorter
            // sheet and no exception. Labels count from 1 while the preview command counts pack
            // levels from 0: the board labelled 101 is preview 100.
            var boards = Enumerable.Range(p * 100, 100).Where(i => i < normal.Count)
                .Select(i => ((i + 1).ToString(CultureInfo.InvariantCulture) + (Ladder.IsGift(i % 100) ? " *" : ""), Layout.Parse(normal[i]))).ToList();
            Render.Sheet(boards, assets, Path.Combine(outDir, $"pack{p:00}-{Ladder.PackNames[p]}.png"));
        }
        // The gift levels side by side, to judge the showpieces.
        var gifts = Enumerable.Range(0, normal.Count).Where(i => Ladder.IsGift(i % 100)).ToList();
        for (int h = 0; h < 2; h++)
        {
            // Two sheets of 120 boards, each ten rows of twelve when full. Gift levels after the
            // 240th would not be drawn.
            var boards = gifts.Skip(h * 120).Take(120).Select(i => ((i + 1).ToString(CultureInfo.InvariantCulture), Layout.Parse(normal[i]))).ToList();
            Render.Sheet(boards, assets, Path.Combine(outDir, $"gifts-{h + 1}.png"), 12);
        }
        for (int m = 0; m < 12; m++)
        {
            // A month here is a fixed run of 30 boards, so month 2 starts at "day 31" and the
            // twelve sheets cover 360 boards.
            var boards = Enumerable.Range(m * 30, 30).Where(i => i < daily.Count)
                .Select(i => ("day " + (i + 1), Layout.Parse(daily[i]))).ToList();
            Render.Sheet(boards, assets, Path.Combine(outDir, $"daily-month{m + 1:00}.png"));
        }
    }

    /// <summary>Per pack: tiles, layers, the measures, the score curve and the target times.</summary>
    public static string Report(string assets)
    {
        var v = new Validator(assets);
        List<string> normal = v.Lines(Validator.NormalPath), daily = v.Lines(Validator.DailyPath);
        var times = v.Lines(Validator.TimePath).Select(LevelLayout.ParseTimes).ToList();
        var m = new Measures[normal.Count];
        // Uses the seeds Generate used for the time table, so the table's scores describe the same
        // simulated games. The calibration further down needs other seeds for that reason.
        Parallel.For(0, normal.Count, i => m[i] = Measure.Of(Layout.Parse(normal[i]), i / 100, Generator.Mix(Generator.DefaultSeed, 5, i)));
        var sb = new StringBuilder();
        sb.AppendLine("| pack | name | tiles | layers | free tiles | free pairs | scan | stuck % | score (first..last, mean) | 3-star s | 2-star s | fill % |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
        for (int p = 0; p < 12; p++)
        {
            // Unlike Sheets, this range is not cut to the file length: the level file and the time
            // table must both hold at least 1200 entries, or the indexing throws.
            var r = Enumerable.Range(p * 100, 100).ToArray();
            var fill = r.Select(i => Layout.Parse(normal[i]).AreaUse()).Average();
            string first10 = r.Take(10).Average(i => m[i].Score).ToString("F1", CultureInfo.InvariantCulture), last10 = r.Skip(90).Average(i => m[i].Score).ToString("F1", CultureInfo.InvariantCulture);
            sb.AppendLine(CultureInfo.InvariantCulture, $"| {p} | {Ladder.PackNames[p]} | {r.Min(i => m[i].Tiles)}-{r.Max(i => m[i].Tiles)} | {r.Min(i => m[i].Layers)}-{r.Max(i => m[i].Layers)} | {r.Average(i => m[i].FreeTiles):F1} | {r.Average(i => m[i].FreePairs):F2} | {r.Average(i => m[i].Scan):F2} | {100 * r.Average(i => m[i].StuckRate):F1} | {first10}..{last10}, {r.Average(i => m[i].Score):F1} | {r.Min(i => times[i][0])}-{r.Max(i => times[i][0])} | {r.Min(i => times[i][1])}-{r.Max(i => times[i][1])} | {100 * fill:F0} |");
        }
        sb.AppendLine();
        sb.AppendLine("Score by level, one row per pack (each character is the mean of five levels; ' ' low .. '#' high):");
        sb.AppendLine();
        sb.AppendLine("```");
        const string ramp = " .:-=+*%@#";
        // One scale for all packs, taken from single levels, so the rows can be compared with each
        // other.
        double lo = m.Min(x => x.Score), hi = m.Max(x => x.Score);
        for (int p = 0; p < 12; p++)
        {
            var line = new StringBuilder();
            for (int g = 0; g < 20; g++)
            {
                double s = Enumerable.Range(p * 100 + g * 5, 5).Average(i => m[i].Score);
                // Maps a score onto the ten ramp characters. With lo 20 and hi 70, a mean of 47
                // gives 5.4, cut to index 5, which is '+'. The 1e-9 avoids dividing by zero when
                // all scores are equal, and Math.Min holds the index at 9 if rounding brings the
                // top score to 10.
                line.Append(ramp[(int)Math.Min(ramp.Length - 1, (s - lo) / (hi - lo + 1e-9) * ramp.Length)]);
            }
            sb.AppendLine(CultureInfo.InvariantCulture, $"{Ladder.PackNames[p],-10} |{line}| {Enumerable.Range(p * 100, 100).Average(i => m[i].Score),5:F1}");
        }
        sb.AppendLine("```");
        // Calibration on games the time table never saw: fresh seeds, same careful player.
        var fresh = new Measures[normal.Count];
        // Stream 77 replaces stream 5, which gives each level a different seed from the one behind
        // its target times. Using 5 here would test the times against the games they were made
        // from.
        Parallel.For(0, normal.Count, i => fresh[i] = Measure.Of(Layout.Parse(normal[i]), i / 100, Generator.Mix(Generator.DefaultSeed, 77, i)));
        int within = Enumerable.Range(0, normal.Count).Count(i => fresh[i].MedianSeconds <= times[i][0]);
        sb.AppendLine();
        sb.AppendLine(CultureInfo.InvariantCulture, $"Three-star calibration: on {within} of {normal.Count} levels ({100.0 * within / normal.Count:F0} %) the median of {Measure.Games} fresh careful games is within the three-star time.");
        // Daily boards have no pack of their own, so all are measured as pack 5, with seeds from
        // stream 6 to keep them apart from the pack levels.
        var dm = daily.Select((d, i) => Measure.Of(Layout.Parse(d), 5, Generator.Mix(Generator.DefaultSeed, 6, i))).ToList();
        sb.AppendLine();
        sb.AppendLine(CultureInfo.InvariantCulture, $"Daily boards: tiles {dm.Min(x => x.Tiles)}-{dm.Max(x => x.Tiles)}, layers {dm.Min(x => x.Layers)}-{dm.Max(x => x.Layers)}, score {dm.Min(x => x.Score):F1}-{dm.Max(x => x.Score):F1} (mean {dm.Average(x => x.Score):F1}).");
        return sb.ToString();
    }
}
