using MahjongTamberlo;
using GameEngine;

namespace Orv;

public sealed class RateCtrlSaveDate
{
    public int askedRateTime;
    public bool isRated;
}

/// <summary>
/// When the game may ask for a store rating (every rate_pop-th ask, from "app_opts"), whether the player has
/// rated, and the store page for a good rating.
/// </summary>
public sealed class RateController : Singleton<RateController>
{
    public const string SaveKey = "RateCtrlSaveDate";

    /// <summary>The store page on Android; {0} is the app's identifier.</summary>
    public static string AndroidStoreLink = "market://details?id={0}";

    /// <summary>The same page on the web, for a machine where nothing opens "market:" links.</summary>
    public static string AndroidStoreWebLink = "https://play.google.com/store/apps/details?id={0}";

    /// <summary>
    /// Whether this machine opens "market:" links. A desktop has no handler for them, so by default the rating
    /// opens the web page of the store instead of nothing.
    /// </summary>
    public static bool MarketLinksOpen;

    /// <summary>The write-review page on iOS; {0} is the numeric store id.</summary>
    public static string IosReviewLink = "itms-apps://itunes.apple.com/app/id{0}?action=write-review";

    public RateCtrlSaveDate saveData = new();

    public bool rated => saveData.isRated;

    protected override void Awake()
    {
        // A damaged record is kept aside by the loader and the prompts start over from the defaults.
        saveData = OrvPrefs.LoadFromJson<RateCtrlSaveDate>(SaveKey) ?? new RateCtrlSaveDate();
    }

    public bool IsShowRate()
    {
        if (saveData.isRated)
        {
            OrvLog.Debug("RateController not allow to rate or already rated!");
            return false;
        }
        saveData.askedRateTime++;
        OrvPrefs.SaveJsonData(SaveKey, saveData);
        AdConfig config = AdConfig.Instance;
        if (!config.ready)
            return false;
        int ratePop = AdConfig.GetOptAsInt(config.GetOpts("app_opts"), "rate_pop", 0);
        return ratePop > 0 && saveData.askedRateTime % ratePop == 0;
    }

    /// <summary>Any rating, 0 for "ignore" too, ends the prompts for good; five stars open the store page.</summary>
    public void Rate(int star, string iOSAppId)
    {
        saveData.isRated = true;
        OrvPrefs.SaveJsonData(SaveKey, saveData);
        if (IsRatePass(star))
            ShowRate(iOSAppId);
        OrvLog.Debug("RateController Rate star = " + star + " , appId : " + iOSAppId);
    }

    public bool IsRatePass(int star) => star > 4;

    public void SetRated(bool rated)
    {
        saveData.isRated = rated;
        OrvPrefs.SaveJsonData(SaveKey, saveData);
    }

    public void ShowRate(string appId)
    {
        if (Platform.IsAndroid)
        {
            string link = MarketLinksOpen ? AndroidStoreLink : AndroidStoreWebLink;
            Platform.OpenUrl(link.Replace("{0}", Uri.EscapeDataString(Platform.AppIdentifier), StringComparison.Ordinal));
        }
        else if (Platform.IsIPhone && !string.IsNullOrEmpty(appId))
        {
            Platform.OpenUrl(IosReviewLink.Replace("{0}", Uri.EscapeDataString(appId), StringComparison.Ordinal));
        }
    }
}

/// <summary>The age the player gave at the age gate, and whether it counts as a child's.</summary>
public static class AgeGateController
{
    public const string Prefs_AgeGate_Age = "Prefs_AgeGate_Age";

    public static int GetUserAge() => OrvPrefs.GetInt(Prefs_AgeGate_Age, 0);

    /// <summary>Stored as a plain integer, not JSON, and flushed at once.</summary>
    public static void SetUserAge(int age) => OrvPrefs.SaveInt(Prefs_AgeGate_Age, age);

    public static bool AgeGateOn() => GetUserAge() == 0;

    public static bool IsADForChild()
    {
        int age = GetUserAge();
        return age > 0 && age < AdConfig.Instance.forChildAge;
    }
}
