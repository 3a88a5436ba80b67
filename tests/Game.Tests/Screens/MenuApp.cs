using MahjongTamberlo.App;
using GameEngine;
using MahjongTamberlo.Game.Tests.App;
using MahjongTamberlo.Game.Tests.Board;

namespace MahjongTamberlo.Game.Tests.Screens;

/// <summary>
/// The app of <see cref="GameApp"/> with what the menus need before its first frame: the flavour, 300 levels
/// (the three test layouts in turn), a thumbnail catalogue of 300 pictures, a music track on a silent
/// backend, and progress written through the record owners.
/// </summary>
sealed class MenuApp : IDisposable
{
    public const int LevelCount = 300;

    readonly IAudioBackend _previousBackend = GameEngine.Audio.Backend;

    public MenuApp(bool packFlavour = true, Action? progress = null)
    {
        App = new GameApp();
        string assets = Path.Combine(App.Game.Folder, "assets");
        File.WriteAllText(Path.Combine(assets, "Level/normal/level.txt"),
            string.Join("\n", Enumerable.Range(0, LevelCount).Select(i => GameApp.Layouts[i % GameApp.Layouts.Length])));
        TestWav.WriteSilent(Path.Combine(assets, "Sound", "music.wav"), 2);
        Audio = new SilentAudioBackend();
        GameEngine.Audio.Backend = Audio;
        if (!packFlavour)
            App.Game.Seed(DataIdentityConfirm.identityDataName, "{\"isNewUser\":false}");
        Control.mMaps = Enumerable.Range(1, LevelCount).Select(i => new Picture("MahjongMap/Map_4/" + i, 120, 160)).ToList();
        progress?.Invoke();
    }

    public GameApp App { get; }

    public SilentAudioBackend Audio { get; }

    public HeadlessHost Host => App.Host;

    public UIControl Control => App.Control;

    /// <summary>Runs until loading is over and the first screen has finished showing.</summary>
    public void RunToFirstScreen()
    {
        Assert.True(Host.RunUntil(() => Control.IsStarted && !Control.uiLoadingScene.Node.ActiveSelf, 10), "loading never ended");
        Host.RunSeconds(1.0);
        // The ladder flavour greets a new day with its login reward (already paid): taken, it closes.
        if (Control.uiTipDailyLogin is UITipDailyLogin login && Node.IsAlive(login.Node))
        {
            login.GetReward();
            Assert.True(Host.RunUntil(() => !Node.IsAlive(login.Node), 5), "the login reward never closed");
            Host.RunSeconds(0.5);
        }
    }

    /// <summary>Runs until <paramref name="view"/> is the only screen shown and done with its entry.</summary>
    public void RunUntilShown(UIDialog view, double seconds = 3)
    {
        Assert.True(Host.RunUntil(() => view.Node.ActiveSelf && !view.IsClosing, seconds), view.Node.Name + " never showed");
        Host.RunSeconds(0.5);
    }

    /// <summary>A pop-up of the slot once it is ready for its buttons.</summary>
    public T WaitReady<T>(Func<T?> slot, Func<T, bool> ready) where T : UIFloatDialog
    {
        Assert.True(Host.RunUntil(() => slot() is { } d && Node.IsAlive(d.Node) && ready(d), 3), typeof(T).Name + " never got ready");
        Host.RunSeconds(0.1);
        return slot()!;
    }

    public void Tap(Node root, string name)
    {
        Node? node = root.FindDeep(name);
        Assert.True(node is not null, name + " is not on " + root.Name);
        Host.Tap(node!);
    }

    /// <summary>Finishes a pack's first levels with the given ranks, as wins would.</summary>
    public static void Finish(int pack, params int[] ranks)
    {
        for (int l = 0; l < ranks.Length; l++)
            DataProgress.Instance.CompleteGameLevel(pack, l, ranks[l], 60);
    }

    public void Dispose()
    {
        GameEngine.Audio.Backend = _previousBackend;
        App.Dispose();
    }
}
