/*
 * Redraws each thumbnail from its normal layout and compares it byte for byte with the packaged
 * PNG. A change to the levels or to Render.Thumbnail therefore needs the pictures made again.
 */
using MahjongTamberlo.LevelGen;

namespace MahjongTamberlo.Content.Tests.Levels;

public sealed class ThumbnailTests
{
    [Fact]
    public void Thumbnail_n_is_drawn_from_layout_n_in_the_loaders_order()
    {
        var files = new List<string>();
        for (int f = 4; f <= 7; f++)
        {
            string dir = Path.Combine(LevelAssets.Assets, "MahjongMap", "Map_" + f);
            var names = Directory.GetFiles(dir, "*.png")
                .OrderBy(p => Path.GetFileNameWithoutExtension(p), GameEngine.NaturalComparer.Instance).ToList();
            // The exact count keeps the numbering aligned: picture 300 is the first one in Map_5.
            Assert.Equal(300, names.Count);
            files.AddRange(names);
        }
        // Filled from several threads in no fixed order, hence the sorting before the report.
        var wrong = new System.Collections.Concurrent.ConcurrentBag<int>();
        Parallel.For(0, files.Count, n =>
        {
            byte[] drawn = Render.Thumbnail(Layout.Parse(LevelAssets.Normal[n]));
            if (!drawn.AsSpan().SequenceEqual(File.ReadAllBytes(files[n])))
                wrong.Add(n);
        });
        Assert.Empty(wrong.OrderBy(n => n).Take(10));
        long bytes = files.Sum(f => new FileInfo(f).Length);
        Assert.True(bytes < 8_000_000, $"thumbnails take {bytes} bytes");
    }
}
