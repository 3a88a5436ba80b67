using BenchmarkDotNet.Attributes;
using GameEngine;
using Orv;

namespace MahjongTamberlo.Game.Bench;

/// <summary>
/// Checking that a cached picture decodes before it is used: a packaged interstitial card (720 x 1280) and a
/// banner strip (1440 x 200), as the campaign cache and the host's creatives are checked.
/// </summary>
[MemoryDiagnoser]
public class PngCheckBenchmarks
{
    private byte[] _card = [];
    private byte[] _banner = [];

    [GlobalSetup]
    public void Setup()
    {
        Log.ClearSinks();
        string folder = Path.Combine(Resources.Root, "HouseAds");
        _card = File.ReadAllBytes(Path.Combine(folder, "inter_solitaire.png"));
        _banner = File.ReadAllBytes(Path.Combine(folder, "banner_solitaire.png"));
    }

    [Benchmark]
    public bool InterstitialCard() => PngCheck.IsValid(_card);

    [Benchmark]
    public bool BannerStrip() => PngCheck.IsValid(_banner);
}
