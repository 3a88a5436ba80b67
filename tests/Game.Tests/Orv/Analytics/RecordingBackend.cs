using global::Orv;

namespace MahjongTamberlo.Game.Tests.Orv.Analytics;

/// <summary>A back-end that writes down every call it receives, as "Call(arguments)".</summary>
internal sealed class RecordingBackend : AnalyticsAbstract
{
    readonly Mode _mode;

    public RecordingBackend(Mode mode = Mode.Undefine) => _mode = mode;

    public readonly List<string> Calls = new();

    public override Mode GetMode() => _mode;
    public override void Init() => Calls.Add("Init()");
    public override void StartLevel(string level01, string? level02) => Calls.Add($"StartLevel({level01},{level02})");
    public override void FinishLevel(string level01, string? level02) => Calls.Add($"FinishLevel({level01},{level02})");
    public override void FinishLevel(string level01, string? level02, string score) => Calls.Add($"FinishLevel({level01},{level02},{score})");
    public override void FailLevel(string level01, string? level02) => Calls.Add($"FailLevel({level01},{level02})");
    public override void OnEvent(string eventName) => Calls.Add($"OnEvent({eventName})");
    public override void OnEvent(string eventName, float value) => Calls.Add($"OnEvent({eventName},{value.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
    public override void OnEvent(string eventName, Dictionary<string, string> values) =>
        Calls.Add($"OnEvent({eventName},{{{string.Join(";", values.Select(p => p.Key + "=" + p.Value))}}})");
    public override void OnResume() => Calls.Add("OnResume()");
    public override void OnPause() => Calls.Add("OnPause()");
    public override void OnAdEvent(string adForm, string adAction, string adType) => Calls.Add($"OnAdEvent({adForm},{adAction},{adType})");
    public override void OnRecommendEvent(string eventName, string value) => Calls.Add($"OnRecommendEvent({eventName},{value})");
    public override void OnBusinessEvent(string itemId, string currency, int amount, float price, string receipt) =>
        Calls.Add($"OnBusinessEvent({itemId},{currency},{amount},{price.ToString(System.Globalization.CultureInfo.InvariantCulture)},{receipt})");
    public override void SetCustomDimension01(string s) => Calls.Add($"SetCustomDimension01({s})");
    public override void SetCustomDimension02(string s) => Calls.Add($"SetCustomDimension02({s})");
    public override void SetCustomDimension03(string s) => Calls.Add($"SetCustomDimension03({s})");

    /// <summary>The calls after Init, which every test starts with.</summary>
    public List<string> Reports => Calls.Where(c => c != "Init()").ToList();
}

/// <summary>A back-end that fails on every report.</summary>
internal sealed class ThrowingBackend : AnalyticsAbstract
{
    public int Calls;

    public override void OnEvent(string eventName)
    {
        Calls++;
        throw new InvalidOperationException("broken back-end");
    }

    public override void OnEvent(string eventName, Dictionary<string, string> values)
    {
        Calls++;
        throw new InvalidOperationException("broken back-end");
    }

    public override void FinishLevel(string level01, string? level02)
    {
        Calls++;
        throw new InvalidOperationException("broken back-end");
    }
}

/// <summary>An adapter as the ad library names it.</summary>
internal sealed class FakeAdapter(string name)
{
    public override string ToString() => name;
}
