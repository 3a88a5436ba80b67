namespace Orv.HouseAds;

public enum HouseAdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}

/// <summary>What the network knows about the player's consent region when it has started.</summary>
public enum ConsentDialogState
{
    Unknown,
    Applies,
    DoesNotApply,
}

public enum BannerPosition
{
    TopCenter,
    BottomCenter,
}

public sealed class SdkConfiguration
{
    public ConsentDialogState ConsentDialogState { get; init; }
}

/// <summary>One ad that was loaded or shown: which unit, which format, which creative and what it earned.</summary>
public sealed class AdInfo
{
    public string AdUnitIdentifier { get; init; } = "";

    public string NetworkName { get; init; } = HouseAdNetwork.NetworkName;

    /// <summary>"BANNER", "INTER" or "REWARDED".</summary>
    public string AdFormat { get; init; } = "";

    public string CreativeIdentifier { get; init; } = "";

    /// <summary>What one impression earned, in USD (the unit's eCPM / 1000).</summary>
    public double Revenue { get; init; }
}

public sealed class ErrorInfo
{
    public const int NoFill = 204;
    public const int NotReady = -23;
    public const int NoCanvas = -5;

    public int Code { get; init; }

    public string Message { get; init; } = "";

    public override string ToString() => Code + " " + Message;
}

public sealed class Reward
{
    public string Label { get; init; } = "reward";

    public int Amount { get; init; } = 1;
}

/// <summary>The callbacks of one ad format. They are raised on the network's callback thread.</summary>
public sealed class HouseAdCallbacks
{
    public event Action<string, AdInfo>? OnAdLoadedEvent;
    public event Action<string, ErrorInfo>? OnAdLoadFailedEvent;
    public event Action<string, AdInfo>? OnAdDisplayedEvent;
    public event Action<string, ErrorInfo, AdInfo?>? OnAdDisplayFailedEvent;
    public event Action<string, AdInfo>? OnAdClickedEvent;
    public event Action<string, AdInfo>? OnAdHiddenEvent;
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;
    public event Action<string, Reward, AdInfo>? OnAdReceivedRewardEvent;
    public event Action<string, AdInfo>? OnAdExpandedEvent;
    public event Action<string, AdInfo>? OnAdCollapsedEvent;

    internal void Loaded(string id, AdInfo info) => OnAdLoadedEvent?.Invoke(id, info);
    internal void LoadFailed(string id, ErrorInfo error) => OnAdLoadFailedEvent?.Invoke(id, error);
    internal void Displayed(string id, AdInfo info) => OnAdDisplayedEvent?.Invoke(id, info);
    internal void DisplayFailed(string id, ErrorInfo error, AdInfo? info) => OnAdDisplayFailedEvent?.Invoke(id, error, info);
    internal void Clicked(string id, AdInfo info) => OnAdClickedEvent?.Invoke(id, info);
    internal void Hidden(string id, AdInfo info) => OnAdHiddenEvent?.Invoke(id, info);
    internal void RevenuePaid(string id, AdInfo info) => OnAdRevenuePaidEvent?.Invoke(id, info);
    internal void ReceivedReward(string id, Reward reward, AdInfo info) => OnAdReceivedRewardEvent?.Invoke(id, reward, info);
    internal void Expanded(string id, AdInfo info) => OnAdExpandedEvent?.Invoke(id, info);
    internal void Collapsed(string id, AdInfo info) => OnAdCollapsedEvent?.Invoke(id, info);
}
