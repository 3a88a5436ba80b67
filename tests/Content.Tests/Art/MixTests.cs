using GameEngine;

namespace MahjongTamberlo.Content.Tests.Art;

/// <summary>
/// The loudest moment the game makes: the win pop-up (congratulation, three stars, a new record) over the music,
/// every sound at full volume, through the mixer the desktop plays with.
/// </summary>
public class MixTests
{
    /// <summary>
    /// One win every 4.5 s along the whole music track, the stars' and the record's timings shifted from win to
    /// win as the pop-up's animations would, so the effects land on every part of the music.
    /// </summary>
    private static (float[] Mix, float[] Sum, int Wins) MixWins(int rate)
    {
        var music = SoundTests.Load("music.mp3");
        var congratulation = SoundTests.Load("congratulation.mp3");
        var star = SoundTests.Load("getstar.mp3");
        var record = SoundTests.Load("newrecord.mp3");

        var events = new List<(double At, AudioClip Clip)>();
        double trackSeconds = music.LengthSeconds;
        int wins = 0;
        for (double t = 0.25; t + 4.5 < trackSeconds; t += 4.5, wins++)
        {
            double stars = t + 0.2 + 0.05 * (wins % 19);          // the pop-up's entry, then the first star
            double recordAt = stars + 0.6 + 1.0 + 0.03 * (wins % 7);
            events.Add((t, congratulation));
            for (int k = 0; k < 3; k++) events.Add((stars + 0.3 * k, star));
            events.Add((recordAt, record));
        }

        var mixer = new AudioMixer(rate);
        mixer.SetMusic(AudioDecoder.OpenStreamed(AssetPaths.Of("Sound", "music.mp3"))!.OpenReader(), loop: true);
        int frames = (int)(trackSeconds * rate);
        var mix = new float[frames * 2];
        const int block = 512;
        int next = 0;
        for (int at = 0; at < frames; at += block)
        {
            while (next < events.Count && events[next].At * rate < at + block)
                mixer.PlayEffect(events[next++].Clip, 1f);
            mixer.Mix(mix.AsSpan(2 * at, 2 * Math.Min(block, frames - at)));
        }

        // The plain sum of the same sounds at 44.1 kHz, for comparison (block-aligned starts, as the mixer has them).
        float[] sum = [];
        if (rate == 44100)
        {
            sum = (float[])music.Samples.Clone();
            foreach (var (at, clip) in events)
            {
                long start = ((long)(at * rate) / block) * block;
                for (int i = 0; i < clip.Samples.Length && start + i < frames; i++)
                {
                    sum[2 * (start + i)] += clip.Samples[i];
                    sum[2 * (start + i) + 1] += clip.Samples[i];
                }
            }
        }
        return (mix, sum, wins);
    }

    [Theory]
    [InlineData(44100)]
    [InlineData(48000)]
    public void The_win_pop_up_over_the_music_never_reaches_full_scale(int rate)
    {
        var (mix, sum, wins) = MixWins(rate);
        Assert.True(wins >= 10, $"{wins} wins mixed");
        float peak = mix.Max(Math.Abs);
        Assert.True(peak < 1f, $"the mix reaches {20 * Math.Log10(peak):F2} dBFS");
        Assert.True(peak <= AudioMixer.Ceiling);

        if (sum.Length > 0)
        {
            // Where the plain sum stays under the limiter's knee the mixer adds nothing of its own, and over the
            // whole track its loudness is the plain sum's: the limiter catches moments, it does not squash the mix.
            double worst = 0;
            for (int i = 0; i < mix.Length; i++)
                if (Math.Abs(sum[i]) < AudioMixer.Knee * 0.5f) worst = Math.Max(worst, Math.Abs(mix[i] - sum[i]));
            var a = LoudnessMeter.Measure(mix, 2, rate);
            var b = LoudnessMeter.Measure(sum, 2, rate);
            Assert.True(Math.Abs(a.Integrated - b.Integrated) < 0.2, $"mix {a.Integrated:F2} LUFS, plain sum {b.Integrated:F2}");
            Assert.True(worst < 0.02, $"the mix departs from the plain sum by {worst:F3} where it is quiet");
        }
    }
}
