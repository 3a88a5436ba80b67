/*
 * Delivers named messages from broadcasters to registered delegates, so neither side needs a
 * reference to the other. The first listener added under a name fixes its handler type;
 * OnListenerAdding checks later ones before they are combined into the single delegate held in
 * eventTable. Broadcast looks that delegate up, tests it against its own argument types and
 * invokes it synchronously on the caller's stack. MessengerHelper, created with the static fields,
 * calls Cleanup when it is disabled.
 */
using System.Text;

namespace Orv;

/// <summary>
/// Raised on the sending side, when the broadcast's argument types differ from those the name's
/// listeners were registered with.
/// </summary>
public class BroadcastException : Exception
{
    public BroadcastException(string msg)
        : base(msg)
    {
    }
}

/// <summary>
/// Raised on the registering side, before eventTable changes, so the listeners already stored stay
/// in place.
/// </summary>
public class ListenerException : Exception
{
    public ListenerException(string msg)
        : base(msg)
    {
    }
}

/// <summary>
/// Process-wide message bus keyed by name. All listeners of one name share one handler type and run in the order
/// they were added. Main thread only, so nothing here locks.
/// </summary>
public static class Messenger
{
    public static readonly Dictionary<string, Delegate> eventTable = new();

    /// <summary>Names that <see cref="Cleanup"/> keeps.</summary>
    public static readonly List<string> permanentMessages = new();

    /// <summary>Made with the table, on the bus's first use.</summary>
    public static readonly MessengerHelper messengerHelper = MessengerHelper.Create();

    public static void AddListener(string eventType, Callback handler)
    {
        // This must run first: for a new name it stores a null entry, so the indexer below finds a
        // key and null + handler yields just handler.
        OnListenerAdding(eventType, handler);
        eventTable[eventType] = (Callback)eventTable[eventType] + handler;
    }

    public static void AddListener<T>(string eventType, Callback<T> handler)
    {
        OnListenerAdding(eventType, handler);
        eventTable[eventType] = (Callback<T>)eventTable[eventType] + handler;
    }

    public static void AddListener<T1, T2>(string eventType, Callback<T1, T2> handler)
    {
        OnListenerAdding(eventType, handler);
        eventTable[eventType] = (Callback<T1, T2>)eventTable[eventType] + handler;
    }

    public static void Broadcast(string eventType)
    {
        // A name without an entry is no error: the message is dropped silently.
        if (!eventTable.TryGetValue(eventType, out var d))
            return;
        if (d is not Callback callback)
            throw CreateBroadcastSignatureException(eventType);
        // Delegates are immutable, so a listener added during this call first runs at the next
        // broadcast. An exception from one listener skips those after it and reaches the
        // broadcaster.
        callback();
    }

    public static void Broadcast<T>(string eventType, T arg1)
    {
        if (!eventTable.TryGetValue(eventType, out var d))
            return;
        // The match is exact because Callback<T> is not variant: if T is inferred as a derived
        // class while listeners took its base, this throws. Name T explicitly in that case.
        if (d is not Callback<T> callback)
            throw CreateBroadcastSignatureException(eventType);
        callback(arg1);
    }

    public static void Broadcast<T1, T2>(string eventType, T1 arg1, T2 arg2)
    {
        if (!eventTable.TryGetValue(eventType, out var d))
            return;
        if (d is not Callback<T1, T2> callback)
            throw CreateBroadcastSignatureException(eventType);
        callback(arg1, arg2);
    }

    /// <summary>Drops every name outside <see cref="permanentMessages"/> with its listeners.</summary>
    public static void Cleanup()
    {
        // ToList copies the keys, so removing entries does not disturb the loop.
        foreach (var name in eventTable.Keys.ToList())
        {
            if (!permanentMessages.Contains(name))
                eventTable.Remove(name);
        }
    }

    private static void OnListenerAdding(string eventType, Delegate listenerBeingAdded)
    {

        if (!eventTable.TryGetValue(eventType, out var d))
        {
            eventTable[eventType] = null!;
            return;
        }
        if (d != null && d.GetType() != listenerBeingAdded.GetType())
        {
            throw new ListenerException(string.Format(
                System.Globalization.CultureInfo.InvariantCulture,
                "Attempting to add listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being added has type {2}",
                eventType, TypeName(d.GetType()), TypeName(listenerBeingAdded.GetType())));
        }
    }

    private static BroadcastException CreateBroadcastSignatureException(string eventType) =>
        new($"Broadcasting message \"{eventType}\" but listeners have a different signature than the broadcaster.");

    // "Callback<AdBase, AdEvent>" reads better in the error than the runtime's "Callback`2[...]".
    private static string TypeName(Type type)
    {
        if (!type.IsGenericType)
            return type.Name;
        var name = type.Name;
        // For "Callback`2" the tick is at index 8, which leaves "Callback"; the arguments are then
        // appended recursively, so nested generics are spelled out too.
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        var sb = new StringBuilder(tick < 0 ? name : name[..tick]).Append('<');
        var args = type.GetGenericArguments();
        for (var i = 0; i < args.Length; i++)
        {
            if (i > 0)
                sb.Append(", ");
            sb.Append(TypeName(args[i]));
        }
        return sb.Append('>').ToString();
    }
}
