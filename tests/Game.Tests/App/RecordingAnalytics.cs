using global::Orv;

namespace MahjongTamberlo.Game.Tests;

/// <summary>An analytics back-end that keeps every report it is given, in order.</summary>
public sealed class RecordingAnalytics : AnalyticsAbstract
{
    /// <summary>Events with a value, as (name, value).</summary>
    public List<(string, string)> Events { get; } = new();

    /// <summary>Every report as one line: "StartLevel 1", "FinishLevel 1", "FailLevel 1", "Event level_complete", ...</summary>
    public List<string> Reports { get; } = new();

    public override void StartLevel(string level01, string? level02) => Reports.Add("StartLevel " + level01);
    public override void FinishLevel(string level01, string? level02) => Reports.Add("FinishLevel " + level01);
    public override void FailLevel(string level01, string? level02) => Reports.Add("FailLevel " + level01);
    public override void OnEvent(string eventName) => Reports.Add("Event " + eventName);

    public override void OnEvent(string eventName, Dictionary<string, string> values)
    {
        Events.Add((eventName, values[eventName]));
        Reports.Add("Event " + eventName + " " + values[eventName]);
    }

    public int Count(string report) => Reports.Count(r => r == report);
}
