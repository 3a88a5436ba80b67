/*
 * Tests the guards that keep process-wide state from passing between tests. TestState saves that
 * state when opened and puts it back on Dispose, while LeavesNoProcessStateAttribute compares it
 * with the recorded baseline after a test that holds no scope. Here both are called by hand, so
 * each test must clean up the change it makes on purpose.
 */
using System.Reflection;
using global::Orv;
using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo.Game.Tests;

[Collection(GameStateCollection.Name)]
public sealed class TestStateTests
{
    /// <summary>
    /// Before and After take a MethodInfo, and After puts its name in the error.
    /// </summary>
    static readonly MethodInfo ThisTest = typeof(TestStateTests).GetMethod(nameof(A_change_left_without_a_scope_fails_the_test_that_left_it))!;

    [Fact]
    public void A_scope_puts_back_everything_a_test_changed()
    {
        string root = Resources.Root;
        IAudioBackend backend = GameEngine.Audio.Backend;
        ITimeSource time = TimeSource.Current;
        using (new TestState())
        {
            Resources.Root = Path.GetTempPath();
            GameEngine.Audio.Backend = new SilentAudioBackend();
            AudioClock.Now = () => 42;
            Platform.Current = RuntimePlatform.Desktop;
            TimeSource.Set(ManualTimeSource.AtLocal(new DateTime(2030, 1, 1)));
            Log.Enabled = false;
            OrvLog.flag = 0;
            Messenger.AddListener("TestStateTests", () => { });
            Templates.Register("TestStateTests", () => new Node("t"));
            CurrentTopDialog.Top = null;
            TileThemes.mSkins = [];
        }
        Assert.Equal(root, Resources.Root);
        Assert.Same(backend, GameEngine.Audio.Backend);
        Assert.Same(time, TimeSource.Current);
        // Android is the platform expected outside a scope, so the finally block further down
        // returns to it too.
        Assert.Equal(RuntimePlatform.Android, Platform.Current);
        Assert.True(Log.Enabled);
        Assert.False(Messenger.eventTable.ContainsKey("TestStateTests"));
        Assert.False(Templates.Has("TestStateTests"));
        Assert.Empty(Singleton.Hosts);
        Assert.False(TileThemes.IsLoaded);
        Assert.Null(UIControl.gUIControl);
    }

    [Fact]
    public void A_change_left_without_a_scope_fails_the_test_that_left_it()
    {
        var check = new LeavesNoProcessStateAttribute();
        // Records the baseline if none exists yet, so it must run before the platform is changed.
        check.Before(ThisTest);
        Platform.Current = RuntimePlatform.IPhonePlayer;
        try
        {
            var e = Assert.Throws<InvalidOperationException>(() => check.After(ThisTest));
            Assert.Contains(ThisTest.Name + " left process-wide state changed: the platform (IPhonePlayer)", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            Platform.Current = RuntimePlatform.Android;
        }
        // With the platform back, the same check must pass.
        check.After(ThisTest);
    }

    [Fact]
    public void A_scope_that_finds_a_change_fails_and_starts_the_next_one_clean()
    {
        Messenger.AddListener("left behind", () => { });
        // The constructor cleans first and throws afterwards, leaving no scope active; that is why
        // the next one can open.
        var e = Assert.Throws<InvalidOperationException>(() => new TestState());
        Assert.Contains("the message bus", e.Message, StringComparison.Ordinal);
        Assert.False(TestState.IsActive);
        using var clean = new TestState();
        Assert.False(Messenger.eventTable.ContainsKey("left behind"));
    }
}
