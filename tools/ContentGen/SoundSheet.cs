/*
 * Decodes the packaged effects and the music, measures each clip and draws them into one PNG.
 * Write works out the sheet's size and then draws inside the Render callback: a row of RowH pixels
 * per clip, with Trace for the waveform and DrawSpectrum for the bands, and DrawMusic for the
 * panel below the rows. The helpers keep no state but share the canvas, Write's paints and the
 * column constants, so their positions must agree. The music has to stay last in the list, because
 * DrawMusic is handed the last clip.
 */
using System.Globalization;
using SkiaSharp;
using static MahjongTamberlo.ContentGen.Gfx;

namespace MahjongTamberlo.ContentGen;

/// <summary>
/// What nobody could hear, drawn: every packaged sound as the game decodes it, with its BS.1770 loudness (the
/// loudest momentary value for an effect, integrated for the music), its peak, its waveform (1 s = 400 px, the
/// -1 dBFS line and a 10 ms mark) and its spectrum in third-octave bands; then the music's loudness over the whole
/// track and its loop seam.
/// </summary>
internal static class SoundSheet
{
    /// <summary>
    /// WaveW holds three seconds, 1200 px, and Trace cuts off longer clips there. Each band gets
    /// 420 / 25 = 16.8 px.
    /// </summary>
    private const int RowH = 74, PxPerSec = 400, LabelW = 330, WaveW = 3 * PxPerSec, SpecW = 420, Bands = 25; // 50 Hz to 12.7 kHz

    public static void Write(string assets, string path)
    {
        var files = Audio.Sounds.Effects.Select(e => e.File).Append("music.mp3").ToList();
        // ToList forces the decoding here, so a file that cannot be decoded stops the run before
        // anything is drawn.
        var clips = files.Select(f => (File: f, Clip: GameEngine.AudioDecoder.DecodeFile(Path.Combine(assets, "Sound", f))
            ?? throw new InvalidOperationException("cannot decode " + f))).ToList();
        int width = LabelW + WaveW + SpecW + 40, height = 60 + clips.Count * RowH + 330;
        using var bmp = Render(width, height, c =>
        {
            using (var bg = Fill(C(0x1E1530))) c.DrawRect(0, 0, width, height, bg);
            using var label = Fill(SKColors.White);
            using var dim = Fill(C(0xB8B0D0));
            using var font = new SKFont(Sans, 14);
            using var small = new SKFont(Sans, 11);
            using var mark = Stroke(C(0xEF5B5B), 1);
            using var wave = Stroke(C(0x5CF2C8), 1);
            using var limit = Stroke(C(0xFFFFFF, 60), 1);
            c.DrawText($"effects: loudest momentary loudness (target {Audio.Sounds.TargetLufs:0} LUFS) | music: integrated (target {Audio.Music.TargetLufs:0} LUFS); peak in dBFS", 12, 24, SKTextAlign.Left, font, label);
            float sx = LabelW + WaveW + 20;
            DrawBandAxis(c, sx, 46, small, dim);
            for (int i = 0; i < clips.Count; i++)
            {
                var (file, clip) = clips[i];
                float top = 56 + i * RowH, y = top + RowH / 2f;
                // The channel count, not the file name, decides how a clip is measured: two
                // channels mean music, so an effect must be mono to get the momentary value.
                bool music = clip.Channels == 2;
                double loud = music ? Audio.Loudness.Integrated(clip.Samples, 2) : Audio.Loudness.MaxMomentary(clip.Samples);
                // The floor of 1e-9 makes silence read -180 dBFS instead of minus infinity; a peak
                // of 0.5 reads about -6.0.
                double peak = 20 * Math.Log10(Math.Max(1e-9, clip.Samples.Max(Math.Abs)));
                c.DrawText(file, 12, y - 6, SKTextAlign.Left, font, label);
                c.DrawText(string.Format(CultureInfo.InvariantCulture, "{0:F2} s   {1:F1} LUFS {2}   peak {3:F1} dBFS", clip.LengthSeconds, loud, music ? "int." : "max", peak),
                    12, y + 14, SKTextAlign.Left, small, dim);
                // Full scale is 74 * 0.45 = 33.3 px either side of the centre line, which stays
                // inside the row's half height of 37. PeakLimit is used as a linear factor, not in
                // dB.
                float amp = RowH * 0.45f, lim = amp * Audio.Sounds.PeakLimit;
                c.DrawLine(LabelW, y - lim, LabelW + WaveW, y - lim, limit);
                c.DrawLine(LabelW, y + lim, LabelW + WaveW, y + lim, limit);
                // The number of frames per pixel is a whole number, so the time scale is exact
                // only if the sample rate is a multiple of 400.
                Trace(c, clip.Samples, clip.Channels, LabelW, y, amp, Audio.Synth.Rate / PxPerSec, WaveW, wave);
                c.DrawLine(LabelW + PxPerSec / 100f, top + 4, LabelW + PxPerSec / 100f, top + RowH - 4, mark);
                DrawSpectrum(c, clip.Samples, clip.Channels, sx, top + 6, RowH - 12);
            }
            DrawMusic(c, clips[^1].Clip, 56 + clips.Count * RowH + 20, width, font, small, label, dim, wave, mark, limit);
        });
        SavePng(bmp, path);
    }

