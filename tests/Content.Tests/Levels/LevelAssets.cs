using MahjongTamberlo.LevelGen;

namespace MahjongTamberlo.Content.Tests.Levels;

internal static class LevelAssets
{
    public static string Assets => Art.AssetPaths.Assets;

    private static readonly Lazy<List<string>> NormalLines = new(() => new Validator(Assets).Lines(Validator.NormalPath));
    private static readonly Lazy<List<string>> DailyLines = new(() => new Validator(Assets).Lines(Validator.DailyPath));

    public static List<string> Normal => NormalLines.Value;
    public static List<string> Daily => DailyLines.Value;
}

/// <summary>Tests that deal boards share the one game random generator, so they run one at a time.</summary>
[CollectionDefinition("board deal", DisableParallelization = true)]
public sealed class BoardDealCollection;
