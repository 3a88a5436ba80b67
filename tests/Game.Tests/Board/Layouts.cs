namespace MahjongTamberlo.Game.Tests.Board;

/// <summary>Layout fixtures, built in whole-tile steps and written in the level file format.</summary>
internal static class Layouts
{
    /// <summary>The classic 144-tile turtle as one line of a level file.</summary>
    public static string Turtle => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Board", "Fixtures", "turtle.txt")).Trim();

    public static List<List<int>> Grid(params (int Layer, int Row, int Column)[] tiles) =>
        LevelLayout.Parse(LevelLayout.FromTiles(tiles));

    /// <summary>Whole-tile rectangle of a layer, at a whole-tile origin plus a half-tile shift.</summary>
    static IEnumerable<(int, int, int)> Block(int layer, int row0, int col0, int rows, int cols, int shiftRow = 0, int shiftCol = 0)
    {
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                yield return (layer, 2 * (row0 + r) + shiftRow, 2 * (col0 + c) + shiftCol);
    }

    /// <summary>Four layers shrinking by one tile each side, every upper layer shifted half a tile.</summary>
    public static string Pyramid => LevelLayout.FromTiles(
        Block(0, 0, 0, 6, 8)
            .Concat(Block(1, 0, 0, 5, 6, 1, 1))
            .Concat(Block(2, 1, 1, 4, 5))
            .Concat(Block(3, 1, 1, 3, 4, 1, 1)));

    /// <summary>Brick rows: every other row sits half a tile to the right, so side neighbours are half offsets.</summary>
    public static string Bricks => LevelLayout.FromTiles(
        Enumerable.Range(0, 7).SelectMany(r => Enumerable.Range(0, 8 - r % 2).Select(c => (0, 2 * r, 2 * c + r % 2)))
            .Concat(Enumerable.Range(0, 3).SelectMany(r => Enumerable.Range(0, 3).Select(c => (1, 4 * r + 1, 4 * c + 3)))));

    /// <summary>Towers of two on separate cells plus a long row: many blocked tiles under free ones.</summary>
    public static string Towers => LevelLayout.FromTiles(
        Enumerable.Range(0, 6).SelectMany(c => new[] { (0, 0, 4 * c), (1, 0, 4 * c) })
            .Concat(Enumerable.Range(0, 14).Select(c => (0, 4, 2 * c)))
            .Concat(Enumerable.Range(0, 12).Select(c => (0, 8, 2 * c + 1))));

    public static IEnumerable<object[]> All()
    {
        yield return new object[] { "turtle" };
        yield return new object[] { "pyramid" };
        yield return new object[] { "bricks" };
        yield return new object[] { "towers" };
    }

    public static string Named(string name) => name switch
    {
        "turtle" => Turtle,
        "pyramid" => Pyramid,
        "bricks" => Bricks,
        "towers" => Towers,
        _ => throw new ArgumentException(name),
    };
}
