/*
 * Decides which points of the board area belong to a named outline. Each Shape pairs a name with a
 * yes-or-no test on (u, v), and Shapes.All is the table of them, written as direct formulas or
 * built with the helpers Ellipse, Box, Star and Picture. Outlines made with Picture also carry
 * their size in cells, so Fits accepts only a grid of exactly that size, while the others accept
 * any grid. Regular and Showpieces split the table by its Showpiece flag.
 */
namespace MahjongTamberlo.LevelGen;

/// <summary>
/// A family of recognisable outlines. The outline is a test on the board area in units where u runs
/// from -1 (left) to 1 (right) and v from -1 (top) to 1 (bottom); every outline here is symmetric in u,
/// so the boards come out symmetric left to right.
/// </summary>
public sealed record Shape(string Name, Func<double, double, bool> Inside, bool Showpiece = false, int PixelsWide = 0, int PixelsHigh = 0)
{
    /// <summary>Outlines drawn as pictures only come out clean with one tile to a picture cell.</summary>
    public bool Fits(int nx, int ny) => PixelsWide == 0 || (nx == PixelsWide && ny == PixelsHigh);
}

/// <summary>
/// A new outline must keep left and right alike: test Math.Abs(u), use even powers of u, or give
/// Picture rows that read the same in both directions.
/// </summary>
public static class Shapes
{
    static double Sq(double x) => x * x;

    /// <summary>
    /// The edge counts as inside. Passing Math.Abs(u) with a positive cu draws a mirrored pair from
    /// one call, as for the owl's eyes at u = 0.33 and -0.33. The radii must not be zero.
    /// </summary>
    static bool Ellipse(double u, double v, double cu, double cv, double ru, double rv) =>
        Sq((u - cu) / ru) + Sq((v - cv) / rv) <= 1.0;

    static bool Box(double u, double v, double u0, double v0, double u1, double v1) =>
        u >= u0 && u <= u1 && v >= v0 && v <= v1;

    // Outline from a picture: '#' inside. The picture is stretched over the whole area.
    static Func<double, double, bool> Picture(params string[] rows)
    {
        // The longest row sets the width. A shorter row is allowed, and its missing cells at the
        // right count as outside.
        int h = rows.Length, w = rows.Max(r => r.Length);
        return (u, v) =>
        {
            // Turns -1..1 into a cell number. With nine columns u = 0 gives floor(4.5) = 4, the
            // middle one; u = 1 gives 9, which the clamp brings back to 8, the last.
            int x = Math.Clamp((int)Math.Floor((u + 1) / 2 * w), 0, w - 1);
            int y = Math.Clamp((int)Math.Floor((v + 1) / 2 * h), 0, h - 1);
            return x < rows[y].Length && rows[y][x] == '#';
        };
    }

    static bool Star(double u, double v, int points, double inner)
    {
        double r = Math.Sqrt(u * u + v * v);
        double a = Math.Atan2(u, -v); // 0 points up, symmetric in u
        double seg = Math.PI * 2 / points;
        // The % operator keeps the sign of a, so the second + seg and % bring negative angles into
        // 0..seg. For five points seg is about 1.257, and angles 0.1 and -0.1 both give about
        // 0.84, which keeps the star symmetric.
        double t = Math.Abs(((a % seg) + seg) % seg - seg / 2) / (seg / 2); // 1 at a point, 0 between
        // The allowed radius falls in a straight line from 1 at a point to inner midway between
        // two points. With inner 0.45, t = 0.5 allows 0.725, before the 2 % margin below.
        double lim = inner + (1 - inner) * t;
        return r <= lim * 1.02;
    }

