/*
 * Reads the level files through one ResourceLibrary and gathers each problem as text in a shared
 * error list instead of stopping at the first. Run drives the work: it compares line counts with
 * the Generator's constants, passes each layout through CheckLine, looks for repeated shapes,
 * checks the time table, and then plays the board's deal on the layouts in parallel. CheckLine and
 * CheckDeals are static and return their findings, which Run prefixes with the layout's name and
 * hands to Fail. The tallies in Deals, FirstAttemptDeals and Layouts are set by Run, so read them
 * after it returns.
 */
using GameEngine;

namespace MahjongTamberlo.LevelGen;

/// <summary>
/// Checks the packaged level files as the game reads them: formats, the placement rules of every layout,
/// that no two layouts are equal or mirror images, the target times, and that the board's own deal
/// (BoardModel.DealMj) clears every layout on every trial without running out of re-deals.
/// </summary>
public sealed class Validator
{
    public const string NormalPath = "Level/normal/level";
    public const string DailyPath = "Level/daily/1.DailyChallenge";
    public const string TimePath = "Level/time/NormalLevelTime";

    public List<string> Errors { get; } = new();
    public int Deals { get; set; }
    public int FirstAttemptDeals { get; set; }
    public int Layouts { get; set; }

    readonly ResourceLibrary _res;

    public Validator(string assetsRoot) => _res = new ResourceLibrary(assetsRoot);

    void Fail(string what)
    {
        // The parallel deals in Run call this from several threads, and List is not safe for
        // concurrent Add. The cap of 200 only limits the report: a full list still makes Run
        // return false.
        lock (Errors)
        {
            if (Errors.Count < 200)
                Errors.Add(what);
        }
    }

    /// <summary>
    /// Null text counts as empty, so it surfaces through the checks on the lines rather than as an
    /// exception here.
    /// </summary>
    public List<string> Lines(string path) => LevelLayout.SplitLines(_res.LoadText(path) ?? "");

    /// <summary>Runs every check; true when nothing failed.</summary>
    public bool Run(int dealsPerLayout)
    {
        List<string> normal = Lines(NormalPath), daily = Lines(DailyPath);
        if (normal.Count != Generator.PackLevels)
            Fail($"normal file has {normal.Count} layouts, {Generator.PackLevels} wanted");
        if (daily.Count != Generator.DailyBoards)
            Fail($"daily file has {daily.Count} layouts, {Generator.DailyBoards} wanted");

        // Names in messages count normal layouts from 0 and daily ones from 1.
        var all = normal.Select((l, i) => ("normal " + i, l)).Concat(daily.Select((l, i) => ("daily " + (i + 1), l))).ToList();
        var keys = new Dictionary<string, string>();
        foreach (var (name, line) in all)
        {
            string? problem = CheckLine(line);
            if (problem is not null)
            {
                Fail(name + ": " + problem);
                continue;
            }
            // Parsed only after CheckLine has accepted the line. The first layout with a given key
            // keeps its name in the dictionary, and later ones are reported against it.
            string key = Layout.Parse(line).ShapeKey();
            if (keys.TryGetValue(key, out string? other))
                Fail(name + " repeats " + other + " (or its mirror image)");
            else
                keys[key] = name;
        }
        CheckTimes(normal.Count);

        Layouts = all.Count;
        // The log switch is shared by all threads, so it is turned off once around the whole loop
        // and put back in finally, even when a deal throws.
        bool wasEnabled = Log.Enabled;
        Log.Enabled = false;
        try
        {
            int deals = 0, first = 0;
            Parallel.ForEach(all, item =>
            {
                var (name, line) = item;
                var (ok, firstOk, problem) = CheckDeals(line, dealsPerLayout);
                Interlocked.Add(ref deals, dealsPerLayout);
                Interlocked.Add(ref first, firstOk);
                if (!ok)
                    Fail(name + ": " + problem);
            });
            Deals = deals;
            FirstAttemptDeals = first;
        }
        finally
        {
            Log.Enabled = wasEnabled;
        }
        return Errors.Count == 0;
    }

