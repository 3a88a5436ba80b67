/*
 * Gives the notification tests a real D-Bus peer without touching the desktop's own bus.
 * PrivateBus starts a daemon and reads the address it prints; TestNotificationServer connects to
 * that address, takes the well-known notification name, records each Notify call and can send a
 * click back as a signal. Bounded limits how long tear-down may block. The bus must exist before
 * the service is built and should be disposed after it.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace MahjongTamberlo.Game.Tests.Orv.Services;

/// <summary>A D-Bus daemon of the test's own, on a socket in a temporary folder, ended with the test.</summary>
internal sealed class PrivateBus : IDisposable
{
    private readonly Process _daemon;
    private readonly string _folder;

    public PrivateBus()
    {
        // Part of a GUID keeps the folder unique while the path stays short, because a Unix socket
        // path may only be about a hundred bytes long.
        _folder = Path.Combine(Path.GetTempPath(), "mt-bus-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(_folder);
        string config = Path.Combine(_folder, "bus.conf");
        // The policy lets a client own any name and send to any other, which the test service
        // needs to claim the notification name.
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-BUS Bus Configuration 1.0//EN"
             "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={Path.Combine(_folder, "bus")}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        var psi = new ProcessStartInfo("dbus-daemon")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("--config-file=" + config);
        // Without forking, the started process is the daemon itself, so Kill in Dispose reaches
        // it. The address goes to standard output, where it is read below.
        psi.ArgumentList.Add("--nofork");
        psi.ArgumentList.Add("--print-address");
        _daemon = Process.Start(psi) ?? throw new InvalidOperationException("dbus-daemon did not start");
        // The lines are thrown away, but they have to be read: a full error pipe would block the
        // daemon.
        _daemon.ErrorDataReceived += (_, _) => { };
        _daemon.BeginErrorReadLine();
        Task<string?> line = _daemon.StandardOutput.ReadLineAsync();
        // The read gives null when the daemon ends without printing, which the blank check turns
        // into the same error as 20 seconds of silence.
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
            throw new InvalidOperationException("dbus-daemon gave no address");
        Address = line.Result.Trim();
    }

    public string Address { get; }

    public void Dispose()
    {
        try
        {
            // Waiting for the exit, for at most 5 seconds, comes before the folder is deleted
            // because the daemon's socket lives there.
            _daemon.Kill();
            _daemon.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        _daemon.Dispose();
        try
        {
            // A folder that cannot be deleted is left behind; it must not fail the test.
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// A notification service of the test's own on the private bus: it records every reminder it is asked to show
/// and can send the click of one back.
/// </summary>
internal sealed class TestNotificationServer : IPathMethodHandler, IDisposable
{
    private const string Interface = "org.freedesktop.Notifications";
    private readonly DBusConnection _connection;
    /// <summary>
    /// Changed only under the lock on Shown.
    /// </summary>
    private uint _nextId = 100;

    public TestNotificationServer(string address)
    {
        _connection = new DBusConnection(address);
        // Off the test's synchronisation context: blocking on a continuation that wants it would never end.
        bool ready = Task.Run(async () =>
        {
            await _connection.ConnectAsync().ConfigureAwait(false);
            // The handler is added before the name is requested, so a client that sees the name
            // owned gets an answer.
            _connection.AddMethodHandler(this);
            await _connection.RequestNameAsync(Interface, RequestNameOptions.Default).ConfigureAwait(false);
        }).Wait(TimeSpan.FromSeconds(20));
        // Only a timeout ends up here; a failed connection is thrown by Wait as an
        // AggregateException.
        if (!ready)
            throw new TimeoutException("the test notification service did not come up");
    }

    public string Path => "/org/freedesktop/Notifications";

    public bool HandlesChildPaths => false;

    /// <summary>
    /// Calls are added from the connection's side under a lock on the list itself. Poll with
    /// Snapshot, which takes the same lock, before reading an entry.
    /// </summary>
    public List<(uint Id, string Summary, string Body, string[] Actions)> Shown { get; } = new();

    public int Snapshot()
    {
        lock (Shown)
            return Shown.Count;
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        Message request = context.Request;
        switch (request.MemberAsString)
        {
            case "GetServerInformation":
                {
                    // The signature promises four strings, in the standard's order: name, vendor,
                    // version, specification version.
                    using var writer = context.CreateReplyWriter("ssss");
                    writer.WriteString("test-notifications");
                    writer.WriteString("tests");
                    writer.WriteString("1.0");
                    writer.WriteString("1.2");
                    context.Reply(writer.CreateMessage());
                    break;
                }
            case "Notify":
                {
                    // Arguments can only be read in order, so the application name, the id to
                    // replace and the icon are read and dropped to get to the summary. What
                    // follows the actions is left unread.
                    Reader reader = request.GetBodyReader();
                    reader.ReadString();
                    reader.ReadUInt32();
                    reader.ReadString();
                    string summary = reader.ReadString();
                    string body = reader.ReadString();
                    string[] actions = reader.ReadArrayOfString();
                    uint id;
                    lock (Shown)
                    {
                        // Taking the id and adding the entry under one lock keeps ids and list
                        // order in step: the first reminder gets 100, the second 101.
                        id = _nextId++;
                        Shown.Add((id, summary, body, actions));
                    }
                    using var writer = context.CreateReplyWriter("u");
                    writer.WriteUInt32(id);
                    context.Reply(writer.CreateMessage());
                    break;
                }
            default:
                // An error reply lets the caller go on at once instead of waiting for its timeout.
                context.ReplyUnknownMethodError();
                break;
        }
        return ValueTask.CompletedTask;
    }

    /// <summary>The player clicks the shown reminder with this id.</summary>
    public void Click(uint id)
    {
        using var writer = _connection.GetMessageWriter();
        // The header names no destination, so the signal is broadcast. The body must match "us":
        // the reminder's id, then the key of the action, here "default".
        writer.WriteSignalHeader(path: Path, @interface: Interface, member: "ActionInvoked", signature: "us");
        writer.WriteUInt32(id);
        writer.WriteString("default");
        _connection.TrySendMessage(writer.CreateMessage());
    }

    public void Dispose() => Bounded.Run(_connection.Dispose);
}

/// <summary>Tear-down work that must not hold a test run up when a peer has gone away.</summary>
internal static class Bounded
{
    /// <summary>
    /// The result of Wait is ignored: after 10 seconds the caller goes on while the action may
    /// still be running. An exception from the action does reach the caller, wrapped in an
    /// AggregateException.
    /// </summary>
    public static void Run(Action action) => Task.Run(action).Wait(TimeSpan.FromSeconds(10));
}
