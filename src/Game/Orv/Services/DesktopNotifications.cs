/*
 * Keeps a list of reminders, mirrors it to a JSON file and shows due ones through the desktop's
 * notification service. The constructor loads the list, the scheduling methods replace entries by
 * id and save, and Deliver takes out or moves on what is due at each call. Nothing is shown until
 * InitializeAsync has succeeded, though the schedule works without it. A shown reminder is
 * remembered under the service's number, which lets a click signal find it again. _gate guards the
 * list and that map, because sends and signals run outside the game's thread.
 */
using System.Text.Json;
using GameEngine;
using Tmds.DBus.Protocol;

namespace Orv;

/// <summary>One reminder of the schedule kept in the data folder.</summary>
public sealed class ScheduledNotification
{
    public int id { get; set; }
    public string title { get; set; } = "";
    public string text { get; set; } = "";
    public DateTime fireUtc { get; set; }

    /// <summary>Seconds between repeats; 0 for a one-time reminder.</summary>
    public long repeatSeconds { get; set; }

    public Dictionary<string, string>? userData { get; set; }
}

/// <summary>
/// Local reminders on the desktop: the schedule is kept in the data folder (so a later run replaces it instead of
/// adding to it) and each reminder is shown, while the game runs in the background, through the desktop's
/// notification service (freedesktop notifications over the D-Bus session bus). A click on a shown reminder
/// comes back as <see cref="NotificationClicked"/> on the main thread.
/// </summary>
public sealed class DesktopNotifications
{
    static readonly string[] DefaultAction = ["default", "Open"];

    public const string ScheduleFileName = "notifications.json";
    const string Service = "org.freedesktop.Notifications";
    const string ObjectPathName = "/org/freedesktop/Notifications";
    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(5);

    /// <summary>The bus to use; null: the session bus of the environment.</summary>
    public static string? busAddress;

    private readonly object _gate = new();
    private readonly string _schedulePath;
    /// <summary>
    /// Keyed by the number the service returns for a shown notification, not by the reminder's own
    /// id.
    /// </summary>
    private readonly Dictionary<uint, ScheduledNotification> _shown = new();
    private List<ScheduledNotification> _schedule = new();
    private DBusConnection? _connection;
    private EngineLoop? _loop;
    private bool _enabled = true;

    public DesktopNotifications(string dataFolder)
    {
        // Taken at construction because click signals arrive outside the game's loop;
        // OnActionInvoked posts them back to this one.
        _loop = EngineLoop.Current;
        _schedulePath = Path.Combine(dataFolder, ScheduleFileName);
        LoadSchedule();
    }

    public event Action<ScheduledNotification>? NotificationClicked;

    public event Action<IReadOnlyList<ScheduledNotification>>? NotificationsReceived;

    public event Action<bool>? StateChanged;

    public string AppName { get; set; } = "Mahjong Tamberlo";

    public int Badge { get; private set; }

    public bool Initialized => _connection is not null;

    private int _shownCount;

    /// <summary>Reminders shown through the service.</summary>
    public int Shown => Volatile.Read(ref _shownCount);

    public IReadOnlyList<ScheduledNotification> Schedule
    {
        get
        {
            lock (_gate)
                return _schedule.ToList();
        }
    }

    /// <summary>Connects to the bus and asks the notification service who it is; false without a service.</summary>
    public async Task<bool> InitializeAsync()
    {
        string? address = busAddress ?? DBusAddress.Session;
        if (string.IsNullOrEmpty(address))
        {
            Log.Info("Notifications: no D-Bus session bus");
            return false;
        }
        var connection = new DBusConnection(address);
        try
        {
            // One limit covers connecting and the first call together: if connecting takes 3 of
            // the 5 seconds, the query has 2 left.
            using var cts = new CancellationTokenSource(CallTimeout);
            await connection.ConnectAsync().AsTask().WaitAsync(cts.Token).ConfigureAwait(false);
            // A bus can be running with no notification service on it, so only an answer to this
            // call proves there is one.
            string server = await CallGetServerInformation(connection).WaitAsync(cts.Token).ConfigureAwait(false);
            Log.Info("Notifications: service " + server);
            // Any sender: the service signals under its unique name, not the well-known one.
            await connection.WatchSignalAsync(null, ObjectPathName, Service, "ActionInvoked",
                static (Message m, object? _) => { Reader r = m.GetBodyReader(); return (r.ReadUInt32(), r.ReadString()); },
                (Notification<(uint Id, string Action)> n) => { if (n.HasValue) OnActionInvoked(n.Value.Id); },
                ObserverFlags.None, false, null).ConfigureAwait(false);
            // Set last, so Initialized and Deliver see a connection only once the service has
            // answered and clicks are being watched.
            _connection = connection;
            return true;
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or OperationCanceledException or TimeoutException or ObjectDisposedException or InvalidOperationException)
        {
            Log.Info("Notifications: no notification service: " + e.Message);
            // The timeout only stops the waiting; disposing drops a connection attempt that may
            // still be running.
            connection.Dispose();
            return false;
        }
    }

