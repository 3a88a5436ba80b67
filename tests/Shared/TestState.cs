using System.Reflection;
using MahjongTamberlo.App;
using GameEngine;
using Orv;
using Xunit.Sdk;

namespace MahjongTamberlo.Tests;

/// <summary>
/// The one scope over the process-wide state tests touch: the preferences store, the resource root, the audio
/// back-end and clock, the platform and its link opener, the time source, the log switch and mask, the message bus, the app
/// controller, the singletons (the top dialog among them), the tile themes and the registered templates. It starts
/// from the state a new process has, and puts everything back when disposed. A test that changes one of them
/// without a scope fails (see <see cref="LeavesNoProcessStateAttribute"/>); so does a scope that finds one changed.
/// Scopes do not nest, and tests that hold one run in a collection of their own.
/// </summary>
public sealed class TestState : IDisposable
{
    private static readonly object Gate = new();
    private static Snapshot? _baseline;
    private static TestState? _active;

    private readonly Snapshot _saved;
    private bool _disposed;

    public TestState()
    {
        lock (Gate)
        {
            if (_active is not null)
                throw new InvalidOperationException("a test-state scope is already open; scopes do not nest");
            Snapshot baseline = Baseline();
            _saved = Snapshot.Take();
            string? leaked = baseline.Difference(_saved);
            // Start clean in any case, so one leak fails one test and not every test after it.
            Clean(baseline);
            _active = this;
            if (leaked is not null)
            {
                _active = null;
                throw new InvalidOperationException("an earlier test left process-wide state changed: " + leaked);
            }
        }
    }

    /// <summary>True while a scope is open.</summary>
    public static bool IsActive
    {
        get
        {
            lock (Gate)
                return _active is not null;
        }
    }

    /// <summary>The state of the process before any test changed it, recorded on first use.</summary>
    internal static Snapshot Baseline()
    {
        lock (Gate)
            return _baseline ??= Snapshot.Take();
    }

    public void Dispose()
    {
        lock (Gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            Clean(_saved);
            _active = null;
        }
    }

    private static void Clean(Snapshot to)
    {
        Singleton.ResetAllForTests();
        Messenger.Cleanup();
        UIControl.gUIControl = null;
        TileThemes.mSkins = null!;
        foreach (string name in Templates.Names.Except(to.Templates).ToList())
            Templates.Unregister(name);
        // The store cannot be read without opening the real one; a fresh in-memory store is what a test finds.
        PlayerPrefs.Store = PreferencesStore.InMemory();
        to.Restore();
    }

    /// <summary>The values a scope saves and compares; the bus, singletons and templates by their contents.</summary>
    internal sealed record Snapshot(
        string Root, IAudioBackend Backend, Func<double> AudioNow, RuntimePlatform Platform, ILinkOpener LinkOpener,
        string AppIdentifier, ITimeSource Time, bool LogEnabled, int LogMask, UIControl? Controller, int Singletons, int Messages,
        IReadOnlyCollection<string> Templates, bool ThemesLoaded)
    {
        public static Snapshot Take() => new(
            Resources.Root, Audio.Backend, AudioClock.Now, GameEngine.Platform.Current, GameEngine.Platform.LinkOpener,
            GameEngine.Platform.AppIdentifier, TimeSource.Current, Log.Enabled, OrvLog.flag, UIControl.gUIControl, Singleton.Hosts.Count,
            Messenger.eventTable.Count, GameEngine.Templates.Names.ToHashSet(), TileThemes.IsLoaded);

        public void Restore()
        {
            Resources.Root = Root;
            Audio.Backend = Backend;
            AudioClock.Now = AudioNow;
            GameEngine.Platform.Current = Platform;
            GameEngine.Platform.LinkOpener = LinkOpener;
            GameEngine.Platform.AppIdentifier = AppIdentifier;
            TimeSource.Set(Time);
            Log.Enabled = LogEnabled;
            OrvLog.flag = LogMask;
        }

        /// <summary>The first value of <paramref name="now"/> that differs from this one, by name; null when none does.</summary>
        public string? Difference(Snapshot now)
        {
            if (Root != now.Root) return "the resource root (" + now.Root + ")";
            if (!ReferenceEquals(Backend, now.Backend)) return "the audio back-end";
            if (AudioNow != now.AudioNow) return "the audio clock";
            if (Platform != now.Platform) return "the platform (" + now.Platform + ")";
            if (!ReferenceEquals(LinkOpener, now.LinkOpener)) return "the link opener";
            if (AppIdentifier != now.AppIdentifier) return "the app identifier";
            if (!ReferenceEquals(Time, now.Time)) return "the time source";
            if (LogEnabled != now.LogEnabled) return "the log switch";
            if (LogMask != now.LogMask) return "the library's log mask";
            if (now.Controller is not null && !ReferenceEquals(Controller, now.Controller)) return "the app controller";
            // What a test adds counts; fewer than before (a reset) is no leak.
            if (now.Singletons > Singletons) return "the singletons (" + now.Singletons + " alive)";
            if (now.Messages > Messages) return "the message bus (" + now.Messages + " messages)";
            if (!now.Templates.All(Templates.Contains)) return "the templates (" + string.Join(", ", now.Templates.Except(Templates)) + ")";
            if (now.ThemesLoaded && !ThemesLoaded) return "the tile themes";
            return null;
        }
    }
}

/// <summary>Fails a test that ends, outside a test-state scope, with process-wide state changed.</summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class LeavesNoProcessStateAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest)
    {
        if (!TestState.IsActive)
            TestState.Baseline();
    }

    public override void After(MethodInfo methodUnderTest)
    {
        if (TestState.IsActive)
            return;
        string? leaked = TestState.Baseline().Difference(TestState.Snapshot.Take());
        if (leaked is not null)
            throw new InvalidOperationException(methodUnderTest.Name + " left process-wide state changed: " + leaked + "; hold a TestState");
    }
}
