/*
 * Decodes an image file once, in the constructor, and then answers questions about single pixels
 * and colour variety from the bitmap in memory.
 */
using SkiaSharp;

namespace MahjongTamberlo.Desktop.Tests;

/// <summary>A decoded screenshot with straight RGBA access.</summary>
internal sealed class PngImage
{
    private readonly SKBitmap _bitmap;

    public PngImage(string file)
    {
        using var codec = SKCodec.Create(file) ?? throw new InvalidDataException("not an image: " + file);
        // Unpremultiplied alpha keeps colour channels unscaled, so they compare directly with the
        // scene's colours.
        _bitmap = SKBitmap.Decode(codec, codec.Info.WithColorType(SKColorType.Rgba8888).WithAlphaType(SKAlphaType.Unpremul));
    }

    public int Width => _bitmap.Width;
    public int Height => _bitmap.Height;

    public (int R, int G, int B) At(int x, int y)
    {
        var c = _bitmap.GetPixel(x, y);
        return (c.Red, c.Green, c.Blue);
    }

    /// <summary>
    /// Samples every step-th pixel both ways: 540 by 960 at step 4 gives 135 × 240 = 32,400
    /// samples.
    /// </summary>
    public int DistinctColours(int step = 4)
    {
        var set = new HashSet<uint>();
        for (int y = 0; y < Height; y += step)
            for (int x = 0; x < Width; x += step)
                set.Add((uint)_bitmap.GetPixel(x, y));
        return set.Count;
    }
}
