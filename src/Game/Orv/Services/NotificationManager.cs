using System.Collections;
using System.Globalization;
using MahjongTamberlo;
using GameEngine;

namespace Orv;

/// <summary>The game's say on reminders: whether they are allowed, and a text of its own.</summary>
public sealed class OrvNotificationSetting
{
    public bool on = true;
    public string nofictionText = "";
}

public delegate OrvNotificationSetting? NotificationSettingCallback();

/// <summary>
/// The local reminders that bring a player back: one-time reminders some hours after the start, or daily ones at
/// given hours, as the "notification" section of the configuration says.
/// </summary>
public sealed class NotificationManager : Singleton<NotificationManager>
{
    public const int RepeatSeconds = 86400;

    public readonly List<string> nofictionText =
    [
        "There is new game mode unlocked, come to play!",
        "I miss you so much. Please come back.",
        "Time to restart your daily challenge, good luck!",
        "Daily spin is ready! Good luck!",
        "Got tired? Now is the time to relax!",
    ];

    public string notificationStr = "24,72,120,360,480,600";
    public bool ready { get; private set; }
    public NotificationSettingCallback? ntfSetting;
    public bool alarmState = true;

    /// <summary>Brings the game's window forward; the desktop host sets it.</summary>
    public static Action? bringToFront;

    /// <summary>Seconds between looks at the schedule while the game is in the background, and while it is played.</summary>
    public const float BackgroundCheckSeconds = 1f;
    public const float ForegroundCheckSeconds = 30f;

    private DesktopNotifications? _library;
    private RoutineHandle? _delivery;
    private RoutineHandle? _scheduling;
    private bool _initStarted;

    /// <summary>The notification library (tests read its schedule).</summary>
    public DesktopNotifications? Library => _library;

    /// <summary>The product name used as every reminder's title.</summary>
    public static string productName = "Mahjong Tamberlo";

    public void Init(NotificationSettingCallback? checkNtfSetting)
    {
        ntfSetting = checkNtfSetting;
        if (_initStarted)
            return;
        _initStarted = true;
        _library = new DesktopNotifications(Platform.DataPath) { AppName = productName };
        _library.NotificationClicked += n =>
        {
            AnalyticsManager.Instance.OnEvent("Notification:OnNotificationClicked");
            OrvLog.Debug("NotificationManager " + n.text + " clicked");
            bringToFront?.Invoke();
        };
        _library.NotificationsReceived += list =>
        {
            AnalyticsManager.Instance.OnEvent("Notification:OnNotificationsReceived");
            OrvLog.Debug("NotificationManager OnNotificationsReceived");
            foreach (ScheduledNotification n in list)
                OrvLog.Debug(n.text + " received/triggered");
        };
        _library.StateChanged += _ => OrvLog.Debug("OnNotificationsStateChanged");

        EngineLoop loop = EngineLoop.Current;
        // The bus client starts its own loops; started off the main thread they never run on its context.
        DesktopNotifications library = _library;
        Task.Run(library.InitializeAsync).ContinueWith(t => loop.Post(() => OnInitialized(t.IsCompletedSuccessfully && CompletedTask.ResultOf(t))), TaskScheduler.Default);
    }

    void OnInitialized(bool initialized)
    {
        ready = initialized;
        bool on = IsNtfOn();
        OrvLog.Debug("NotificationManager init IsNtfOn : " + (on ? "True" : "False"));
        ReportState(on);
        if (!ready)
        {
            AnalyticsManager.Instance.OnEvent("Notification:InitFailed");
            OrvLog.IntegrationLog("Init...NotificationManager Failed!");
            return;
        }
        _library!.SetBadge(0);
        _delivery = EngineLoop.Current.StartRoutine(DeliverRoutine());
        if (on)
            _scheduling = EngineLoop.Current.StartRoutine(SetNotification());
    }

    static void ReportState(bool on) =>
        AnalyticsManager.Instance.OnEvent(string.Format(CultureInfo.InvariantCulture, "Notification:{0}", on ? "NtfOn" : "NtfOff"));

    public bool IsNtfOn() => ntfSetting is null || ntfSetting()?.on != false;

    public string GetNofictionText()
    {
        string? own = ntfSetting is null ? null : ntfSetting()?.nofictionText;
        string text = !string.IsNullOrEmpty(own) ? own : nofictionText[Utils.GetRandomInt(nofictionText.Count)];
        OrvLog.Debug("GetNofictionText:" + text);
        return text;
    }

    public void SetNotificationsEnabled(bool enabled)
    {
        OrvLog.Debug("NotificationManager SetNotificationsEnabled : " + (enabled ? "True" : "False"));
        ReportState(enabled);
        if (!ready || _library is null)
            return;
        _library.SetEnabled(enabled);
        _library.CancelAll();
        if (enabled)
        {
            _scheduling?.Stop();
            _scheduling = EngineLoop.Current.StartRoutine(SetNotification());
        }
    }

    public bool IsNotificationsEnabled() => ready && _library is not null && _library.IsEnabled();

    public void CancelAllNotifications()
    {
        if (ready)
            _library?.CancelAll();
    }

    IEnumerator DeliverRoutine()
    {
        while (true)
        {
            bool background = EngineLoop.Current.ApplicationPaused;
            _library?.Deliver(background);
            yield return new WaitForSeconds(background ? BackgroundCheckSeconds : ForegroundCheckSeconds);
        }
    }

