/*
 * Shows the maker's own campaigns in a full-screen interstitial and in a quit dialog, with a plain
 * quit window beside them. The caller hands over a campaign with SetAd first and shows the view
 * afterwards, because the picture is looked up from the stored campaign at that moment. A tap on
 * either picture runs through one shared helper that reports the event, opens the link and closes
 * the dialog. Leaving the game goes through OrvAppQuit, after the dialog has been told to close.
 */
using GameEngine;

namespace Orv;

/// <summary>Shared by the campaign pop-ups: the room kept for the banner and the picture loaded from the cache.</summary>
internal static class SelfAdViewParts
{
    /// <summary>The picture box spans the screen but leaves the banner's strip free.</summary>
    public static void KeepBannerRoom(Node? box)
    {
        if (box is null)
            return;
        box.SetAnchors(Vec2.Zero, Vec2.One);
        // With a bottom banner and a height of 100, OffsetMin becomes (0, 100) and OffsetMax stays
        // (0, 0), so the box gives up its lowest 100 units. A top banner gives OffsetMax (0, -100)
        // instead, and any other position leaves both at zero.
        bool bottom = AdSdk.BANNER_POSITION == AdBannerPosition.Bottom;
        bool top = AdSdk.BANNER_POSITION == AdBannerPosition.Top;
        box.OffsetMin = new Vec2(0, bottom ? SelfAdWrapper.BANNER_HEIGHT : 0);
        box.OffsetMax = new Vec2(0, top ? -SelfAdWrapper.BANNER_HEIGHT : 0);
    }

    public static void Clicked(SelfAdCampaign? campaign, string eventName, OrvFloatDialog dialog)
    {
        // Without a campaign there is nothing to report or open, but the dialog still closes, so a
        // tap does not leave the player stuck.
        if (campaign is not null)
        {
            AnalyticsManager.Instance.OnEvent(eventName, campaign.id);
            OrvLog.Debug("OnAdClick : " + campaign.url);
            OrvSelfAdUtils.OpenAd(campaign);
        }
        dialog.Close(true);
    }
}

/// <summary>A campaign's full-screen picture, shown as the "own" source's interstitial.</summary>
public sealed class SelfAdInterstitial : OrvFloatDialog
{
    public const string TemplateName = "OrvAdsWindow";

    public Node? boxRectTrans;
    public Image? uiAdImage;
    public Button? uiCloseBtn;
    public Button? uiAdImageBtn;
    public bool isPortrait = true;
    public SelfAdCampaign? adUnit;
    public string? tracking;

    /// <summary>The template's buttons, bound once when it is made.</summary>
    public void Bind()
    {
        uiCloseBtn?.onClick.AddListener(() => Close(true));
        uiAdImageBtn?.onClick.AddListener(OnAdClick);
    }

    public void SetAd(SelfAdCampaign? campaign, string? label)
    {
        adUnit = campaign;
        tracking = label;
    }

    public override void BeforeShow() => SelfAdViewParts.KeepBannerRoom(boxRectTrans);

    public void ShowAdInterstitial(Callback? cb)
    {
        // Stored before the early return below, so the caller's callback is in place even when
        // there is no picture. A null keeps the callback set earlier.
        if (cb is not null)
            afterCloseCallback = cb;
        // The view is reused between campaigns; hiding the image keeps the previous picture from
        // showing while the new one loads.
        uiAdImage?.Node.SetActive(false);
        if (adUnit is null || uiAdImage is null)
            return;
        Image image = uiAdImage;
        UIUtils.SetCachedTexture(image, adUnit.GetInterstitial(isPortrait), () => image.Node.SetActive(true));
    }

    public void OnAdClick() => SelfAdViewParts.Clicked(adUnit, "AD_RECOMMEND_INTERSTITIAL", this);
}

/// <summary>The back key's quit dialog with a campaign picture: exit, stay, or open the promoted game.</summary>
public sealed class SelfAdQuitDialog : OrvFloatDialog
{
    public const string TemplateName = "OrvAdQuit";

    public Node? boxRectTrans;
    public Image? uiAdImage;
    public Button? uiCloseBtn;
    public Button? uiMoreBtn;
    public Button? uiExitBtn;
    public Button? uiAdImg;
    public bool isPortrait = true;
    public SelfAdCampaign? adUnit;
    public Node? uiChild;

    public void Bind()
    {
        uiCloseBtn?.onClick.AddListener(OnCancelBtn);
        uiMoreBtn?.onClick.AddListener(OnCancelBtn);
        uiExitBtn?.onClick.AddListener(OnExitBtn);
        uiAdImg?.onClick.AddListener(OnAdClick);
    }

    public void SetAd(SelfAdCampaign? campaign) => adUnit = campaign;

    public override void BeforeShow() => SelfAdViewParts.KeepBannerRoom(boxRectTrans);

    /// <summary>
    /// Shows itself, unlike the interstitial, whose caller calls Show. Without a campaign or an
    /// image the dialog still opens, with uiChild left hidden.
    /// </summary>
    public void ShowQuitDialog()
    {
        uiChild?.SetActive(false);
        Show(true);
        if (adUnit is null || uiAdImage is null)
            return;
        UIUtils.SetCachedTexture(uiAdImage, adUnit.GetInterstitial(isPortrait), () => uiChild?.SetActive(true));
    }

    public void OnCancelBtn() => Close(true);

    public void OnExitBtn()
    {
        Close(true);
        OrvAppQuit.Quit();
    }

    public void OnAdClick() => SelfAdViewParts.Clicked(adUnit, "AD_RECOMMEND_QUIT", this);
}

/// <summary>The plain quit window, when no campaign is ready.</summary>
public sealed class OrvQuitWindow : OrvFloatDialog
{
    public const string TemplateName = "OrvQuitWindow";

    public void Exit()
    {
        Close(true);
        OrvAppQuit.Quit();
    }

    public void Cancel() => Close(true);
}
