/*
 * Checks ScaledPictures.Straighten, which undoes premultiplied alpha and applies a tint in place,
 * against the integer formula in Reference. Each tint is tried with one row of 256 pixels per
 * alpha value, and the channels run through their values along the row.
 */
using GameEngine;
using GameEngine.Sdl;

namespace MahjongTamberlo.Desktop.Tests;

/// <summary>Premultiplied pixels made straight for the software renderer's picture copies, against the formula.</summary>
public sealed class StraightenTests
{
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(1f, 0.5f, 0.2f)]
    [InlineData(0f, 0f, 0f)]
    public void Every_alpha_and_channel_comes_out_as_the_formula_gives(float r, float g, float b)
    {
        var tint = new Color(r, g, b, 1f);
        uint tr = (uint)MathF.Round(r * 255), tg = (uint)MathF.Round(g * 255), tb = (uint)MathF.Round(b * 255);
        var row = new uint[256];
        for (uint a = 0; a < 256; a++)
        {
            for (uint c = 0; c < 256; c++)
            {
                // Channels above the alpha are not premultiplied pixels, but a scaled edge can make them.
                uint blue = 255 - c;
                // Since 7 is odd, green also takes each of the 256 values once per row, in a
                // different order from red and blue.
                row[c] = (a << 24) | (c << 16) | ((c * 7 + a) % 256 << 8) | blue;
            }
            // ToArray must run before Straighten, which overwrites the row; a lazy query would
            // read the changed pixels.
            var expected = row.Select(p => Reference(p, tr, tg, tb)).ToArray();
            bool opaque = ScaledPictures.Straighten(row, tint);
            Assert.Equal(expected, row);
            Assert.Equal(a == 255, opaque);
        }
    }

    private static uint Reference(uint p, uint tr, uint tg, uint tb)
    {
        uint a = p >> 24;
        if (a == 0) return 0;
        // Both divisions round to nearest: channel 64 at alpha 128 gives (16320 + 64) / 128 = 128,
        // and a tint of 128 then gives (16384 + 127) / 255 = 64.
        uint Channel(int shift, uint t) => (Math.Min(255u, (((p >> shift) & 0xFF) * 255 + a / 2) / a) * t + 127) / 255;
        return (a << 24) | (Channel(16, tr) << 16) | (Channel(8, tg) << 8) | Channel(0, tb);
    }
}
