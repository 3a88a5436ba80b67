using System.Diagnostics;
using System.Globalization;
using GameEngine;
using MahjongTamberlo.Game.Tests.App;

namespace MahjongTamberlo.Game.Tests;

/// <summary>
/// A game process driven line by line over standard input: "win N" finishes pack level N with three stars and
/// earns a coin, "status" reports, "quit" ends the process the ordinary way (the store is closed at exit). Every
/// command answers one line: "ok" or "pending", then the store's health and whether it is read-only.
/// </summary>
internal static class StoreChild
{
    public const string Mode = "store-child";

    public static int Run(string storePath)
    {
        Log.ClearSinks();
        var store = PreferencesStore.Open(storePath);
        PlayerPrefs.Store = store;
        _ = DataProgress.Instance;
        _ = DataGameUser.Instance;
        var stdout = Console.Out;
        Answer(stdout, store, ok: true);
        while (Console.In.ReadLine() is { } line)
        {
            var words = line.Split(' ');
            switch (words[0])
            {
                case "win":
                    var level = int.Parse(words[1], CultureInfo.InvariantCulture);
                    using (PlayerPrefs.Together())
                    {
                        DataProgress.Instance.CompleteGameLevel(0, level, 3, 10 + level);
                        DataGameUser.Instance.AddUserCoins(1);
                    }
                    Answer(stdout, store, !store.HasUnsavedChanges);
                    break;
                case "status":
                    Answer(stdout, store, !store.HasUnsavedChanges);
                    break;
                case "quit":
                    return 0;
            }
        }
        return 0;
    }

    private static void Answer(TextWriter stdout, PreferencesStore store, bool ok)
    {
        stdout.WriteLine((ok ? "ok " : "pending ") + store.Health + " " + (store.IsReadOnly ? "read-only" : "owner"));
        stdout.Flush();
    }
}

/// <summary>
/// The whole game on a headless host over the data folder it is given, which holds a store whose current level
/// is the fifth of a gift group: it plays the board out tap by tap, prints "pop-up" the moment the result
/// pop-up opens, and then runs on at the speed of the wall clock until it is killed.
/// </summary>
internal static class WinChild
{
    public const string Mode = "win-child";

    public static int Run(string folder)
    {
        Log.ClearSinks();
        var app = new GameApp(folder: folder, levels: 20);
        app.RunToFirstGame();
        var stdout = Console.Out;
        stdout.WriteLine("level " + app.Control.mGameLevelId.ToString(CultureInfo.InvariantCulture));
        stdout.Flush();
        while (app.Board.uiMjList.Count > 0)
        {
            var free = app.Board.uiMjList.Where(t => t.mCanMatch && !t.isMoving).ToList();
            var pair = free.SelectMany(a => free.Where(b => b != a && b.mSuit == a.mSuit).Select(b => (a, b))).First();
            app.Host.Tap(UIMahjong.ViewOf(pair.a).Node);
            app.Host.Tap(UIMahjong.ViewOf(pair.b).Node);
            app.Host.RunSeconds(0.6);
        }
        // The last pair settles and the pop-up opens on the game's own time; from then on time is the wall's.
        while (app.Control.uiLevelWin is not { } win || !Node.IsAlive(win.Node))
            app.Host.RunSeconds(1 / 60.0);
        stdout.WriteLine("pop-up");
        stdout.Flush();
        var clock = Stopwatch.StartNew();
        var played = 0.0;
        while (true)
        {
            var behind = clock.Elapsed.TotalSeconds - played;
            if (behind > 0)
            {
                app.Host.RunSeconds(behind);
                played += behind;
            }
            Thread.Sleep(10);
        }
    }
}

/// <summary>A child process of the test assembly, spoken to a line at a time.</summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly System.Collections.Concurrent.BlockingCollection<string> _lines = new();
    private readonly Task<string> _errors;

    public ChildProcess(params string[] args)
    {
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(StoreChild).Assembly.Location);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        _process = Process.Start(start)!;
        _errors = _process.StandardError.ReadToEndAsync();
        // A thread of its own: a busy thread pool must not hold back the lines the test waits for.
        new Thread(() =>
        {
            while (_process.StandardOutput.ReadLine() is { } line)
                _lines.Add(line);
            _lines.CompleteAdding();
        })
        { IsBackground = true }.Start();
    }

    public int Id => _process.Id;

    // Read only once the child has exited, when its error stream is complete.
    private string Errors() => _errors.Result;

    /// <summary>The next line the child prints; fails the test when none comes in 30 s.</summary>
    public string Read()
    {
        if (_lines.TryTake(out var line, TimeSpan.FromSeconds(30)))
            return line;
        Assert.Fail("the child printed nothing more; its errors: " + (_process.HasExited ? Errors() : "(still running)"));
        return "";
    }

    public string Ask(string command)
    {
        _process.StandardInput.WriteLine(command);
        _process.StandardInput.Flush();
        return Read();
    }

    /// <summary>Asks the child to quit and returns its exit code.</summary>
    public int Quit()
    {
        _process.StandardInput.WriteLine("quit");
        _process.StandardInput.Flush();
        Assert.True(_process.WaitForExit(30_000), "the child did not quit");
        return _process.ExitCode;
    }

    /// <summary>Waits <paramref name="milliseconds"/> (the child runs on meanwhile), then kills it.</summary>
    public void KillAfter(int milliseconds)
    {
        if (_process.WaitForExit(milliseconds))
            Assert.Fail("the child stopped by itself: " + Errors());
        _process.Kill();
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}
