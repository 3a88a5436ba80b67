namespace MahjongTamberlo.Content.Tests.Art;

internal static class AssetPaths
{
    private static readonly Lazy<string> Root = new(ContentGen.RepoPaths.Assets);

    public static string Assets => Root.Value;

    public static string Of(params string[] parts) => Path.Combine([Assets, .. parts]);

    /// <summary>PNG files of a folder in the loader's order (its natural sort of the names).</summary>
    public static string[] Pictures(string folder) =>
        Directory.GetFiles(Of(folder), "*.png").OrderBy(f => Path.GetFileNameWithoutExtension(f), GameEngine.NaturalComparer.Instance).ToArray();
}
