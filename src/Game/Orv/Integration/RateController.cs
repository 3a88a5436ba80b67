using MahjongTamberlo;

namespace Orv;

public sealed class RateCtrlSaveDate
{
    public int askedRateTime;
    public bool isRated;
}

/// <summary>
/// When to offer the rating prompt. The interval comes from the ad configuration ("app_opts" rate_pop); with no
/// configuration loaded in this build the interval is 0, so the asks are counted and the prompt is never due.
/// </summary>
public sealed class RateController : Singleton<RateController>
{
    public const string SaveKey = "RateCtrlSaveDate";

    public RateCtrlSaveDate saveData = new();

    public bool rated => saveData.isRated;

    protected override void Awake()
    {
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
        const int ratePop = 0;
        return ratePop > 0 && saveData.askedRateTime % ratePop == 0;
    }
}
