using System.Text;

namespace MahjongTamberlo.LevelGen;

/// <summary>One tile place: layer, row and column in half-tile steps (the column is the left cell).</summary>
public readonly record struct Place(int Layer, int Row, int Col);

/// <summary>
/// A board layout as a sorted set of tile places, with the text form of the level files:
/// 144 comma-separated fields, field f is row f % 16 of layer f / 16, character c is column c.
/// </summary>
public sealed class Layout
{
    public const int Layers = 9;
    public const int Rows = 16;
    public const int Columns = 36;
    // Tiles keep off the two edge columns on each side: column + 36 * row would otherwise make a tile at
    // the left edge a neighbour of one at the right edge of the row above or below.
    public const int MinCol = 2;
    public const int MaxCol = 32;
    public const int MaxRow = 14;

    public Place[] Tiles { get; }

    public Layout(IEnumerable<Place> tiles)
    {
        Tiles = tiles.Distinct().OrderBy(t => t.Layer).ThenBy(t => t.Row).ThenBy(t => t.Col).ToArray();
    }

    public int Count => Tiles.Length;
    public int TopLayer => Tiles.Length == 0 ? 0 : Tiles.Max(t => t.Layer);
    public int LayersUsed => Tiles.Select(t => t.Layer).Distinct().Count();

    public static Layout Parse(string line)
    {
        var tiles = new List<Place>();
        string[] fields = line.Split(',');
        for (int f = 0; f < fields.Length && f < Layers * Rows; f++)
        {
            string s = fields[f];
            for (int c = 0; c < s.Length; c++)
            {
                if (s[c] == '1')
                    tiles.Add(new Place(f / Rows, f % Rows, c));
            }
        }
        return new Layout(tiles);
    }

    /// <summary>The level-file line: every field padded to the width of its rightmost cell, empty fields empty.</summary>
    public string ToLine()
    {
        var grid = new char[Layers * Rows][];
        foreach (Place t in Tiles)
        {
            int f = t.Layer * Rows + t.Row;
            char[] row = grid[f] ?? Array.Empty<char>();
            if (row.Length <= t.Col)
            {
                int old = row.Length;
                Array.Resize(ref row, t.Col + 1);
                for (int i = old; i < row.Length; i++)
                    row[i] = '0';
            }
            row[t.Col] = '1';
            grid[f] = row;
        }
        var sb = new StringBuilder(Layers * Rows * 4);
        for (int f = 0; f < grid.Length; f++)
        {
            if (f > 0)
                sb.Append(',');
            if (grid[f] is { } r)
                sb.Append(r);
        }
        return sb.ToString();
    }

    /// <summary>The layout moved to the top-left of the grid, its mirror image likewise; the smaller text names both.</summary>
    public string ShapeKey()
    {
        if (Tiles.Length == 0)
            return "";
        int minR = Tiles.Min(t => t.Row), minC = Tiles.Min(t => t.Col), maxC = Tiles.Max(t => t.Col);
        string a = Key(Tiles.Select(t => new Place(t.Layer, t.Row - minR, t.Col - minC)));
        string b = Key(Tiles.Select(t => new Place(t.Layer, t.Row - minR, maxC - t.Col)));
        return string.CompareOrdinal(a, b) <= 0 ? a : b;
    }

    static string Key(IEnumerable<Place> tiles)
    {
        var sb = new StringBuilder();
        foreach (Place t in tiles.OrderBy(t => t.Layer).ThenBy(t => t.Row).ThenBy(t => t.Col))
            sb.Append(t.Layer).Append('.').Append(t.Row).Append('.').Append(t.Col).Append(';');
        return sb.ToString();
    }

    public Layout Mirror()
    {
        int minC = Tiles.Min(t => t.Col), maxC = Tiles.Max(t => t.Col);
        return new Layout(Tiles.Select(t => new Place(t.Layer, t.Row, minC + maxC - t.Col)));
    }

    /// <summary>The fit numbers of the board area: extent in board units and the scale the board will use.</summary>
    public (float W, float H, float Scale) Fit()
    {
        int minR = Tiles.Min(t => t.Row), maxR = Tiles.Max(t => t.Row);
        int minC = Tiles.Min(t => t.Col), maxC = Tiles.Max(t => t.Col);
        int top = TopLayer;
        float w = 9f * top + 40f * (maxC - minC) + 93f;
        float h = 9f * top + 57f * (maxR - minR) + 125f;
        float s = Math.Min(Math.Min(720f / w, 1000f / h), 1.15f);
        return (w, h, s);
    }

    /// <summary>Share of the 720 x 1000 board area the fitted extent covers.</summary>
    public float AreaUse()
    {
        var (w, h, s) = Fit();
        return w * s * h * s / (720f * 1000f);
    }

    /// <summary>True when the layout is the same as its own mirror image.</summary>
    public bool IsSymmetric()
    {
        var set = new HashSet<Place>(Tiles);
        return Mirror().Tiles.All(set.Contains);
    }
}
