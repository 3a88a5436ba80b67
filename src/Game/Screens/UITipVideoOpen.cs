using MahjongTamberlo.App;
using GameEngine;
using Orv;

namespace MahjongTamberlo;

/// <summary>
/// The game's one way to a rewarded video. The running game asks the ad library; its handler receives true
/// only for a video watched to its end, and a video that cannot be shown never calls it. Tests put an adapter
/// of their own here that raises the library's end events.
/// </summary>
public static class RewardedVideo
{
    public static Func<bool> IsReady { get; set; } = AdSdk.IsVideoReady;

    public static Action<Action<bool>> Show { get; set; } = ShowThroughAdLibrary;

    /// <summary>Back to the ad library.</summary>
    public static void UseAdLibrary()
    {
        IsReady = AdSdk.IsVideoReady;
        Show = ShowThroughAdLibrary;
    }

    static void ShowThroughAdLibrary(Action<bool> finished) => AdSdk.ShowRewardedVideo(watched => finished(watched));
}

/// <summary>Stands over the screen while a rewarded video plays; the player may close it.</summary>
public sealed class UITipVideoOpen : UIFloatDialog
{
    public const string TemplateName = "UITipVideoOpen";
}

/// <summary>No rewarded video is ready: nothing is paid.</summary>
public sealed class UITipVideoUnavailable : UIFloatDialog
{
    public const string TemplateName = "UITipVideoUnavailable";
}

/// <summary>The offer of coins for a video, from the coin buttons.</summary>
public sealed class UITipVideoAddHints : UIFloatDialog
{
    public const string TemplateName = "UITipVideoAddHints";

    public void WatchAds()
    {
        afterCloseCallback = UIControl.gUIControl!.WatchVideoForCoins;
        Close(true);
    }
}

/// <summary>Out of hints on the level game screen: one hint for a video.</summary>
public sealed class UITipWatchConfirm : UIFloatDialog
{
    public const string TemplateName = "UITipWatchConfirm";

    public void WatchVideo()
    {
        if (!Platform.IsAndroid)
            return;
        UIControl c = UIControl.gUIControl!;
        if (RewardedVideo.IsReady())
        {
            // This offer closes before the hint pop-up opens, so that the hint pop-up stacks on the game
            // screen and hands the top back to it.
            c.ShowVideoToPay(() =>
            {
                afterCloseCallback = () => c.ShowGetHint(1);
                Close(true);
            });
        }
        else
        {
            c.ShowVideoUnavailable();
        }
    }
}
