using GameEngine;

namespace Orv;

/// <summary>True: the player has removed ads; no interstitial or banner.</summary>
public delegate bool AdIsRemoveAdCallback();

/// <summary>True: every adapter is muted.</summary>
public delegate bool AdIsMuteCallback();

/// <summary>False: no banner now.</summary>
public delegate bool AdCheckShowBannerCallback();

/// <summary>Whether self-promotion may show.</summary>
public delegate bool AdCheckShowSelfAdCallback();

/// <summary>Told whether a banner is visible.</summary>
public delegate void AdBannerStateCallback(bool state);

/// <summary>Makes the ad-break cover shown before some interstitials.</summary>
public delegate Node? AdBreakItemCallback();

/// <summary>Makes the adapter for a configured name, or none for a name the game does not know.</summary>
public delegate AdBase? AdCreateAdItemCallback(string adProvider);

/// <summary>Shows the open ad on return from the background.</summary>
public delegate void AdOpenShowCallback();

/// <summary>The argument of "MESSAGE_ADSDK_ERROR_EVENT".</summary>
public enum AdSdkError
{
    undefine = 0,
    fetch_remoteconfig_error = 1,
    interstitial_show_nofill = 2,
    rewardvideo_show_nofill = 3,
    rewardinti_show_nofill = 4,
}
