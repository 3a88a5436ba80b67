/*
 * Checks which reminders the NotificationManager schedules, shows or drops for a given
 * "notification" option string. Each test talks to a notification service of its own on a private
 * bus, so delivery and clicks travel over real D-Bus messages. Start loads the options,
 * initialises the manager and waits until it is ready; the tests then compare the library's
 * schedule, the service's record and the log. In the options, exe=1 gives one-time reminders after
 * so many hours, exe=2 daily ones at given hours, exe=9001 short test delays and exe=0 none.
 */
using global::Orv;
using GameEngine;
using MahjongTamberlo.Game.Tests.Orv.Ads;

namespace MahjongTamberlo.Game.Tests.Orv.Services;

[Collection(GameStateCollection.Name)]
public sealed class NotificationTests : IDisposable
{
    private readonly ServicesFixture _f = new();
    private readonly PrivateBus _bus = new();
    private readonly TestNotificationServer _server;

    public NotificationTests()
    {
        // The service needs the address of the running bus. The fixture has pointed busAddress at
        // a socket that does not exist, so it must be replaced before a manager is initialised.
        _server = new TestNotificationServer(_bus.Address);
        DesktopNotifications.busAddress = _bus.Address;
    }

    public void Dispose()
    {
        // The fixture goes first because it closes the manager's library, which is a client of the
        // bus; the daemon goes last, after both of its peers.
        _f.Dispose();
        _server.Dispose();
        _bus.Dispose();
    }

    /// <summary>
    /// A fixed day, so it fits only while the clock of a new game starts on the day before.
    /// </summary>
    private static DateTime Tomorrow(int hour) => new(2025, 7, 15, hour, 0, 0, DateTimeKind.Utc);

    private NotificationManager Start(string notification, NotificationSettingCallback? setting = null)
    {
        // The options must be in place before Init. Readiness depends on answers from the bus,
        // hence the pump instead of a fixed number of frames.
        AdConfig.Instance.Init([new MapConfig([("notification", notification)])]);
        NotificationManager manager = NotificationManager.Instance;
        manager.Init(setting);
        Assert.True(_f.Pump(() => manager.ready));
        _f.Host.RunFrames(3);
        return manager;
    }

    private List<(int Id, DateTime First, long Repeat)> Scheduled(NotificationManager manager) =>
        manager.Library!.Schedule.OrderBy(n => n.id).Select(n => (n.id, n.fireUtc, n.repeatSeconds)).ToList();

    [Fact]
    public void One_time_reminders_skip_what_is_no_number_and_show_in_the_background_through_the_service()
    {
        NotificationManager manager = Start("exe=1;timespan=24,abc,48");
        DateTime now = TimeSource.UtcNow;
        // The id is the delay in seconds: 24 hours give 24 * 3600 = 86400 and 48 give 172800,
        // while "abc" is dropped without stopping the rest.
        Assert.Equal([(86400, now.AddHours(24), 0L), (172800, now.AddHours(48), 0L)], Scheduled(manager));
        Assert.True(_f.Logged("Init...NotificationManager Ready"));
        Assert.True(_f.Logged("OnEvent eventName : Notification:NtfOn"));

        // Due while the game is in the background: the service shows it.
        bool raised = false;
        NotificationManager.bringToFront = () => raised = true;
        // The game is paused before the clock moves, so the reminder falls due in the background.
        // One second past 24 hours reaches the first reminder but not the second.
        _f.Host.Loop.SetApplicationPaused(true);
        _f.Game.Clock.Advance(TimeSpan.FromHours(24) + TimeSpan.FromSeconds(1));
        Assert.True(_f.Pump(() => _server.Snapshot() == 1));
        var shown = _server.Shown[0];
        Assert.Equal(NotificationManager.productName, shown.Summary);
        Assert.Contains(shown.Body, manager.nofictionText);
        Assert.Contains("default", shown.Actions);
        // A one-time reminder leaves the schedule once it is shown.
        Assert.Equal([172800], manager.Library!.Schedule.Select(n => n.id));

        _server.Click(shown.Id);
        Assert.True(_f.Pump(() => raised));
        Assert.True(_f.Logged("OnEvent eventName : Notification:OnNotificationClicked"));
        Assert.True(_f.Logged("OnEvent eventName : Notification:OnNotificationsReceived"));
    }

    [Fact]
    public void A_reminder_due_while_the_game_is_played_is_not_shown()
    {
        NotificationManager manager = Start("exe=1;timespan=1");
        _f.Game.Clock.Advance(TimeSpan.FromHours(2));
        // Runs just past one foreground check, which removes the overdue reminder without sending
        // it to the service.
        _f.Host.RunSeconds(NotificationManager.ForegroundCheckSeconds + 1);
        Assert.Empty(manager.Library!.Schedule);
        Assert.Equal(0, _server.Snapshot());
    }

