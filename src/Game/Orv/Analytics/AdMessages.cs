using System.Reflection;

namespace Orv;

/// <summary>
/// Subscribes analytics to the ad library's event and error messages. The bus matches handler types
/// exactly, so each handler is registered for the very types the library broadcasts: its adapter base
/// "Orv.AdBase" (any object when the library has none) and its error type "Orv.AdSdkError".
/// </summary>
public static class AdMessages
{
    public const string MESSAGE_ADSDK_EVENT = "MESSAGE_ADSDK_EVENT";
    public const string MESSAGE_ADSDK_ERROR_EVENT = "MESSAGE_ADSDK_ERROR_EVENT";

    static readonly Assembly Library = typeof(AdEvent).Assembly;

    public static Type AdapterType { get; } = Library.GetType("Orv.AdBase") ?? typeof(object);

    public static Type? ErrorType { get; } = Library.GetType("Orv.AdSdkError") ?? Library.GetType("Orv.AdSdk+AdSdkError");

    public static void AddAdEventListener(Action<object?, AdEvent> handler) =>
        Generic(nameof(AddAdEvent), AdapterType).Invoke(null, [handler]);

    public static void AddErrorListener(Action<object?> handler)
    {
        if (ErrorType is not null)
            Generic(nameof(AddError), ErrorType).Invoke(null, [handler]);
    }

    /// <summary>Broadcasts an ad event as the library does; <paramref name="ad"/> must be an adapter.</summary>
    public static void BroadcastAdEvent(object ad, AdEvent adEvent) =>
        Generic(nameof(Broadcast), AdapterType).Invoke(null, [ad, adEvent]);

    static MethodInfo Generic(string name, Type type) =>
        typeof(AdMessages).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(type);

    static void AddAdEvent<TAd>(Action<object?, AdEvent> handler) =>
        Messenger.AddListener<TAd, AdEvent>(MESSAGE_ADSDK_EVENT, (ad, e) => handler(ad, e));

    static void AddError<TError>(Action<object?> handler) =>
        Messenger.AddListener<TError>(MESSAGE_ADSDK_ERROR_EVENT, e => handler(e));

    static void Broadcast<TAd>(object ad, AdEvent adEvent) =>
        Messenger.Broadcast(MESSAGE_ADSDK_EVENT, (TAd)ad, adEvent);
}
