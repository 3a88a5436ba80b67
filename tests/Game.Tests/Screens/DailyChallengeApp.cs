using global::Orv;
using MahjongTamberlo.Game.Tests.App;
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Screens;

/// <summary>
/// The whole app started on a chosen local day, with a daily file of 360 boards (the three small layouts in
/// turn) and a recorder of the analytics events; <see cref="OpenDaily"/> taps the level screen's Daily button.
/// </summary>
internal sealed class DailyChallengeApp : IDisposable
{
    public DailyChallengeApp(DateTime localNow, string? storedCalendar = null)
    {
        App = new GameApp();
        // Nothing has read the clock, the store or the level files yet: the start routine runs with the first frame.
        App.Game.Clock.SetUtc(DateTime.SpecifyKind(localNow, DateTimeKind.Utc));
        File.WriteAllText(Path.Combine(App.Game.Folder, "assets", "Level", "daily", "1.DailyChallenge.txt"),
            string.Join("\n", Enumerable.Range(0, 360).Select(i => GameApp.Layouts[i % 3])));
        if (storedCalendar is not null)
            App.Game.Seed(DataCalendarChallenge.DataCalendarName, storedCalendar);
        AnalyticsManager.Instance.Init([Events]);
        App.RunToFirstGame();
    }

    public GameApp App { get; }

    public EventRecorder Events { get; } = new();

    public HeadlessHost Host => App.Host;

    public UIDailyChallenge Screen => App.Control.uiDailyChallenge;

    public UIDailyChallengeCalendarMonthItem Calendar => Screen.mCalendarMonthItem!;

    public void OpenDaily()
    {
        Host.Tap(App.Screen.Node.FindDeep("DailyBtn")!);
        Assert.True(Host.RunUntil(() => Screen.Node.ActiveSelf && !Screen.IsClosing && Calendar.mDateOfMonthItems[15].mYear > 0, 5),
            "the daily screen never opened");
        Host.RunSeconds(0.3);
    }

    /// <summary>The cell of <paramref name="day"/> in the month on show.</summary>
    public UIDailyChallengeCalendarDateItem Cell(int day) =>
        Calendar.mDateOfMonthItems.Single(c => c.mContent.ActiveSelf && c.mDate == day);

    public void TapDay(int day)
    {
        Host.Tap(Cell(day).Node);
        Host.RunFrames(1);
    }

    /// <summary>The piece numbers (from 1) lit as selected on the strip in view.</summary>
    public int[] HighlightedPieces() =>
        Screen.CurrentStrip!.mDateItems.Select((p, i) => (p, i)).Where(x => x.p.mSelectImage.ActiveSelf).Select(x => x.i + 1).ToArray();

    /// <summary>Taps the visible play control: the button, or its mask lying over it.</summary>
    public void TapPlay()
    {
        UIDailyChallengeCalendarMonthItem c = Calendar;
        Node target = new[] { c.mPlayButtonMask, c.mReplayButtonMask, c.mPlayButton, c.mReplayButton }.First(n => n.ActiveSelf);
        Host.Tap(target);
    }

    public bool PlayMasked =>
        Calendar.mPlayButtonMask.ActiveSelf || (Calendar.mReplayButton.ActiveSelf && Calendar.mReplayButtonMask.ActiveSelf);

    public void Dispose() => App.Dispose();
}

