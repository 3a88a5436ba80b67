using System.Buffers.Binary;
using global::Orv;
using MahjongTamberlo.App;
using GameEngine;
using MahjongTamberlo.Game.Tests.App;

namespace MahjongTamberlo.Game.Tests.Screens;

/// <summary>
/// A rewarded-video network for tests. A shown video ends by the library's events: finished then closed pays
/// (the handler gets true), closed alone does not. Until a video is shown, nothing is pending.
/// </summary>
internal sealed class TestVideoNetwork : IDisposable
{
    Action<bool>? _pending;
    bool _rewardDue;

    public TestVideoNetwork(bool ready = true)
    {
        Ready = ready;
        RewardedVideo.IsReady = () => Ready;
        RewardedVideo.Show = handler =>
        {
            Shown++;
            _pending = handler;
            _rewardDue = false;
        };
    }

    public bool Ready { get; set; }

    public int Shown { get; private set; }

    public bool Playing => _pending is not null;

    /// <summary>The player watched to the end: "finished", then "closed".</summary>
    public void WatchToTheEnd()
    {
        Assert.True(Playing, "no video is playing");
        _rewardDue = true;
        Closed();
    }

    /// <summary>The player closed the video before its end: "closed" only.</summary>
    public void CloseEarly()
    {
        Assert.True(Playing, "no video is playing");
        Closed();
    }

    void Closed()
    {
        Action<bool> handler = _pending!;
        _pending = null;
        handler(_rewardDue);
        _rewardDue = false;
    }

    public void Dispose() => RewardedVideo.UseAdLibrary();
}

internal sealed class RecordingLinks : ILinkOpener, IDisposable
{
    readonly ILinkOpener _previous = Platform.LinkOpener;

    public RecordingLinks() => Platform.LinkOpener = this;

    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        Opened.Add(url);
        return true;
    }

    public void Dispose() => Platform.LinkOpener = _previous;
}

internal static class Shop
{
    public static bool IsOpen(UIFloatDialog? dialog) => dialog is not null && Node.IsAlive(dialog.Node);

    /// <summary>Time for a pop-up entry or close to play out.</summary>
    public static void Settle(GameApp app, double seconds = 0.6) => app.Host.RunSeconds(seconds);

    public static void TapNamed(GameApp app, Node root, string name)
    {
        Node? node = root.FindDeep(name);
        Assert.True(node is not null, name + " is not on " + root.Name);
        app.Host.Tap(node!);
    }

    public static void SetCoins(int coins)
    {
        DataGameUser user = DataGameUser.Instance;
        user.ReduceUserCoins(user.GetUserCoins());
        user.AddUserCoins(coins);
    }

    /// <summary>The signature and header chunk of a PNG: all that listing a picture folder reads.</summary>
    public static void WritePngHeader(string file, int width, int height)
    {
        var bytes = new byte[33];
        byte[] signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        signature.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        bytes[24] = 8;
        bytes[25] = 6;
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }
}