    /// <summary>The placement rules of one layout line; null when it keeps them all.</summary>
    public static string? CheckLine(string line)
    {
        // Width and digits are checked before Layout.Parse, so the parser gets only fields that
        // passed.
        string[] fields = line.Split(',');
        if (fields.Length < BoardModel.LayoutRows)
            return $"{fields.Length} fields, {BoardModel.LayoutRows} needed";
        for (int f = 0; f < fields.Length; f++)
        {
            if (fields[f].Length > Layout.Columns)
                return $"field {f} has {fields[f].Length} characters";
            // An explicit range, because char.IsDigit would also accept digits of other scripts.
            if (fields[f].Any(ch => ch < '0' || ch > '9'))
                return $"field {f} holds a character that is not a digit";
        }
        var layout = Layout.Parse(line);
        if (layout.Count == 0 || layout.Count % 2 == 1 || layout.Count > 144)
            return $"{layout.Count} tiles";
        var cells = new HashSet<(int, int, int)>();
        foreach (Place t in layout.Tiles)
        {
            if (t.Col < Layout.MinCol || t.Col > Layout.MaxCol || t.Row > Layout.MaxRow)
                return $"tile at layer {t.Layer} row {t.Row} column {t.Col} is off the safe part of the grid";
            foreach (var (dr, dc) in Quad)
            {
                // Add returns false for a cell already taken. A tile at row 4, column 6 fills rows
                // 4-5 and columns 6-7, so another at row 5, column 7 on that layer clashes at (5,
                // 7).
                if (!cells.Add((t.Layer, t.Row + dr, t.Col + dc)))
                    return $"tiles overlap on layer {t.Layer} near row {t.Row} column {t.Col}";
            }
        }
        // A second pass, so that every cell is known whatever the order of the tiles. All four
        // cells below must be filled, though different tiles may fill them.
        foreach (Place t in layout.Tiles)
        {
            if (t.Layer == 0)
                continue;
            foreach (var (dr, dc) in Quad)
            {
                if (!cells.Contains((t.Layer - 1, t.Row + dr, t.Col + dc)))
                    return $"tile at layer {t.Layer} row {t.Row} column {t.Col} is not resting on the layer below";
            }
        }
        return null;
    }

    /// <summary>
    /// Row and column offsets of the four cells a tile covers, counted from its own position.
    /// </summary>
    static readonly (int, int)[] Quad = [(0, 0), (0, 1), (1, 0), (1, 1)];

    void CheckTimes(int levels)
    {
        string text = _res.LoadText(TimePath) ?? "";
        string[] lines = text.Replace("\r\n", "\n").Split('\n');
        // A final line break leaves one empty entry that is not a level: "a\nb\n" splits into
        // three entries and counts as 2.
        int count = lines.Length > 0 && lines[^1].Length == 0 ? lines.Length - 1 : lines.Length;
        if (count != levels)
            Fail($"time table has {count} lines for {levels} levels");
        for (int i = 0; i < count; i++)
        {
            List<int> t;
            try
            {
                t = LevelLayout.ParseTimes(lines[i]);
            }
            catch (FormatException)
            {
                Fail($"time line {i} is not a list of numbers");
                continue;
            }
            if (t.Count < 2)
                Fail($"time line {i} has {t.Count} numbers");
            else if (t[0] < TimeModel.MinSeconds || t[0] >= t[1])
                Fail($"time line {i}: three-star {t[0]} s, two-star {t[1]} s");
        }
    }

    /// <summary>
    /// Deals the layout <paramref name="times"/> times with the board's own deal. Each game must end with an
    /// empty deal before its re-deals run out; counts the games whose first attempt was already complete.
    /// </summary>
    public static (bool Ok, int FirstAttempt, string? Problem) CheckDeals(string line, int times)
    {
        List<List<int>> grid = LevelLayout.Parse(line);
        int first = 0;
        for (int g = 0; g < times; g++)
        {
            var model = new BoardModel();
            model.BuildTiles(grid);
            int tiles = model.uiMjList.Count;
            // The deal gets a copy of the list, so its argument and the model's own uiMjList are
            // separate objects.
            model.DealMj(new List<MahjongTile>(model.uiMjList), null);
            if (model.redealTimes <= 0 || model.LastDealLeft != 0 || model.uiMjList.Count != tiles)
                return (false, first, $"game {g} was not dealt within {BoardModel.InitialRedealTimes} attempts");
            // A counter still at its initial value means no re-deal was used.
            if (model.redealTimes == BoardModel.InitialRedealTimes)
                first++;
        }
        return (true, first, null);
    }
}