    private static void DrawBandAxis(SKCanvas c, float x0, float y, SKFont font, SKPaint paint)
    {
        float bw = (float)SpecW / Bands;
        foreach (var (hz, name) in new[] { (63, "63"), (250, "250"), (1000, "1k"), (4000, "4k"), (10000, "10k") })
        {
            // Inverse of the centre formula in DrawSpectrum, so change both together. 1000 Hz
            // gives 3 * log2(20) = 12.97, and the extra half band puts the label under the middle
            // of the bar, about 226 px in.
            double band = 3 * Math.Log2(hz / 50.0);
            c.DrawText(name, x0 + (float)(band + 0.5) * bw, y, SKTextAlign.Center, font, paint);
        }
    }

    /// <summary>Third-octave levels, the loudest band at the top, 48 dB of range; the 2-4 kHz bands picked out.</summary>
    private static void DrawSpectrum(SKCanvas c, float[] pcm, int channels, float x0, float top, float h)
    {
        var power = Audio.Loudness.ThirdOctaves(pcm, channels, Bands);
        double max = power.Max();
        float bw = (float)SpecW / Bands;
        using var frame = Stroke(C(0xFFFFFF, 40), 1);
        using var bar = Fill(C(0x8FA8FF));
        using var presence = Fill(C(0xFFC857));
        c.DrawRect(x0, top, SpecW, h, frame);
        for (int b = 0; b < Bands; b++)
        {
            // Levels are relative to the clip's own loudest band, so bars show spectral shape and
            // cannot be compared in level between rows. 0 dB fills the height, -24 dB half of it,
            // and -48 dB or less nothing.
            double db = 10 * Math.Log10(Math.Max(power[b], 1e-30) / max);
            float len = (float)Math.Clamp((db + 48) / 48, 0, 1) * h;
            double centre = 50 * Math.Pow(2, b / 3.0);
            // Bands 16 to 18 (about 2016, 2540 and 3200 Hz) match; band 19 at about 4032 Hz falls
            // just outside.
            c.DrawRect(x0 + b * bw + 1, top + h - len, bw - 2, len, centre is >= 2000 and <= 4000 ? presence : bar);
        }
    }

    private static void DrawMusic(SKCanvas c, GameEngine.AudioClip music, float top, int width, SKFont font, SKFont small, SKPaint label, SKPaint dim, SKPaint wave, SKPaint mark, SKPaint limit)
    {
        // The short-term loudness over the whole track, with the target and the effects' level for comparison.
        var course = Audio.Loudness.ShortTermCourse(music.Samples, 2, 0.5);
        float x0 = LabelW, w = width - LabelW - 40, h = 150;
        double lo = -40, hi = -10;
        // Maps -40 LUFS to the bottom of the frame and -10 to the top, so -25 lies 75 px up.
        // Clamping keeps silent or very loud stretches on the frame's edge.
        float Y(double lufs) => top + h - (float)((Math.Clamp(lufs, lo, hi) - lo) / (hi - lo)) * h;
        c.DrawText("music: short-term loudness over the track", 12, top + 16, SKTextAlign.Left, font, label);
        double l = Audio.Loudness.Integrated(music.Samples, 2, 0), r = Audio.Loudness.Integrated(music.Samples, 2, 1);
        c.DrawText(string.Format(CultureInfo.InvariantCulture, "left {0:F1}, right {1:F1} LUFS", l, r), 12, top + 36, SKTextAlign.Left, small, dim);
        using var frame = Stroke(C(0xFFFFFF, 40), 1);
        c.DrawRect(x0, top, w, h, frame);
        foreach (var (lufs, name) in new[] { (Audio.Music.TargetLufs, "music target"), (Audio.Sounds.TargetLufs, "effects") })
        {
            c.DrawLine(x0, Y(lufs), x0 + w, Y(lufs), limit);
            c.DrawText(name + " " + lufs.ToString("0", CultureInfo.InvariantCulture), x0 + 6, Y(lufs) - 4, SKTextAlign.Left, small, dim);
        }
        using var curve = Stroke(C(0xFFC857), 2);
        // Each step joins a point to the one before, hence the start at 1; a course with fewer
        // than two values draws no curve.
        for (int i = 1; i < course.Length; i++)
            c.DrawLine(x0 + (i - 1) * w / course.Length, Y(course[i - 1]), x0 + i * w / course.Length, Y(course[i]), curve);

        // The seam: the last second, then the first, joined where the loop restarts.
        float my = top + h + 90;
        c.DrawText("loop seam: last 1 s | first 1 s (left channel)", 12, my, SKTextAlign.Left, font, label);
        int n = (int)music.Frames;
        var seam = new float[2 * Audio.Synth.Rate];
        // k = 0 reads the frame one second before the end, and k = Rate wraps to frame 0. The
        // factor 2 picks the left sample of each interleaved pair. The music must last at least
        // one second, or the index goes negative.
        for (int k = 0; k < seam.Length; k++) seam[k] = music.Samples[2 * ((n - Audio.Synth.Rate + k) % n)];
        Trace(c, seam, 1, x0, my, 70, Audio.Synth.Rate / PxPerSec, 2 * PxPerSec, wave);
        c.DrawLine(x0 + PxPerSec, my - 80, x0 + PxPerSec, my + 80, mark);
    }

    /// <summary>
    /// Draws one vertical line per pixel column, from the lowest to the highest sample in its perPx
    /// frames, so short peaks survive the reduction. Only the first channel of interleaved data is
    /// read.
    /// </summary>
    private static void Trace(SKCanvas c, float[] pcm, int channels, float x0, float y, float amp, int perPx, int maxPx, SKPaint paint)
    {
        int frames = pcm.Length / channels;
        for (int px = 0; px * perPx < frames && px < maxPx; px++)
        {
            // Starting both at 0 ties each line to the centre axis, and the 0.5 px added below
            // keeps silence visible as a thin line.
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
