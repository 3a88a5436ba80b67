/*
 * Checks how level and time files are read into DataLevelCsv and how layout lines become tiles.
 * Loader tests put text files under a temporary Resources.Root, call Loaded to run the load, then
 * query the sets; errors are read from a log capture opened with the test instance. Missing files
 * and damaged time lines are expected to leave empty entries instead of throwing, while a bad
 * character in a layout line does throw. TileModelTests covers tile order and BuildTiles without
 * any files.
 */
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Board;

[Collection(GameStateCollection.Name)]
public sealed class DataLevelCsvTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each its own folder and
    /// level files cannot leak between them.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "mt-levels-" + Guid.NewGuid().ToString("N"));
    readonly TestState _state = new();
    readonly LogCapture _log = Log.Capture();

    public DataLevelCsvTests()
    {
        Directory.CreateDirectory(_root);
        Resources.Root = _root;
    }

    public void Dispose()
    {
        _log.Dispose();
        _state.Dispose();
        Directory.Delete(_root, true);
    }

    void Write(string path, string text)
    {
        string file = Path.Combine(_root, path + ".txt");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>
    /// Files must be written before this call. A false from the first MoveNext means the load is
    /// over and the sets can be queried.
    /// </summary>
    static DataLevelCsv Loaded()
    {
        var csv = new DataLevelCsv();
        var routine = csv.InitLevelData();
        // A single normal file finishes in the first step, without waiting a frame.
        Assert.False(routine.MoveNext());
        return csv;
    }

    [Fact]
    public void Blank_lines_are_dropped_and_crlf_split()
    {
        Write("Level/normal/level", "1\r\n\r\n01\r\n");
        Write("Level/daily/1.DailyChallenge", "11\n");
        var csv = Loaded();
        Assert.Equal(new[] { "1", "01" }, csv.GetNormalAllLevelString());
        Assert.Equal("01", csv.GetLevelStringData("normal", 1));
        Assert.Null(csv.GetLevelStringData("normal", 2));
        Assert.Empty(_log.Errors);
        Assert.Equal(new[] { 0, 1 }, Assert.Single(csv.GetLevelData("normal", 1, 2)));
        Assert.Equal(new[] { 1, 1 }, Assert.Single(csv.GetLevelData("daily", 1, 1)));
    }

    [Fact]
    public void Time_table_keeps_blank_entries_and_defaults_beyond_its_end()
    {
        // The text ends in a line break, so splitting gives a third, blank entry: index 2 answers
        // empty, and the default of 150 and 240 applies from index 3 on. Spaces around the numbers
        // are ignored.
        Write("Level/time/NormalLevelTime", "100,200\n 90 , 180 ,7\n");
        var csv = Loaded();
        Assert.Equal(3, csv.normalLevelTime.Count);
        Assert.Equal(new[] { 100, 200 }, csv.GetLevelTime(0));
        Assert.Equal(new[] { 90, 180, 7 }, csv.GetLevelTime(1));
        Assert.Empty(csv.GetLevelTime(2));
        Assert.Equal(new[] { 150, 240 }, csv.GetLevelTime(3));
        Assert.Equal(new[] { 150, 240 }, csv.GetLevelTime(1199));
    }

    [Fact]
    public void A_damaged_time_line_is_logged_and_keeps_its_place_empty()
    {
        // The second line is not a number and the third starts with a value above the int limit of
        // 2147483647. Both stay as empty entries, so 90,180 keeps index 3 and later levels do not
        // shift.
        Write("Level/time/NormalLevelTime", "100,200\nab,3\n99999999999,1\n90,180");
        var csv = Loaded();
        Assert.Equal(new[] { 100, 200 }, csv.GetLevelTime(0));
        Assert.Empty(csv.GetLevelTime(1));
        Assert.Empty(csv.GetLevelTime(2));
        Assert.Equal(new[] { 90, 180 }, csv.GetLevelTime(3));
        Assert.Equal(2, _log.Errors.Count(l => l.Text.StartsWith("NormalLevelTime line ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Ids run from 1, so with two lines in the file 0 and 3 are the nearest values outside the
    /// range on either side.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_daily_id_the_file_lacks_logs_and_answers_empty(int id)
    {
        Write("Level/daily/1.DailyChallenge", "1\n11\n");
        var csv = Loaded();
        Assert.Empty(csv.GetLevelData("daily", 1, id));
        Assert.Equal("GetLevelData chapter = 1, level = " + id, Assert.Single(_log.Errors).Text);
    }

    [Fact]
    public void Unknown_set_logs_and_answers_empty()
    {
        var csv = Loaded();
        Assert.Empty(csv.GetLevelData("weekly", 1, 1));
        Assert.Null(csv.GetLevelStringData("weekly", 0));
        Assert.Equal(new[] { "GetLevelData chapter = 1, level = 1", "GetLevelData level = 0" }, _log.Errors.Select(l => l.Text));
        // Loading an unknown set adds nothing: both lists still hold just the one entry that the
        // first load gave them, even without files.
        csv.InitData("weekly", "level");
        Assert.Single(csv.normalLevelData);
        Assert.Single(csv.dailyLevelData);
    }

    [Fact]
    public void Missing_files_load_as_empty_sets()
    {
        var csv = Loaded();
        Assert.Empty(Assert.Single(csv.normalLevelData));
        Assert.Null(csv.GetLevelStringData("normal", 0));
        Assert.Empty(csv.GetLevelData("normal", 2, 1));
    }

    [Fact]
    public void Line_parsing_keeps_empty_fields_and_layers_by_sixteen()
    {
        // Field f belongs to layer f / 16 and row f % 16, and the position of a 1 is the column.
        // Field 143 is thus layer 8, row 15, and its 001 puts a tile in column 2. The appended
        // 145th field is parsed but yields no tile.
        string line = string.Join(",", Enumerable.Range(0, 144).Select(f => f switch { 0 => "0110", 16 => "01", 143 => "001", _ => "" }));
        var grid = new DataLevelCsv().ChangeStringToInt(line + ",1111");
        Assert.Equal(145, grid.Count);
        Assert.Equal(new[] { 0, 1, 1, 0 }, grid[0]);
        Assert.Empty(grid[1]);

        var model = new BoardModel();
        model.BuildTiles(grid);
        Assert.Equal(new[] { (0, 0, 2), (0, 0, 1), (1, 0, 1), (8, 15, 2) },
            model.uiMjList.Select(t => (t.mLayer, t.mRowindex, t.mColumnindex)));
        // Tiles lie on layers 0, 1 and 8, so the total counts layers that hold tiles, not the
        // highest index.
        Assert.Equal(3, model.mTotalLayers);
    }

    [Theory]
    [InlineData("01 0")]
    [InlineData("01a")]
    [InlineData("-1")]
    public void Non_digit_layout_characters_are_a_format_error(string line) =>
        Assert.Throws<FormatException>(() => LevelLayout.Parse(line));
}

public class TileModelTests
{
    [Fact]
    public void Coordinate_value_and_place()
    {
        var t = new MahjongTile(0, 3, 5);
        Assert.Equal(113, t.mCoordinate);
        Assert.Equal(33, t.GetValue());
    }

    [Fact]
    public void CompareTo_sorts_descending_by_value()
    {
        var a = new MahjongTile(0, 0, 5);   // value 30
        var b = new MahjongTile(0, 5, 0);   // value 40
        Assert.Equal(1, a.CompareTo(b));
        Assert.Equal(-1, b.CompareTo(a));
        // A tie does not mean the same place: (0, 1, 6) compares equal to (0, 0, 5).
        Assert.Equal(0, a.CompareTo(new MahjongTile(0, 1, 6)));
    }

    [Fact]
    public void Creation_order_is_layer_row_then_column_from_the_right()
    {
        var model = new BoardModel();
        // The places are given out of order, so the result shows the scan of BuildTiles itself:
        // layers and rows upwards, columns downwards.
        model.BuildTiles(Layouts.Grid((1, 0, 0), (0, 2, 0), (0, 0, 0), (0, 0, 2)));
        Assert.Equal(new[] { (0, 0, 2), (0, 0, 0), (0, 2, 0), (1, 0, 0) },
            model.uiMjList.Select(t => (t.mLayer, t.mRowindex, t.mColumnindex)));
    }

    [Fact]
    public void Short_grid_logs_and_builds_what_it_has()
    {
        using LogCapture log = Log.Capture();
        var model = new BoardModel();
        // A grid needs 144 rows, 16 for each of 9 layers. With none, CreatBoard logs the shortage
        // and leaves the board empty without throwing.
        model.CreatBoard(new List<List<int>>());
        Assert.Empty(model.uiMjList);
        Assert.Contains(log.Errors, l => l.Text == "CreatBoard layout has 0 rows, 144 needed");
    }
}
