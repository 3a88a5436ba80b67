namespace Orv;

/// <summary>Subscribes analytics to the ad library's event and error messages, with the types the library broadcasts.</summary>
public static class AdMessages
{
    public const string MESSAGE_ADSDK_EVENT = "MESSAGE_ADSDK_EVENT";
    public const string MESSAGE_ADSDK_ERROR_EVENT = "MESSAGE_ADSDK_ERROR_EVENT";

    /// <summary>The adapter base the library's events carry.</summary>
    public static Type AdapterType => typeof(AdBase);

    public static void AddAdEventListener(Action<object?, AdEvent> handler) =>
        Messenger.AddListener<AdBase, AdEvent>(MESSAGE_ADSDK_EVENT, (ad, e) => handler(ad, e));

    public static void AddErrorListener(Action<object?> handler) =>
        Messenger.AddListener<AdSdkError>(MESSAGE_ADSDK_ERROR_EVENT, e => handler(e));

    /// <summary>Broadcasts an ad event as the library does; <paramref name="ad"/> must be an adapter.</summary>
    public static void BroadcastAdEvent(object ad, AdEvent adEvent) =>
        Messenger.Broadcast(MESSAGE_ADSDK_EVENT, (AdBase)ad, adEvent);
}
