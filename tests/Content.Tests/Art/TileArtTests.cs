using SkiaSharp;

namespace MahjongTamberlo.Content.Tests.Art;

public class TileArtTests
{
    public static TheoryData<string, int> Themes => new()
    {
        { "Mahjong_Classic0", 42 },
        { "Mahjong_Character", 36 },
        { "Mahjong_Fruit", 36 },
        { "Mahjong_Sushi", 36 },
        { "Mahjong_Tamberlo", 36 },
    };

    [Theory]
    [MemberData(nameof(Themes))]
    public void Theme_has_enough_faces_named_in_suit_order_and_of_one_size(string theme, int atLeast)
    {
        var files = AssetPaths.Pictures(Path.Combine("Mahjongs", theme));
        Assert.True(files.Length >= atLeast, $"{theme}: {files.Length} pictures");
        // Names 1..n: the loader's natural sort then is the suit order.
        Assert.Equal(Enumerable.Range(1, files.Length).Select(i => $"{i}.png"), files.Select(Path.GetFileName));
        foreach (var f in files)
        {
            using var codec = SKCodec.Create(f);
            Assert.Equal((186, 250), (codec.Info.Width, codec.Info.Height));
        }
    }

    /// <summary>
    /// No two faces of a theme may look alike on a small board: compared as grey pictures at 40 % of the drawn
    /// size, every pair must differ clearly (grey also stands in for a player who cannot tell the colours apart).
    /// </summary>
    [Theory]
    [MemberData(nameof(Themes))]
    public void Faces_differ_from_each_other_in_grey_at_forty_percent(string theme, int atLeast)
    {
        _ = atLeast;
        var small = AssetPaths.Pictures(Path.Combine("Mahjongs", theme)).Select(GreySmall).ToArray();
        double closest = double.MaxValue;
        string pair = "";
        for (int a = 0; a < small.Length; a++)
            for (int b = a + 1; b < small.Length; b++)
            {
                double d = 0;
                for (int i = 0; i < small[a].Length; i++) d += Math.Abs(small[a][i] - small[b][i]);
                d /= small[a].Length;
                if (d < closest) { closest = d; pair = $"{a + 1} and {b + 1}"; }
            }
        Assert.True(closest > 4.0, $"{theme}: faces {pair} differ by only {closest:F2} grey levels on average");
    }

    private static float[] GreySmall(string file)
    {
        using var src = SKBitmap.Decode(file);
        using var dst = new SKBitmap(37, 50, SKColorType.Rgba8888, SKAlphaType.Premul);
        src.ScalePixels(dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        // Only the face (the upper right part) carries the picture; the edge is the same on every tile.
        var o = new List<float>();
        for (int y = 1; y < 45; y++)
            for (int x = 6; x < 36; x++)
            {
                var c = dst.GetPixel(x, y);
                o.Add(0.3f * c.Red + 0.59f * c.Green + 0.11f * c.Blue);
            }
        return [.. o];
    }

    [Fact]
    public void Theme_icons_are_named_after_the_themes()
    {
        var names = Directory.GetFiles(AssetPaths.Of("Mahjongs", "MahjongIcon"), "*.png").Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(
            new[] { "Mahjong_Character.png", "Mahjong_Classic0.png", "Mahjong_Fruit.png", "Mahjong_Sushi.png", "Mahjong_Tamberlo.png" },
            names);
    }

    [Theory]
    [InlineData("body.png")]
    [InlineData("select.png")]
    [InlineData("hint.png")]
    public void Tile_overlays_match_the_tile_picture(string file)
    {
        using var codec = SKCodec.Create(AssetPaths.Of("Mahjongs", "Tile", file));
        Assert.NotNull(codec);
        Assert.Equal((186, 250), (codec.Info.Width, codec.Info.Height));
    }
}
