namespace MahjongTamberlo.Content.Tests.Art;

internal static class AssetPaths
{
    private static readonly Lazy<string> Root = new(ContentGen.RepoPaths.Assets);

    public static string Assets => Root.Value;

    public static string Of(params string[] parts) => Path.Combine([Assets, .. parts]);

    /// <summary>PNG files of a folder in the loader's order (natural sort of the names).</summary>
    public static string[] Pictures(string folder) =>
        Directory.GetFiles(Of(folder), "*.png").OrderBy(f => Path.GetFileNameWithoutExtension(f), NaturalComparer.Instance).ToArray();
}

internal sealed class NaturalComparer : IComparer<string>
{
    public static readonly NaturalComparer Instance = new();

    public int Compare(string? x, string? y)
    {
        x ??= ""; y ??= "";
        int i = 0, j = 0;
        while (i < x.Length && j < y.Length)
        {
            if (char.IsDigit(x[i]) && char.IsDigit(y[j]))
            {
                int si = i, sj = j;
                while (i < x.Length && char.IsDigit(x[i])) i++;
                while (j < y.Length && char.IsDigit(y[j])) j++;
                int c = decimal.Parse(x[si..i]).CompareTo(decimal.Parse(y[sj..j]));
                if (c != 0) return c;
            }
            else
            {
                int c = char.ToLowerInvariant(x[i]).CompareTo(char.ToLowerInvariant(y[j]));
                if (c != 0) return c;
                i++; j++;
            }
        }
        return (x.Length - i).CompareTo(y.Length - j);
    }
}
