/*
 * Checks that Generator is repeatable and seed-dependent, and that Layout keys ignore position and
 * mirroring. Each board comes from a fresh Generator, so nothing carries over from one call to the
 * next. Results are compared as the text lines that LevelAssets reads from the packaged files.
 */
using MahjongTamberlo.LevelGen;

namespace MahjongTamberlo.Content.Tests.Levels;

public sealed class GeneratorTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 254)]
    [InlineData(0, 779)]
    [InlineData(0, 1199)]
    [InlineData(1, 17)]
    public void A_board_is_made_the_same_way_every_time_and_is_the_packaged_one(int set, int n)
    {
        string first = new Generator().Make(set, n, 0).Layout.ToLine();
        Assert.Equal(first, new Generator().Make(set, n, 0).Layout.ToLine());

        // A board that repeated an earlier shape was made again with the next attempt; the packaged line is one of them.
        string packaged = set == 0 ? LevelAssets.Normal[n] : LevelAssets.Daily[n - 1];
        var made = Enumerable.Range(0, 4).Select(a => a == 0 ? first : new Generator().Make(set, n, a).Layout.ToLine());
        Assert.Contains(packaged, made);
    }

    [Fact]
    public void Another_seed_makes_other_boards()
    {
        int[] sample = [101, 302, 503, 704, 905];
        // Two seeds may still arrive at the same board, so three differing boards out of five are
        // enough.
        int differ = sample.Count(n => new Generator().Make(0, n, 0).Layout.ToLine() != new Generator(7).Make(0, n, 0).Layout.ToLine());
        Assert.True(differ >= 3, $"{differ} of {sample.Length} boards changed with the seed");
    }

    [Fact]
    public void A_layout_and_its_mirror_image_share_one_key_and_a_shifted_copy_too()
    {
        // Lopsided on purpose: the tile in row 4 has no partner, so the mirror image is a
        // different layout and equal keys mean something.
        var a = new Layout([new(0, 2, 4), new(0, 2, 6), new(0, 4, 4), new(1, 2, 5)]);
        var moved = new Layout(a.Tiles.Select(t => t with { Row = t.Row + 2, Col = t.Col + 6 }));
        Assert.Equal(a.ShapeKey(), a.Mirror().ShapeKey());
        Assert.Equal(a.ShapeKey(), moved.ShapeKey());
        Assert.NotEqual(a.ShapeKey(), new Layout([new(0, 2, 4), new(0, 2, 6), new(0, 4, 6), new(0, 4, 8)]).ShapeKey());
        Assert.Equal(a.ToLine(), Layout.Parse(a.ToLine()).ToLine());
    }
}
