using global::Orv;

namespace MahjongTamberlo.Game.Tests.Orv.Ads;

/// <summary>
/// An ad source for tests that keeps the adapter contract: a request fills at once (or fails, or waits for
/// <see cref="LoadInterstitial"/> and the like), a show shows only what is loaded and otherwise raises its
/// show-failed event, and the test ends a show with <see cref="CloseInterstitial"/>, <see cref="FinishVideo"/> or
/// <see cref="CloseVideo"/>, which raise the end events a network raises and load the next ad.
/// </summary>
public class TestAdNetwork : AdSelfBase
{
    private readonly string _name;
    private readonly bool _mediation;
    private readonly List<string> _calls = new();
    private bool _videoLoaded;

    public TestAdNetwork(string name, bool mediation = false)
    {
        _name = name;
        _mediation = mediation;
    }

    /// <summary>A request fills at once; otherwise the test fills it.</summary>
    public bool AutoFill { get; set; } = true;

    /// <summary>Every load fails (and is retried while the retry rule allows).</summary>
    public bool FailLoads { get; set; }

    /// <summary>A mediation source reports its network ready as soon as it is set up.</summary>
    public bool RaiseInitedOnInit { get; set; } = true;

    public bool BannerVisible { get; private set; }

    public bool ShowingInterstitial { get; private set; }

    public bool ShowingVideo { get; private set; }

    public IReadOnlyList<string> Calls
    {
        get
        {
            lock (_calls)
                return _calls.ToArray();
        }
    }

    public int Count(string call) => Calls.Count(c => c == call);

    private void Record(string call)
    {
        lock (_calls)
            _calls.Add(call);
    }

    public override string ToString() => _name;

    public override bool IsMediationClass() => _mediation;

    public override void OnInit()
    {
        Record("OnInit");
        if (_mediation && RaiseInitedOnInit)
            SafeCallback(AdEvent.mediation_inited);
    }

    public override void OnRequestBanner()
    {
        Record("OnRequestBanner");
        if (FailLoads)
            OnBannerLoadFailed("no fill");
        else if (AutoFill)
            LoadBanner();
    }

    public override void OnRequestInterstitial()
    {
        Record("OnRequestInterstitial");
        if (FailLoads)
        {
            OnIntiLoadFailed("no fill");
            if (CanRetryIntiReq())
                AdSdk.DelayCallback(GetRetryInterval(), RequestInterstitial);
        }
        else if (AutoFill)
        {
            LoadInterstitial();
        }
    }

    public override void OnRequestVideo()
    {
        Record("OnRequestVideo");
        if (FailLoads)
        {
            OnRewardVideoFailed("no fill");
            if (CanRetryVideoReq())
                AdSdk.DelayCallback(GetRetryInterval(), RequestVideo);
        }
        else if (AutoFill)
        {
            LoadVideo();
        }
    }

    public void LoadBanner()
    {
        bannerLoaded = true;
        bannerRetry = 0;
        SafeCallback(AdEvent.banner_loaded);
    }

    public void LoadInterstitial()
    {
        interstitialLoaded = true;
        interstitialRetry = 0;
        SafeCallback(AdEvent.interstitial_loaded);
    }

    public void LoadVideo()
    {
        _videoLoaded = true;
        rewardVideoRetry = 0;
        SafeCallback(AdEvent.rewardvideo_loaded);
    }

    /// <summary>The loaded interstitial goes stale, as a network's ads do after a while.</summary>
    public void ExpireInterstitial() => interstitialLoaded = false;

    public override bool IsBannerLoaded() => bannerLoaded;

    public override bool IsInterstitalLoaded() => interstitialLoaded;

    public override bool IsVideoLoaded() => _videoLoaded;

    public override void ShowBanner()
    {
        Record("ShowBanner");
        BannerVisible = true;
    }

    public override void HideBanner()
    {
        Record("HideBanner");
        BannerVisible = false;
    }

    public override void ShowInterstitial()
    {
        Record("ShowInterstitial");
        if (!interstitialLoaded)
        {
            SafeCallback(AdEvent.interstitial_show_failed);
            AdSdk.DelayCallback(0, RequestInterstitial);
            return;
        }
        interstitialLoaded = false;
        ShowingInterstitial = true;
        SafeCallback(AdEvent.interstitial_opened);
    }

    public void CloseInterstitial()
    {
        ShowingInterstitial = false;
        SafeCallback(AdEvent.interstitial_closed);
        AdSdk.DelayCallback(0, RequestInterstitial);
    }

    public override void ShowRewardedVideo()
    {
        Record("ShowRewardedVideo");
        if (!_videoLoaded)
        {
            SafeCallback(AdEvent.rewardvideo_show_failed);
            AdSdk.DelayCallback(0, RequestVideo);
            return;
        }
        _videoLoaded = false;
        ShowingVideo = true;
        SafeCallback(AdEvent.rewardvideo_opened);
    }

    /// <summary>The player watched to the end: the reward, then the close.</summary>
    public void FinishVideo()
    {
        SafeCallback(AdEvent.rewardvideo_finished);
        CloseVideo();
    }

    public void CloseVideo()
    {
        ShowingVideo = false;
        SafeCallback(AdEvent.rewardvideo_closed);
        AdSdk.DelayCallback(0, RequestVideo);
    }

    public override void ShowInterstitial(object? adUnit, string? tracking) => Record("ShowCampaign " + tracking);

    public override void OnPause(bool isPaused) => Record("OnPause " + isPaused);

    public override void SetMute() => Record("SetMute");
}
