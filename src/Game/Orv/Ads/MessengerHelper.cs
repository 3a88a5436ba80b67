using GameEngine;

namespace Orv;

/// <summary>
/// The bus's host object. It lives outside every screen, so no screen change removes it; when it is disabled
/// (the app shutting down) the bus lets go of its listeners.
/// </summary>
public sealed class MessengerHelper : Component
{
    public const string HostName = "MessengerHelper";

    internal static MessengerHelper Create()
    {
        var host = new Node(HostName);
        return host.AddComponent<MessengerHelper>();
    }

    public override void OnDisable()
    {
        Messenger.Cleanup();
    }
}
