/*
 * Stands in the analytics manager's list as one more back-end and keeps what it is sent, so that
 * tests can ask which values an event carried.
 */
using Orv;

namespace MahjongTamberlo.Game.Tests.Screens;

/// <summary>Every analytics event with its text values, as the back-ends receive it.</summary>
internal sealed class EventRecorder : AnalyticsAbstract
{
    public List<(string Name, string Value)> Events { get; } = new();

    /// <summary>
    /// Adds to the existing list, so back-ends already there go on receiving events.
    /// </summary>
    public static EventRecorder Attach()
    {
        var recorder = new EventRecorder();
        AnalyticsManager.Instance.analyticsList.Add(recorder);
        return recorder;
    }

    /// <summary>
    /// Stores one entry per value and drops the keys: an event with two values gives two entries,
    /// one with none leaves no trace.
    /// </summary>
    public override void OnEvent(string eventName, Dictionary<string, string> values) =>
        Events.AddRange(values.Select(v => (eventName, v.Value)));

    public IEnumerable<string> ValuesOf(string name) => Events.Where(e => e.Name == name).Select(e => e.Value);
}
