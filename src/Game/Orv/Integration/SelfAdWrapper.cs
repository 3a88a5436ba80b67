using GameEngine;

namespace Orv;

/// <summary>
/// The ad source "own": the maker's own campaigns, shown full-screen as an interstitial. It never has a banner.
/// </summary>
public sealed class SelfAdWrapper : AdSelfBase
{
    /// <summary>Screen units the full-screen views leave free for a banner.</summary>
    public static float BANNER_HEIGHT = 100;

    public SelfAd? selfAd;
    public Node? canvasGo;
    public SelfAdInterstitial? uiInterstitial;

    public override string ToString() => "own";

    public override void ChangeParent(Node? go)
    {
        base.ChangeParent(go);
        canvasGo = go;
        uiInterstitial = go?.GetComponentInChildren<SelfAdInterstitial>(includeInactive: true);
    }

    public override void Init(Node? go, Callback<AdBase, AdEvent>? callback)
    {
        base.Init(go, callback);
        Dictionary<string, string> opts = AdConfig.Instance.GetOpts("own_opts");
        string conf = AdConfig.GetOptAsString(opts, "conf", "");
        string icon = AdConfig.GetOptAsString(opts, "icon_url", "");
        string pic = AdConfig.GetOptAsString(opts, "pic_url", "");
        canvasGo = go;
        uiInterstitial = go?.GetComponentInChildren<SelfAdInterstitial>(includeInactive: true);
        Log.Info("AdSdk selfad wrapper Init confUrl: " + conf);
        Log.Info("AdSdk selfad wrapper Init iconUrl: " + icon);
        Log.Info("AdSdk selfad wrapper Init picUrl: " + pic);
        selfAd = SelfAd.Instance;
        selfAd.Init(conf, icon, pic);
    }

    public override void ShowBanner() => DebugLog("SelfAdWrapper ShowBanner");

    public override void HideBanner()
    {
    }

    public override bool IsBannerLoaded() => false;

    public override bool IsInterstitalLoaded() => SelfAd.Instance.InterstitialReady(true);

    public override void ShowInterstitial()
    {
        DebugLog("SelfAdWrapper ShowInterstitial");
        if (!AdSdk.IsShowSelfAd())
        {
            DebugLog("AdSdk.Instance.IsShowSelfAd() : " + "False");
            // The orchestrator waits for this interstitial's end; nothing shown ends it at once.
            SafeCallback(AdEvent.interstitial_show_failed);
            return;
        }
        SelfAdCampaign? campaign = SelfAd.Instance.GetInterstitial(!AdSdk.IsLandscape());
        if (campaign is null)
        {
            SafeCallback(AdEvent.interstitial_show_failed);
            return;
        }
        ShowInterstitial(campaign, "Interstitial");
    }

    public override void ShowInterstitial(object? adUnit, string? tracking)
    {
        if (!AdSdk.IsShowSelfAd())
        {
            DebugLog("AdSdk.Instance.IsShowSelfAd() : " + "False");
            return;
        }
        if (uiInterstitial is null || uiInterstitial.Node.IsDestroyed)
        {
            DebugLog("uiInterstitial == null create one!");
            uiInterstitial = canvasGo is null ? null : OrvFloatDialog.Create<SelfAdInterstitial>(canvasGo, SelfAdInterstitial.TemplateName);
        }
        if (adUnit is not SelfAdCampaign campaign)
        {
            Log.Info("adUnit == null!!!!");
            return;
        }
        if (uiInterstitial is null)
            return;
        uiInterstitial.SetAd(campaign, tracking);
        uiInterstitial.Show(true);
        SafeCallback(AdEvent.interstitial_opened);
        uiInterstitial.ShowAdInterstitial(() => SafeCallback(AdEvent.interstitial_closed));
    }
}

/// <summary>Opens a campaign's store link through the link service, which lets only web and store links through.</summary>
public static class OrvSelfAdUtils
{
    public static bool OpenAd(SelfAdCampaign? adUnit)
    {
        if (adUnit is null)
            return false;
        return Platform.OpenUrl(adUnit.url);
    }
}

/// <summary>Ends the game from one of its own buttons: the records are written, then the window closes.</summary>
public static class OrvAppQuit
{
    /// <summary>How often the game has asked to end the run.</summary>
    public static int Requests { get; private set; }

    public static void Quit()
    {
        Requests++;
        // The phone build only sends the app to the background; a desktop game has no background to go to.
        if (!PlayerPrefs.Save())
            Log.Warning("Quit: the preferences could not be written");
        EngineLoop.Current.RequestQuit();
    }

    internal static void ResetForTests() => Requests = 0;
}
