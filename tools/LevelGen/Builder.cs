namespace MahjongTamberlo.LevelGen;

public enum Lattice
{
    /// <summary>Whole-tile rows and columns.</summary>
    Grid,
    /// <summary>Every other row shifted by half a tile, like bricks.</summary>
    Brick,
    /// <summary>Every other column shifted half a tile down.</summary>
    Staggered,
}

/// <summary>How one board is made: an outline on a lattice of nx by ny tiles, and how the layers stack.</summary>
public sealed record Recipe(Shape Shape, int Nx, int Ny, Lattice Lattice, int Layers, int Interior, (int dr, int dc)[] Shifts);

public static class Builder
{
    const int Axis = 17;
    // A tile at column c has its mirror twin at column Mirror - c.
    const int Mirror = 2 * Axis - 2;

    public static List<Place> Build(Recipe r)
    {
        var layer = BaseLayer(r);
        var all = new List<Place>(layer);
        for (int l = 1; l < r.Layers && layer.Count > 0; l++)
        {
            var (dr, dc) = r.Shifts[(l - 1) % r.Shifts.Length];
            layer = Stack(layer, l, dr, dc, r.Interior);
            all.AddRange(layer);
        }
        return all;
    }

    static List<Place> BaseLayer(Recipe r)
    {
        var tiles = new List<Place>();
        double half = (r.Nx - 1) / 2.0;
        for (int j = 0; j < r.Ny; j++)
        {
            int n = r.Lattice == Lattice.Brick && j % 2 == 1 ? r.Nx - 1 : r.Nx;
            for (int i = 0; i < n; i++)
            {
                double x = i - (n - 1) / 2.0; // tiles from the axis
                int col = Axis + (int)Math.Round(2 * x) - 1;
                int row = 2 * j;
                if (r.Lattice == Lattice.Staggered && ((int)Math.Floor(Math.Abs(x) + 0.01)) % 2 == 1)
                    row += 1;
                double u = r.Nx == 1 ? 0 : x / (half + 0.5);
                double v = r.Ny == 1 ? 0 : (j - (r.Ny - 1) / 2.0) / (r.Ny / 2.0);
                if (row + 1 > Layout.MaxRow + 1 || col < Layout.MinCol || col > Layout.MaxCol)
                    continue;
                if (r.Shape.Inside(u, v))
                    tiles.Add(new Place(0, row, col));
            }
        }
        return tiles;
    }

    /// <summary>
    /// The next layer: tiles on the lower layer's places moved by (dr, dc) half tiles, kept where the lower
    /// layer covers all four cells under them and reaches past them on at least <paramref name="interior"/> sides.
    /// </summary>
    static List<Place> Stack(List<Place> below, int l, int dr, int dc, int interior)
    {
        var cells = new HashSet<(int, int)>();
        foreach (Place p in below)
        {
            cells.Add((p.Row, p.Col));
            cells.Add((p.Row + 1, p.Col));
            cells.Add((p.Row, p.Col + 1));
            cells.Add((p.Row + 1, p.Col + 1));
        }
        bool Has(int rr, int cc) => cells.Contains((rr, cc));
        var result = new List<Place>();
        var taken = new HashSet<(int, int)>();
        // Shifted both ways, inner places first, so the layer can come out as its own mirror image.
        var places = below.Select(p => (p.Row + dr, p.Col + dc)).Concat(below.Select(p => (p.Row + dr, p.Col - dc)))
            .Distinct().OrderBy(q => q.Item1).ThenBy(q => Math.Abs(2 * q.Item2 - Mirror)).ThenBy(q => q.Item2);
        foreach (var (r, c) in places)
        {
            if (!(Has(r, c) && Has(r + 1, c) && Has(r, c + 1) && Has(r + 1, c + 1)))
                continue;
            int sides = 0;
            if (Has(r, c - 1) && Has(r + 1, c - 1)) sides++;
            if (Has(r, c + 2) && Has(r + 1, c + 2)) sides++;
            if (Has(r - 1, c) && Has(r - 1, c + 1)) sides++;
            if (Has(r + 2, c) && Has(r + 2, c + 1)) sides++;
            if (sides < interior)
                continue;
            bool clash = false;
            for (int a = -1; a <= 1 && !clash; a++)
                for (int b = -1; b <= 1 && !clash; b++)
                    clash = taken.Contains((r + a, c + b));
            if (clash)
                continue;
            taken.Add((r, c));
            result.Add(new Place(l, r, c));
        }
        var kept = new HashSet<(int, int)>(result.Select(p => (p.Row, p.Col)));
        return result.Where(p => kept.Contains((p.Row, Mirror - p.Col))).ToList();
    }

    /// <summary>
    /// Takes tiles off until <paramref name="target"/> remain, the top ones first and each with its mirror
    /// twin, so the board stays symmetric; one tile on the axis evens an odd count.
    /// </summary>
    public static List<Place> Trim(List<Place> tiles, int target)
    {
        var set = new HashSet<Place>(tiles);
        const int m = Mirror;
        Place Twin(Place p) => new(p.Layer, p.Row, m - p.Col);
        bool Free(Place p) => !set.Any(q => q.Layer == p.Layer + 1 && Math.Abs(q.Row - p.Row) <= 1 && Math.Abs(q.Col - p.Col) <= 1);
        double cr = tiles.Average(t => t.Row);
        while (set.Count > target)
        {
            int excess = set.Count - target;
            var candidates = set.Where(p => Free(p) && set.Contains(Twin(p)) && Free(Twin(p)))
                .Where(p => excess >= 2 || Twin(p) == p)
                .OrderByDescending(p => p.Layer)
                .ThenByDescending(p => Math.Abs(p.Col * 2 - m) + Math.Abs(p.Row - cr) * 1.5)
                .ThenBy(p => p.Row).ThenBy(p => p.Col)
                .ToList();
            if (candidates.Count == 0)
            {
                candidates = set.Where(Free).OrderByDescending(p => p.Layer).ThenBy(p => p.Row).ThenBy(p => p.Col).ToList();
                if (candidates.Count == 0)
                    break;
                set.Remove(candidates[0]);
                continue;
            }
            Place pick = candidates[0];
            set.Remove(pick);
            set.Remove(Twin(pick));
        }
        if (set.Count % 2 == 1)
        {
            var axis = set.Where(p => Twin(p) == p && Free(p)).OrderByDescending(p => p.Layer).ThenBy(p => p.Row).FirstOrDefault();
            set.Remove(set.Contains(axis) && Twin(axis) == axis ? axis : set.Where(Free).OrderByDescending(p => p.Layer).First());
        }
        return set.ToList();
    }
}
