using MahjongTamberlo;
using MahjongTamberlo.Engine;

namespace Orv;

/// <summary>Base of every analytics back-end; every report does nothing unless a back-end overrides it.</summary>
public abstract class AnalyticsAbstract
{
    public enum Mode
    {
        Undefine = 0,
        Facebook = 1,
        GA = 2,
        Firebase = 3,
        Umeng = 4,
        Huawei = 5,
    }

    public bool isReady;

    public virtual void Init() { }
    public virtual void StartLevel(string level01, string? level02) { }
    public virtual void FinishLevel(string level01, string? level02, string score) { }
    public virtual void FinishLevel(string level01, string? level02) { }
    public virtual void FailLevel(string level01, string? level02) { }
    public virtual void OnEvent(string eventName) { }
    public virtual void OnEvent(string eventName, float value) { }
    public virtual void OnEvent(string eventName, Dictionary<string, string> values) { }
    public virtual Mode GetMode() => Mode.Undefine;
}

/// <summary>
/// The one entry point for analytics reports: every report goes to each back-end of the list, or to the
/// back-ends of one kind. Reports made before the back-ends are given reach none and are not queued.
/// </summary>
public sealed class AnalyticsManager : Singleton<AnalyticsManager>
{
    public const string Tag = "[Orv.ANALYTICS]";

    public readonly List<AnalyticsAbstract> analyticsList = new();
    bool _initialised;

    public bool isReady { get; private set; }

    /// <summary>Takes the back-ends to use and starts each; a second call keeps the first list.</summary>
    public void Init(IEnumerable<AnalyticsAbstract> items)
    {
        if (_initialised)
            return;
        _initialised = true;
        analyticsList.AddRange(items);
        foreach (AnalyticsAbstract a in analyticsList)
            a.Init();
        isReady = true;
    }

    IEnumerable<AnalyticsAbstract> Selected(AnalyticsAbstract.Mode mode)
    {
        foreach (AnalyticsAbstract a in analyticsList)
        {
            if (mode == AnalyticsAbstract.Mode.Undefine || a.GetMode() == mode)
                yield return a;
        }
    }

    static void Debug(string text) => Log.Info(Tag + " " + text);

    public void OnEvent(string eventName, AnalyticsAbstract.Mode mode = AnalyticsAbstract.Mode.Undefine)
    {
        Debug("OnEvent eventName : " + eventName);
        foreach (AnalyticsAbstract a in Selected(mode))
            a.OnEvent(eventName);
    }

    public void OnEvent(string eventName, float value, AnalyticsAbstract.Mode mode = AnalyticsAbstract.Mode.Undefine)
    {
        Debug("OnEvent eventName : " + eventName + " ,value : " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (AnalyticsAbstract a in Selected(mode))
            a.OnEvent(eventName, value);
    }

    public void OnEvent(string eventName, string value, AnalyticsAbstract.Mode mode = AnalyticsAbstract.Mode.Undefine) =>
        OnEvent(eventName, new Dictionary<string, string> { [eventName] = value }, mode);

    public void OnEvent(string eventName, Dictionary<string, string>? values, AnalyticsAbstract.Mode mode = AnalyticsAbstract.Mode.Undefine)
    {
        if (values is null || values.Count == 0)
        {
            Debug("OnEvent values is empty, eventName: " + eventName);
            return;
        }
        Debug("OnEvent eventName : " + eventName);
        foreach (AnalyticsAbstract a in Selected(mode))
            a.OnEvent(eventName, values);
    }

    // Level progression, normal levels only: the overall level index in decimal.
    public void StartLevel(string level01, string? level02 = null)
    {
        Debug("StartLevel level01 : " + level01);
        foreach (AnalyticsAbstract a in analyticsList)
            a.StartLevel(level01, level02);
    }

    public void FinishLevel(string level01, string? level02 = null)
    {
        Debug("FinishLevel level01 : " + level01);
        foreach (AnalyticsAbstract a in analyticsList)
            a.FinishLevel(level01, level02);
    }

    public void FailLevel(string level01, string? level02 = null)
    {
        Debug("FailLevel level01 : " + level01);
        foreach (AnalyticsAbstract a in analyticsList)
            a.FailLevel(level01, level02);
    }
}