    /// <summary>
    /// A repeated 9 counts once, and 0, negative numbers and a number too large for an int are
    /// dropped. For "x,30" neither entry is kept as written, and 18 and 0 are expected instead.
    /// </summary>
    [Theory]
    [InlineData("9,9,21", new[] { 9, 21 })]
    [InlineData("0,12", new[] { 12 })]
    [InlineData("-3,99999999999,7", new[] { 7 })]
    [InlineData("x,30", new[] { 18, 0 })]
    public void Daily_reminders_start_tomorrow_at_each_new_hour_with_their_own_id(string timespan, int[] hours)
    {
        NotificationManager manager = Start("exe=2;timespan=" + timespan);
        // Ids count the hours that are kept, not their place in the option: in "0,12" the 12 gets
        // id 1. The repeat is one day, 86400 seconds.
        var expected = hours.Select((h, i) => (i + 1, Tomorrow(h), 86400L)).ToList();
        Assert.Equal(expected, Scheduled(manager));
    }

    [Fact]
    public void A_later_run_replaces_the_schedule_instead_of_adding_to_it()
    {
        Start("exe=2;timespan=9,12,21");
        // The first library is closed while the manager still leads to it; the restart and the
        // reset then imitate a new start over the same stored data.
        Bounded.Run(NotificationManager.Instance.Library!.Dispose);
        _f.Game.Restart();
        ServicesFixture.ResetServices();
        DesktopNotifications.busAddress = _bus.Address;
        NotificationManager again = Start("exe=2;timespan=9,21");
        Assert.Equal([(1, Tomorrow(9), 86400L), (2, Tomorrow(21), 86400L)], Scheduled(again));
        // A second library over the same folder reads the schedule from storage, which proves that
        // the old third reminder is gone there too.
        Assert.Equal(2, new DesktopNotifications(_f.Game.Folder).Schedule.Count);
    }

    [Fact]
    public void The_test_schedules_come_after_minutes()
    {
        NotificationManager manager = Start("exe=9001");
        DateTime now = TimeSource.UtcNow;
        // Ids are again delays in seconds: 5, 10, 20 and 30 minutes.
        Assert.Equal([300, 600, 1200, 1800], manager.Library!.Schedule.Select(n => n.id).Order());
        Assert.All(manager.Library.Schedule, n => Assert.Equal(now.AddSeconds(n.id), n.fireUtc));
        manager.SetNotificationsEnabled(false);
        Assert.Empty(manager.Library!.Schedule);
        Assert.False(manager.IsNotificationsEnabled());
    }

    [Fact]
    public void Exe_0_schedules_nothing()
    {
        NotificationManager manager = Start("exe=0");
        Assert.Empty(manager.Library!.Schedule);
        // The manager does become ready, as Start asserts, but this line is not logged when there
        // is nothing to schedule.
        Assert.False(_f.Logged("Init...NotificationManager Ready"));
    }

    [Fact]
    public void A_game_that_says_off_gets_no_reminders()
    {
        // The game's own setting wins over exe=1.
        NotificationManager manager = Start("exe=1", () => new OrvNotificationSetting { on = false });
        Assert.True(_f.Logged("OnEvent eventName : Notification:NtfOff"));
        Assert.True(_f.Logged("NotificationManager init IsNtfOn : False"));
        Assert.Empty(manager.Library!.Schedule);
    }

    [Fact]
    public void The_game_text_replaces_the_built_in_ones()
    {
        NotificationManager manager = Start("exe=1;timespan=5", () => new OrvNotificationSetting { on = true, nofictionText = "Your tiles miss you" });
        Assert.Equal("Your tiles miss you", manager.Library!.Schedule.Single().text);
    }

    [Fact]
    public void Without_a_notification_service_initialisation_fails_and_nothing_is_scheduled()
    {
        // The daemon keeps running, so the bus can be reached but nobody owns the notification
        // name. Dispose will dispose the service a second time at the end of the test.
        _server.Dispose();
        NotificationManager manager = NotificationManager.Instance;
        AdConfig.Instance.Init([new MapConfig([("notification", "exe=1")])]);
        // Init is called directly because Start insists on a manager that becomes ready.
        manager.Init(null);
        Assert.True(_f.Pump(() => _f.Logged("Init...NotificationManager Failed!")));
        Assert.False(manager.ready);
        Assert.True(_f.Logged("OnEvent eventName : Notification:InitFailed"));
        Assert.Empty(manager.Library!.Schedule);
    }
}