    IEnumerator SetNotification()
    {
        if (Platform.IsAndroid)
        {
            // The desktop schedules at the second it is told; nothing to ask for.
            alarmState = true;
            OrvLog.Debug("NotificationManager alarmState:" + (alarmState ? "True" : "False"));
            if (!alarmState)
                yield break;
        }
        while (!AdConfig.Instance.ready)
            yield return new WaitForSeconds(0.1f);

        Dictionary<string, string> opts = AdConfig.Instance.GetOpts("notification");
        int exe = AdConfig.GetOptAsInt(opts, "exe", 1);
        string img = AdConfig.GetOptAsString(opts, "img", "");
        string open = AdConfig.GetOptAsString(opts, "open", "");
        string timespan = AdConfig.GetOptAsString(opts, "timespan", "");
        string pushTopic = AdConfig.GetOptAsString(opts, "push_topic", "");
        if (exe == 0)
            yield break;
        Dictionary<string, string>? userData = null;
        if (img.Length > 0 || open.Length > 0)
        {
            userData = new Dictionary<string, string>();
            if (img.Length > 0)
            {
                userData["image_url"] = img;
                OrvLog.Debug("SetLocalNotification image url: " + img);
            }
            if (open.Length > 0)
            {
                userData["open_url"] = open;
                OrvLog.Debug("SetLocalNotification open url: " + open);
            }
        }
        // Each run schedules the configured reminders afresh: left in place, reminders of an earlier
        // configuration would keep coming beside the new ones.
        if (exe is 1 or 2 or 9001 or 9002)
            _library!.CancelAll();
        switch (exe)
        {
            case 1:
                SetOneTimeNotification(timespan, userData);
                break;
            case 2:
                SetRepeatNotification(timespan, userData);
                break;
            case 9001:
                TestSetOneTimeNotification(userData);
                break;
            case 9002:
                TestSetRepeatNotification(userData);
                break;
        }
        // push_topic is handed on to nothing: no topic service exists on the desktop.
        _ = pushTopic;
        OrvLog.IntegrationLog("Init...NotificationManager Ready");
    }

    void SetOneTimeNotification(string timespan, Dictionary<string, string>? userData)
    {
        OrvLog.Debug("NotificationManager SetOneTimeNotification");
        string list = timespan.Length > 0 ? timespan : notificationStr;
        foreach (string item in list.Split(','))
        {
            // Outside input: a negative hour, or one whose seconds do not fit an id, is skipped.
            if (!int.TryParse(item, NumberStyles.Integer, CultureInfo.InvariantCulture, out int h) || h < 0 || h > int.MaxValue / 3600)
                continue;
            int seconds = h * 3600;
            OrvLog.Debug("SetOneTimeNotification : " + seconds);
            _library!.ScheduleOnce(productName, GetNofictionText(), seconds, seconds, userData);
        }
    }

    void SetRepeatNotification(string timespan, Dictionary<string, string>? userData)
    {
        OrvLog.Debug("NotificationManager SetRepeatNotification");
        DateTime today = TimeSource.Now.Date;
        if (timespan.Length == 0)
        {
            _library!.ScheduleRepeating(productName, GetNofictionText(), 1, TimeSource.Now.AddDays(1), RepeatSeconds, userData);
            return;
        }
        OrvLog.Debug("NotificationManager SetRepeatNotification timespan: " + timespan);
        int previous = 0;
        int id = 0;
        foreach (string item in timespan.Split(','))
        {
            int hour;
            if (long.TryParse(item, NumberStyles.Integer, CultureInfo.InvariantCulture, out long parsed))
            {
                // Outside input: negative or overflowing hours are skipped.
                if (parsed < 0 || parsed > int.MaxValue)
                    continue;
                hour = (int)parsed;
            }
            else if (item.Length > 0 && item.TrimStart('+', '-').All(char.IsAsciiDigit) && item.Any(char.IsAsciiDigit))
            {
                continue;
            }
            else
            {
                hour = 18;
            }
            if (hour >= 24)
                hour = 0;
            if (hour == previous)
                continue;
            previous = hour;
            DateTime first = today.AddHours(hour).AddDays(1);
            OrvLog.Debug("SetRepeatNotification:" + first.ToString(CultureInfo.InvariantCulture));
            // The k-th daily reminder has id k: with one id for all, each would replace the one before.
            id++;
            _library!.ScheduleRepeating(productName, GetNofictionText(), id, first, RepeatSeconds, userData);
        }
    }

    void TestSetOneTimeNotification(Dictionary<string, string>? userData)
    {
        OrvLog.Debug("NotificationManager TestSetOneTimeNotification");
        foreach (int minutes in new[] { 5, 10, 20, 30 })
        {
            int seconds = minutes * 60;
            OrvLog.Debug("SetOneTimeNotification : " + seconds);
            _library!.ScheduleOnce(productName, GetNofictionText(), seconds, seconds, userData);
        }
    }

    void TestSetRepeatNotification(Dictionary<string, string>? userData)
    {
        OrvLog.Debug("NotificationManager TestSetRepeatNotification");
        _library!.ScheduleRepeating(productName, GetNofictionText(), 1, TimeSource.Now.AddMinutes(5), 300, userData);
    }

    protected override void OnDestroy()
    {
        _delivery?.Stop();
        _scheduling?.Stop();
        // The bus connection closes on its own thread: a session bus that has gone away must not hold up the quit.
        if (_library is { } library)
            Task.Run(library.Dispose);
    }
}
