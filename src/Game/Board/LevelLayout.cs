using System.Globalization;

namespace MahjongTamberlo;

/// <summary>The text forms of the level files: layout lines and time table lines.</summary>
public static class LevelLayout
{
    /// <summary>
    /// Parses one layout line: fields split on ",", empty ones kept, each character a decimal digit.
    /// A character that is not a digit is a damaged level and throws <see cref="FormatException"/>.
    /// </summary>
    public static List<List<int>> Parse(string line)
    {
        string[] fields = line.Split(',');
        var grid = new List<List<int>>(fields.Length);
        foreach (string field in fields)
        {
            var row = new List<int>(field.Length);
            foreach (char ch in field)
            {
                if (ch < '0' || ch > '9')
                    throw new FormatException("layout character '" + ch + "' is not a decimal digit");
                row.Add(ch - '0');
            }
            grid.Add(row);
        }
        return grid;
    }

    /// <summary>Parses a time table line: comma-separated integers, white space around them allowed.</summary>
    public static List<int> ParseTimes(string line)
    {
        var result = new List<int>();
        if (line.Length == 0)
            return result;
        foreach (string field in line.Split(','))
            result.Add(int.Parse(field, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
        return result;
    }

    /// <summary>Splits a level file into its non-empty lines, in file order.</summary>
    public static List<string> SplitLines(string text)
    {
        var lines = new List<string>();
        foreach (string s in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (s.Length != 0)
                lines.Add(s);
        }
        return lines;
    }

    /// <summary>Writes a layout grid back as a line (for fixtures and tools).</summary>
    public static string Format(List<List<int>> grid)
    {
        var sb = new System.Text.StringBuilder();
        for (int f = 0; f < grid.Count; f++)
        {
            if (f > 0) sb.Append(',');
            foreach (int v in grid[f]) sb.Append((char)('0' + v));
        }
        return sb.ToString();
    }

    /// <summary>A layout line with tiles at the given (layer, row, column) places.</summary>
    public static string FromTiles(IEnumerable<(int Layer, int Row, int Column)> tiles)
    {
        var rows = new char[BoardModel.LayoutRows][];
        for (int i = 0; i < rows.Length; i++) rows[i] = Array.Empty<char>();
        foreach (var (layer, row, column) in tiles)
        {
            ref char[] r = ref rows[layer * BoardModel.RowsPerLayer + row];
            if (r.Length <= column)
            {
                var grown = new char[column + 1];
                Array.Fill(grown, '0');
                r.CopyTo(grown, 0);
                r = grown;
            }
            r[column] = '1';
        }
        return string.Join(",", rows.Select(r => new string(r)));
    }
}