    static Task<string> CallGetServerInformation(DBusConnection connection)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPathName, @interface: Service, member: "GetServerInformation");
        return connection.CallMethodAsync(writer.CreateMessage(), static (Message m, object? _) => m.GetBodyReader().ReadString(), null);
    }

    public void SetBadge(int badge) => Badge = badge;

    public void ScheduleOnce(string title, string text, int id, long afterSeconds, Dictionary<string, string>? userData) =>
        Put(new ScheduledNotification { id = id, title = title, text = text, fireUtc = TimeSource.UtcNow.AddSeconds(afterSeconds), userData = userData });

    /// <summary>
    /// A UTC time is kept; any other kind is read as wall-clock time in LocalZone, so 09:00 in a
    /// UTC+2 zone is stored as 07:00. It is marked Unspecified first because the conversion rejects
    /// a Local time paired with a different zone. The interval is raised to at least 1, since 0
    /// would mean a one-time reminder.
    /// </summary>
    public void ScheduleRepeating(string title, string text, int id, DateTime first, long intervalSeconds, Dictionary<string, string>? userData) =>
        Put(new ScheduledNotification
        {
            id = id,
            title = title,
            text = text,
            fireUtc = first.Kind == DateTimeKind.Utc ? first : TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(first, DateTimeKind.Unspecified), LocalZone()),
            repeatSeconds = Math.Max(1, intervalSeconds),
            userData = userData,
        });

    void Put(ScheduledNotification n)
    {
        lock (_gate)
        {
            // Replacing by id keeps a reminder scheduled again, in this run or a later one, from
            // appearing twice.
            _schedule.RemoveAll(s => s.id == n.id);
            _schedule.Add(n);
        }
        SaveSchedule();
    }

    public void CancelAll()
    {
        lock (_gate)
            _schedule.Clear();
        SaveSchedule();
    }

    public void SetEnabled(bool enabled)
    {
        // Only the showing is switched: Deliver still moves the schedule on while disabled.
        // Listeners are told even when the value has not changed.
        _enabled = enabled;
        StateChanged?.Invoke(enabled);
    }

    public bool IsEnabled() => _enabled;

    /// <summary>
    /// Shows what has fallen due while the game is in the background; what fell due while it was played is not
    /// shown (the player is here). A repeating reminder moves on to its next time after now.
    /// </summary>
    public void Deliver(bool inBackground)
    {
        DateTime now = TimeSource.UtcNow;
        var due = new List<ScheduledNotification>();
        lock (_gate)
        {
            // Walks a copy, because removing a one-time reminder from the list being enumerated
            // would throw.
            foreach (ScheduledNotification n in _schedule.ToList())
            {
                if (n.fireUtc > now)
                    continue;
                due.Add(n);
                if (n.repeatSeconds > 0)
                {
                    // Jumps over all missed repeats at once, so they count as one showing. Due at
                    // 12:00:00 every 60 seconds and now 12:02:30: 150 / 60 is cut to 2, plus 1
                    // gives 3, and the next time is 12:03:00. The plus 1 also moves on a reminder
                    // due exactly now.
                    long missed = (long)((now - n.fireUtc).TotalSeconds / n.repeatSeconds) + 1;
                    n.fireUtc = n.fireUtc.AddSeconds(missed * n.repeatSeconds);
                }
                else
                {
                    _schedule.Remove(n);
                }
            }
        }
        if (due.Count == 0)
            return;
        // Saved before the checks below, so reminders that are not shown are used up too and do
        // not come back in the next run.
        SaveSchedule();
        if (!inBackground || !_enabled || _connection is null)
            return;
        DBusConnection connection = _connection;
        // Sends are not awaited; ShowAsync logs the expected failures itself.
        // NotificationsReceived therefore fires before the service has accepted anything, and a
        // repeating reminder in it already carries its next time.
        foreach (ScheduledNotification n in due)
            _ = Task.Run(() => ShowAsync(connection, n));
        NotificationsReceived?.Invoke(due);
    }

    async Task ShowAsync(DBusConnection connection, ScheduledNotification n)
    {
        try
        {
            uint id = await CallNotify(connection, n).ConfigureAwait(false);
            lock (_gate)
                _shown[id] = n;
            Interlocked.Increment(ref _shownCount);
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or ObjectDisposedException or InvalidOperationException)
        {
            Log.Warning("Notifications: could not show reminder " + n.id + ": " + e.Message);
        }
    }

    Task<uint> CallNotify(DBusConnection connection, ScheduledNotification n)
    {
        using var writer = connection.GetMessageWriter();
        // The signature fixes the order and types of the writes below: string, unsigned integer,
        // three strings, string array, dictionary, integer. Change both together or the call no
        // longer matches its body.
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPathName, @interface: Service, signature: "susssasa{sv}i", member: "Notify");
        writer.WriteString(AppName);
        writer.WriteUInt32(0);
        writer.WriteString("");
        writer.WriteString(n.title);
        writer.WriteString(n.text);
        writer.WriteArray(DefaultAction);
        var hints = new Dictionary<string, VariantValue> { ["desktop-entry"] = "mahjong-tamberlo" };
        if (n.userData is not null)
        {
            // A key such as "level_id" is sent as "x-level-id", apart from the "desktop-entry"
            // hint. Keys differing only in '_' and '-' become one hint, and the later value wins.
            foreach ((string k, string v) in n.userData)
                hints["x-" + k.Replace('_', '-')] = v;
        }
        writer.WriteDictionary(hints);
        writer.WriteInt32(-1);
        return connection.CallMethodAsync(writer.CreateMessage(), static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null);
    }

    void OnActionInvoked(uint serviceId)
    {
        ScheduledNotification? n;
        lock (_gate)
        {
            // The watch accepts any sender, so the signal may concern another program's
            // notification; numbers not recorded here are ignored.
            if (!_shown.TryGetValue(serviceId, out n))
                return;
        }
        EngineLoop loop = _loop ?? EngineLoop.Current;
        loop.Post(() => NotificationClicked?.Invoke(n));
    }

    public void Dispose()
    {
        // From here on Initialized is false, and Deliver advances the schedule without showing
        // anything.
        _connection?.Dispose();
        _connection = null;
    }

    /// <summary>
    /// A manual clock brings its own zone, so local times are converted by the same clock that
    /// Deliver compares against.
    /// </summary>
    static TimeZoneInfo LocalZone() => TimeSource.Current is ManualTimeSource m ? m.Zone : TimeZoneInfo.Local;

    void LoadSchedule()
    {
        try
        {
            if (File.Exists(_schedulePath))
                _schedule = JsonSerializer.Deserialize(File.ReadAllText(_schedulePath), OrvDataJson.Default.ListScheduledNotification) ?? new();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // An unreadable schedule does not stop the game: the run starts with an empty list,
            // and the next save replaces the file.
            Log.Warning("Notifications: schedule " + _schedulePath + " ignored: " + e.Message);
            _schedule = new();
        }
        // Marks the kind without shifting the hours, as the stored times are already UTC.
        foreach (ScheduledNotification n in _schedule)
            n.fireUtc = DateTime.SpecifyKind(n.fireUtc, DateTimeKind.Utc);
    }

    void SaveSchedule()
    {
        string json;
        // The text is made under the lock so the list cannot change midway; the slower file work
        // happens outside it.
        lock (_gate)
            json = JsonSerializer.Serialize(_schedule, OrvDataJson.Default.ListScheduledNotification);
        try
        {
            // Written beside the real file and then moved over it, so a write that fails halfway
            // leaves the old schedule intact. After a failure the list in memory still serves this
            // run.
            string temp = _schedulePath + ".tmp";
            File.WriteAllText(temp, json);
            File.Move(temp, _schedulePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Notifications: cannot write " + _schedulePath + ": " + e.Message);
        }
    }
}