    /// <summary>
    /// A test returns true for inside, and v grows downwards. In the pyramid, the top edge v = -1
    /// allows |u| up to 0.12 and the bottom edge allows 1.17, so the last row is full width. The
    /// ring compares squared radii, so its 0.22 is a hole of radius about 0.47.
    /// </summary>
    public static readonly Shape[] All =
    [
        new("block", (u, v) => true),
        new("pyramid", (u, v) => Math.Abs(u) <= (v + 1) / 2 * 1.05 + 0.12),
        new("diamond", (u, v) => Math.Abs(u) + Math.Abs(v) <= 1.08),
        new("round", (u, v) => u * u + v * v <= 1.08),
        new("ring", (u, v) => { double r = u * u + v * v; return r <= 1.08 && r >= 0.22; }),
        new("cross", (u, v) => Math.Abs(u) <= 0.36 || Math.Abs(v) <= 0.3),
        new("saltire", (u, v) => Math.Abs(Math.Abs(u) - Math.Abs(v)) <= 0.42),
        new("hourglass", (u, v) => Math.Abs(u) <= Math.Abs(v) * 1.05 + 0.2),
        new("cup", (u, v) => Math.Abs(u) <= (1 - v) / 2 * 1.05 + 0.12),
        new("columns", (u, v) => Math.Abs(u) <= 0.2 || Math.Abs(u) >= 0.62 || Math.Abs(v) >= 0.7),
        new("window", (u, v) => Math.Abs(u) >= 0.72 || Math.Abs(v) >= 0.72 || Math.Abs(u) <= 0.16 || Math.Abs(v) <= 0.16),
        new("frame", (u, v) => Math.Abs(u) >= 0.5 || Math.Abs(v) >= 0.55),
        new("steps", (u, v) => v >= -1 + 2 * (Math.Floor(Math.Abs(u) * 2.5) / 3.0) - 0.05),
        new("vase", (u, v) => Math.Abs(u) <= 0.45 + 0.45 * Math.Sin((v + 1) / 2 * Math.PI * 1.1) || (v < -0.75 && Math.Abs(u) <= 0.5)),
        new("bowtie", (u, v) => Math.Abs(v) <= Math.Abs(u) * 1.1 + 0.25),
        new("house", (u, v) => (v >= 0 && Math.Abs(u) <= 0.8) || (v < 0 && Math.Abs(u) <= (v + 1) * 1.05)),
        new("tower", (u, v) => Math.Abs(u) <= 0.45 || (v >= 0.55 && Math.Abs(u) <= 0.95) || (v <= -0.6 && Math.Abs(u) <= 0.7)),
        new("arrow", (u, v) => (v < 0 && Math.Abs(u) <= (v + 1) * 1.1) || (v >= 0 && Math.Abs(u) <= 0.38)),
        new("wave", (u, v) => Math.Abs(v - 0.45 * Math.Cos(u * Math.PI * 1.5)) <= 0.55),

        new("heart", (u, v) =>
        {
            // Negating v makes y point upwards, as the heart curve below expects; otherwise the
            // heart would stand on its head.
            double x = u * 1.2, y = -v * 1.2 + 0.1;
            double a = x * x + y * y - 1;
            // On the centre line x is 0, so the test becomes |y| <= 1, which runs from v = -0.75
            // to about 0.92. Off the centre, the second term widens the heart where y is positive
            // and narrows it where y is negative.
            return a * a * a - x * x * y * y * y <= 0;
        }, true),
        new("star", (u, v) => Star(u, v * 1.05 - 0.05, 5, 0.45), true),
        new("snowflake", (u, v) => Star(u, v, 6, 0.4) || u * u + v * v <= 0.12, true),
        new("flower", (u, v) =>
        {
            double r = Math.Sqrt(u * u + v * v), a = Math.Atan2(u, -v);
            // |cos(2.5a)| peaks every 72 degrees, giving five petals that reach radius 1 with
            // notches at 0.62. The last condition cuts a thin ring out of the middle and leaves a
            // dot of radius 0.1.
            return r <= 0.62 + 0.38 * Math.Abs(Math.Cos(a * 2.5)) && !(r < 0.22 && r > 0.1);
        }, true),
        new("turtle", (u, v) =>
            Ellipse(u, v, 0, 0.05, 0.68, 0.66) || Ellipse(u, v, 0, -0.78, 0.24, 0.22)
            || Ellipse(Math.Abs(u), v, 0.68, -0.45, 0.26, 0.2) || Ellipse(Math.Abs(u), v, 0.66, 0.62, 0.26, 0.2)
            || Box(Math.Abs(u), v, -0.05, 0.6, 0.08, 1.0), true),
        new("fortress", (u, v) =>
        {
            double a = Math.Abs(u);
            bool towers = a >= 0.62 && (Math.Abs(v) >= 0.55);
            bool walls = a >= 0.72 || Math.Abs(v) >= 0.72;
            // The keep stands clear of the walls on all sides: at v = 0 the points with a between
            // 0.32 and 0.72 are outside.
            bool keep = a <= 0.32 && v >= -0.5 && v <= 0.4;
            return towers || walls || keep;
        }, true),
        new("castle", Picture(
            "#.#...#.#",
            "###.#.###",
            "###.#.###",
            "#########",
            "#########",
            "###...###",
            "###...###",
            "###...###"), true, 9, 8),
        new("bridge", (u, v) =>
            v <= -0.35 || (Math.Abs(u) >= 0.62) || (v <= 0.1 && Sq(u / 0.62) + Sq((v - 1.0) / 1.1) > 1.0), true),
        new("butterfly", (u, v) =>
        {
            double a = Math.Abs(u);
            return Ellipse(a, v, 0.5, -0.38, 0.48, 0.55) || Ellipse(a, v, 0.42, 0.5, 0.36, 0.42) || a <= 0.1;
        }, true),
        new("cat", Picture(
            "##.....##",
            "###...###",
            "#########",
            "##.###.##",
            "#########",
            "####.####",
            ".#######.",
            "..#####.."), true, 9, 8),
        new("owl", (u, v) =>
        {
            double a = Math.Abs(u);
            bool body = Ellipse(a, v, 0, 0.2, 0.8, 0.8);
            bool head = Ellipse(a, v, 0, -0.45, 0.75, 0.5);
            bool tuft = v < -0.55 && a > 0.4 && a < 0.85;
            bool eye = Ellipse(a, v, 0.33, -0.4, 0.14, 0.14);
            // The eyes are removed after the union, since they lie within the head and would
            // otherwise be filled by it.
            return (body || head || tuft) && !eye;
        }, true),
        new("frog", (u, v) =>
        {
            double a = Math.Abs(u);
            return Ellipse(a, v, 0, 0.2, 0.8, 0.65) || Ellipse(a, v, 0.45, -0.62, 0.26, 0.28)
                || (v > 0.6 && a > 0.55);
        }, true),
        new("tree", (u, v) =>
        {
            double a = Math.Abs(u);
            // Three tiers, each widening downwards, overlap slightly in v so that no gap opens
            // between them. The notch comes where a tier ends: at v = -0.35 the half width drops
            // from about 0.63 to 0.30.
            bool t1 = v >= -1 && v < -0.35 && a <= (v + 1.05) * 0.9;
            bool t2 = v >= -0.45 && v < 0.25 && a <= (v + 0.7) * 0.85;
            bool t3 = v >= 0.15 && v < 0.75 && a <= (v + 0.25) * 0.95;
            return t1 || t2 || t3 || (v >= 0.7 && a <= 0.2);
        }, true),
        new("crown", (u, v) =>
        {
            double a = Math.Abs(u);
            // Smaller v is higher, so the tips lie where the sine is 0, at a = 1/3 and a = 1, and
            // the dips at a = 0 and a = 2/3, where peak is -0.2. Mirrored, that makes four tips.
            double peak = -1 + 0.8 * Math.Abs(Math.Sin(a * Math.PI * 1.5 + Math.PI / 2));
            return v >= peak - 0.05 && a <= 0.98;
        }, true),
        new("bell", (u, v) => (v > -0.85 && Math.Abs(u) <= 0.35 + 0.6 * Sq((v + 0.85) / 1.6)) || (v <= -0.8 && Math.Abs(u) <= 0.15), true),
        new("rocket", (u, v) =>
        {
            double a = Math.Abs(u);
            // The nose slopes from v = -1 at the centre to -0.44 at the body's edge, a = 0.35.
            // Below v = 0.3 the fins spread until they pass the full width at the bottom.
            return (a <= 0.35 && v >= -1 + a * 1.6) || (v > 0.3 && a <= 0.35 + (v - 0.3) * 1.0);
        }, true),
        new("robot", Picture(
            "...#...",
            "#######",
            "#.###.#",
            "#######",
            "..###..",
            "#######",
            "#######",
            "##...##"), true, 7, 8),
        new("letterA", Picture("..###..", ".##.##.", "##...##", "##...##", "#######", "#######", "##...##", "##...##"), true, 7, 8),
        new("letterH", Picture("##...##", "##...##", "##...##", "#######", "#######", "##...##", "##...##", "##...##"), true, 7, 8),
        new("letterM", Picture("##...##", "###.###", "#######", "##.#.##", "##...##", "##...##", "##...##", "##...##"), true, 7, 8),
        new("letterT", Picture("#######", "#######", "..###..", "..###..", "..###..", "..###..", "..###..", "..###.."), true, 7, 8),
        new("letterU", Picture("##...##", "##...##", "##...##", "##...##", "##...##", "##...##", "###.###", ".#####."), true, 7, 8),
        new("letterW", Picture("##...##", "##...##", "##...##", "##.#.##", "#######", "###.###", "##...##", "##...##"), true, 7, 8),
        new("letterX", Picture("##...##", "##...##", ".##.##.", "..###..", "..###..", ".##.##.", "##...##", "##...##"), true, 7, 8),
        new("letterY", Picture("##...##", "##...##", ".##.##.", "..###..", "..###..", "..###..", "..###..", "..###.."), true, 7, 8),
        new("letterO", Picture(".#####.", "##...##", "##...##", "##...##", "##...##", "##...##", "##...##", ".#####."), true, 7, 8),
    ];

    /// <summary>
    /// Filters the table anew on each read and returns a new array in table order, so keep the
    /// result when using it in a loop.
    /// </summary>
    public static Shape[] Regular => All.Where(s => !s.Showpiece).ToArray();
    public static Shape[] Showpieces => All.Where(s => s.Showpiece).ToArray();
}
