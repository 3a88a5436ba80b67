/*
 * Offers a promoted game as an icon: ShowAdIcon picks a campaign and draws it, and a tap opens
 * that campaign, then hides the icon or picks again. currentCampaign carries the choice from one
 * step to the other.
 */
using GameEngine;

namespace Orv;

/// <summary>A small gift button with a promoted game's icon; a tap shows that game's campaign full-screen.</summary>
public sealed class UIGiftIcon : Component
{
    public Node? uiGiftGo;
    public Image? uiGift;
    public Button? uiGiftBtn;
    public bool oneTime;
    public SelfAdCampaign? currentCampaign;
    bool _bound;

    public override void Awake() => Bind();

    public void Bind()
    {
        // A missing button leaves the flag unset, so a later call tries again; once set, it
        // prevents a second listener and a doubled tap.
        if (_bound || uiGiftBtn is null)
            return;
        _bound = true;
        uiGiftGo?.SetActive(false);
        uiGiftBtn.onClick.AddListener(OnAdIconClick);
    }

    public void ShowAdIcon()
    {
        Bind();
        // Hidden first, so both early returns below leave no icon on screen.
        HideIcon();
        if (!AdSdk.IsShowSelfAd())
        {
            OrvLog.Debug("AdSdk.Instance.IsShowSelfAd() : " + "False");
            return;
        }
        if (AdSdk.GetRecommendCampaign() is not SelfAdCampaign campaign)
            return;
        currentCampaign = campaign;
        uiGiftGo?.SetActive(true);
        if (uiGift is not null)
            UIUtils.SetCachedTexture(uiGift, campaign.GetIconUnit(), null);
    }

    public void HideIcon() => uiGiftGo?.SetActive(false);

    public void OnAdIconClick()
    {
        OrvLog.Debug("OnAdIconClick" + (currentCampaign is null ? "True" : "False"));
        if (currentCampaign is null)
            return;
        AdSdk.ShowInterstitial(currentCampaign, "IconInterstitial");
        // Reported before ShowAdIcon can replace currentCampaign with the next one.
        AnalyticsManager.Instance.OnEvent("AD_RECOMMEND_ICON", currentCampaign.id);
        if (oneTime)
            HideIcon();
        else
            ShowAdIcon();
    }
}
