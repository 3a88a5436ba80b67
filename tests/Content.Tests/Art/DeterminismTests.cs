using MahjongTamberlo.ContentGen;
using SkiaSharp;

namespace MahjongTamberlo.Content.Tests.Art;

/// <summary>
/// The generator draws the same bytes each run: a sample redrawn here must equal the committed files. The sample
/// needs only DejaVu Sans (fonts-dejavu-core); `ContentGen verify` checks a wider sample with every input.
/// </summary>
public class DeterminismTests
{
    private static byte[] Png(SKBitmap b)
    {
        using var data = b.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    [Fact]
    public void Tamberlo_tiles_and_the_overlays_redraw_to_the_committed_bytes()
    {
        var faces = TamberloFaces.All();
        for (int i = 0; i < faces.Count; i++)
        {
            using var bmp = Tiles.RenderTile(Tiles.Tamberlo, faces[i]);
            Assert.True(Png(bmp).AsSpan().SequenceEqual(File.ReadAllBytes(AssetPaths.Of("Mahjongs", "Mahjong_Tamberlo", $"{i + 1}.png"))), $"Tamberlo {i + 1} differs");
        }
        using var sel = Gfx.Render(Tiles.W, Tiles.H, Tiles.DrawSelect);
        Assert.Equal(File.ReadAllBytes(AssetPaths.Of("Mahjongs", "Tile", "select.png")), Png(sel));
        using var hint = Gfx.Render(Tiles.W, Tiles.H, Tiles.DrawHint);
        Assert.Equal(File.ReadAllBytes(AssetPaths.Of("Mahjongs", "Tile", "hint.png")), Png(hint));
    }

    [Fact]
    public void A_wav_effect_resynthesizes_to_the_committed_bytes()
    {
        var (file, make) = ContentGen.Audio.Sounds.Effects.Single(e => e.File == "se_blockwrong.wav");
        string tmp = Path.Combine(Path.GetTempPath(), $"det-{Environment.ProcessId}-{file}");
        try
        {
            ContentGen.Audio.AudioFiles.WriteWav(tmp, ContentGen.Audio.Sounds.Normalise(make()), 1);
            Assert.Equal(File.ReadAllBytes(AssetPaths.Of("Sound", file)), File.ReadAllBytes(tmp));
        }
        finally
        {
            File.Delete(tmp);
        }
    }
}
