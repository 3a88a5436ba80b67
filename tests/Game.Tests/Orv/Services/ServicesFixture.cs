/*
 * Shared ground for the service tests: a fresh game with a headless loop and canvas, a recording
 * analytics back-end and a small web server. ServicesFixture saves the process-wide settings,
 * replaces them with harmless ones and puts them back in Dispose, since static state would
 * otherwise leak into the next test. Tests move the game on through Host and use Pump when an
 * answer comes from another thread. LoopbackServer answers on its own task with whatever status
 * and body the test has set last.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using global::Orv;
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Orv.Services;

/// <summary>An analytics back-end that keeps what it is told.</summary>
internal sealed class RecordingAnalytics : AnalyticsAbstract
{
    private readonly Mode _mode;

    public RecordingAnalytics(Mode mode) => _mode = mode;

    public List<string> Events { get; } = new();

    public override Mode GetMode() => _mode;

    public override void OnEvent(string eventName) => Events.Add(eventName);

    public override void OnEvent(string eventName, float value) => Events.Add(eventName);

    /// <summary>
    /// Gives "name:key=value,key=value", so a test can compare an event and its parameters as one
    /// string.
    /// </summary>
    public override void OnEvent(string eventName, Dictionary<string, string> values) =>
        Events.Add(eventName + ":" + string.Join(",", values.Select(kv => kv.Key + "=" + kv.Value)));
}

/// <summary>
/// A new game with a headless loop, an ad canvas, the data folder in the game's temporary folder, no services
/// host and every service back at its start state.
/// </summary>
internal sealed class ServicesFixture : IDisposable
{
    /// <summary>
    /// These initialisers run before the constructor body, so they catch the values from before the
    /// fixture changes them.
    /// </summary>
    private readonly int _savedFlag = OrvLog.flag;
    private readonly ILinkOpener _savedOpener = Platform.LinkOpener;
    private readonly RuntimePlatform _savedPlatform = Platform.Current;

    public ServicesFixture()
    {
        Game = new FreshGame();
        // Comes before the settings below because it clears some of them, such as the country.
        ResetServices();
        Platform.DataPath = Game.Folder;
        Platform.LinkOpener = Links;
        Platform.Current = RuntimePlatform.Android;
        ServicesHost.Set(null);
        // A country outside the consent rules, so no form appears unless a test chooses another
        // one.
        Utils.country = "JP";
        // No socket exists at this path, so a test that sets no bus of its own cannot reach the
        // desktop's notification service.
        DesktopNotifications.busAddress = "unix:path=" + Path.Combine(Game.Folder, "no-bus");
        // A fixed seed makes random choices repeat from run to run.
        GameRandom.Seed(2121);
        ViewTemplates.RegisterAll();
        Host = new HeadlessHost();
        Host.Loop.MakeCurrent();
        AdCanvas = new Node("AdCanvas");
        AdCanvas.SetAnchors(new Vec2(0, 0), new Vec2(1, 1));
        AdCanvas.SetParent(Host.Root);
    }

    public FreshGame Game { get; }

    public HeadlessHost Host { get; }

    public Node AdCanvas { get; }

    public RecordingLinkOpener Links { get; } = new();

    public IEnumerable<string> Texts => Game.Lines.Select(l => l.Text);

    /// <summary>Lines of the integration log, without their time stamp.</summary>
    public List<string> IntegrationLines() =>
        Texts.Select(t => t.IndexOf(OrvLog.TAG_INTEGRATION + " ", StringComparison.Ordinal) is var i and >= 0 ? t[(i + OrvLog.TAG_INTEGRATION.Length + 1)..] : null)
            .OfType<string>().ToList();

    public bool Logged(string text) => Texts.Any(t => t.Contains(text, StringComparison.Ordinal));

    public int Count(string text) => Texts.Count(t => t.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Frames until the condition holds, for answers that come from other threads (HTTP, D-Bus): each frame
    /// is 1/60 s of game time, and the test waits for the other thread for at most <paramref name="realSeconds"/>.
    /// </summary>
    public bool Pump(Func<bool> condition, double realSeconds = 20)
    {
        // Real time, because the game's clock says nothing about how long another thread has been
        // working.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            // The condition is tested first, so one that already holds costs no frame. A timeout
            // gives false instead of an exception, and callers must assert the result.
            if (waited.Elapsed.TotalSeconds > realSeconds)
                return false;
            Host.RunFrames(1);
            // The short sleep gives the other threads time to work; it is skipped once the
            // condition holds, so the last frame adds no delay.
            if (!condition())
                Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>
    /// Runs at both ends of the fixture's life, and in the middle of a test that imitates a new
    /// start. New static state in a service needs its reset here.
    /// </summary>
    public static void ResetServices()
    {
        AdSdk.ResetForTests();
        Messenger.Cleanup();
        AdHelper.ResetSwitches();
        RemoteSettings.ResetForTests();
        OrvSdkSettings.ResetForTests();
        ConsentInformation.ResetForTests();
        RemoteConfigService.ResetDefaultInstance();
        AdLogicManager.gaAnalyticsFactory = AdLogicManager.DefaultGaAnalytics;
        AdLogicManager.firebaseAnalyticsFactory = AdLogicManager.DefaultFirebaseAnalytics;
        NotificationManager.bringToFront = null;
        Utils.country = null;
    }

    public void Dispose()
    {
        // Must come before the reset, while the manager still leads to its library. It is bounded
        // because the bus on the other side may be gone.
        if (NotificationManager.Instance.Library is { } library)
            Bounded.Run(library.Dispose);
        ResetServices();
        ServicesHost.Reset();
        DesktopNotifications.busAddress = null;
        Platform.LinkOpener = _savedOpener;
        Platform.Current = _savedPlatform;
        Platform.DataPath = "";
        OrvLog.flag = _savedFlag;
        Log.Enabled = true;
        // Last, because the services closed above work in the game's folder.
        Game.Dispose();
    }
}

/// <summary>A web server on the loopback address that answers every request with the set status and body.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Task _loop;

    public LoopbackServer()
    {
        int port = FreePort();
        Prefix = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(Prefix);
        _listener.Start();
        // Started after the listener, because Serve leaves its loop at once when the listener is
        // not listening.
        _loop = Task.Run(Serve);
    }

    public string Prefix { get; }

    public Uri Address => new(Prefix);

    /// <summary>
    /// Set by the test and read by the serving task, hence volatile. A change counts from the next
    /// request that is answered.
    /// </summary>
    public volatile int Status = 200;
    public volatile string Body = "{}";
    public volatile string? RetryAfter;

    private int _requests;

    public int Requests => Volatile.Read(ref _requests);

    public List<string> Paths { get; } = new();

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                // Stopping the listener makes this pending call throw, which is the normal way out
                // of the loop.
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // Count and path are recorded before the reply goes out, so a client that has its
            // answer is already in both.
            Interlocked.Increment(ref _requests);
            lock (Paths)
                Paths.Add(context.Request.Url!.AbsolutePath);
            context.Response.StatusCode = Status;
            if (RetryAfter is { } retry)
                context.Response.AddHeader("Retry-After", retry);
            byte[] bytes = Encoding.UTF8.GetBytes(Body);
            context.Response.ContentType = "application/json";
            // The length is that of the encoded bytes; the number of characters would be too small
            // for text beyond ASCII.
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The probe is stopped so that the listener,
        // whose prefix needs a definite number, can take it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // Stopping first ends the pending wait in Serve, so the loop can finish within the 5
        // seconds. An error left in the loop's task is swallowed, so tear-down does not hide the
        // test's own result.
        _listener.Stop();
        _listener.Close();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }
}
