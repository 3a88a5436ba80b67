using SkiaSharp;
using static MahjongTamberlo.ContentGen.Gfx;

namespace MahjongTamberlo.ContentGen;

/// <summary>Waveforms of every effect (1 s = 600 px, a mark at 10 ms) and of the music around its loop point.</summary>
internal static class SoundSheet
{
    public static void Write(string path)
    {
        var effects = Audio.Sounds.Effects.Select(e => (e.File, Pcm: Audio.Sounds.Normalise(e.Make()))).ToList();
        const int rowH = 70, pxPerSec = 600;
        int width = 3 * pxPerSec + 260, height = effects.Count * rowH + 260;
        var music = Audio.Music.Render();
        using var bmp = Render(width, height, c =>
        {
            using (var bg = Fill(C(0x1E1530))) c.DrawRect(0, 0, width, height, bg);
            using var label = Fill(SKColors.White);
            using var font = new SKFont(Sans, 13);
            using var mark = Stroke(C(0xEF5B5B), 1);
            using var wave = Stroke(C(0x5CF2C8), 1);
            using var limit = Stroke(C(0xFFFFFF, 50), 1);
            for (int i = 0; i < effects.Count; i++)
            {
                var (file, pcm) = effects[i];
                float y = 20 + i * rowH + rowH / 2f, x0 = 240;
                c.DrawText($"{file} {pcm.Length / 44100.0:F2} s", 10, y + 4, SKTextAlign.Left, font, label);
                c.DrawLine(x0, y - rowH * 0.45f * 0.89f, x0 + 3 * pxPerSec, y - rowH * 0.45f * 0.89f, limit);
                Trace(c, pcm, 1, x0, y, rowH * 0.45f, 44100 / pxPerSec, wave);
                c.DrawLine(x0 + 6, y - rowH / 2f, x0 + 6, y + rowH / 2f, mark);
            }
            // Music: the last second, then the first second, joined at the loop point.
            float my = 20 + effects.Count * rowH + 110;
            c.DrawText("music: last 1 s | first 1 s (left channel)", 10, my - 80, SKTextAlign.Left, font, label);
            int n = Audio.Music.Length;
            var seam = new float[2 * 44100];
            for (int k = 0; k < seam.Length; k++) seam[k] = music[2 * ((n - 44100 + k) % n)];
            Trace(c, seam, 1, 240, my, 90, 44100 / pxPerSec, wave);
            c.DrawLine(240 + pxPerSec, my - 100, 240 + pxPerSec, my + 100, mark);
        });
        SavePng(bmp, path);
    }

    private static void Trace(SKCanvas c, float[] pcm, int channels, float x0, float y, float amp, int perPx, SKPaint paint)
    {
        int frames = pcm.Length / channels;
        for (int px = 0; px * perPx < frames; px++)
        {
            float lo = 0, hi = 0;
            for (int k = px * perPx; k < Math.Min(frames, (px + 1) * perPx); k++)
            {
                float v = pcm[k * channels];
                lo = Math.Min(lo, v); hi = Math.Max(hi, v);
            }
            c.DrawLine(x0 + px, y - hi * amp, x0 + px, y - lo * amp + 0.5f, paint);
        }
    }
}
