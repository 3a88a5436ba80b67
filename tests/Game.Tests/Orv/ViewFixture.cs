using global::Orv;
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Orv;

/// <summary>A headless frame loop with an empty pop-up chain, and helpers to put views into it.</summary>
internal sealed class ViewFixture : IDisposable
{
    private static int _templateSerial;
    private readonly TestState _state = new();

    public ViewFixture(float width = 720, float height = 1280)
    {
        Host = new HeadlessHost(width, height);
        CurrentTopDialog.Instance.mCurrentTopDialog = null;
    }

    public void Dispose() => _state.Dispose();

    public HeadlessHost Host { get; }

    public Node Root => Host.Root;

    public static OrvView? Top => CurrentTopDialog.Instance.mCurrentTopDialog;

    /// <summary>A full-screen view under <paramref name="parent"/> (the canvas root by default).</summary>
    public T Screen<T>(string name, Node? parent = null)
        where T : OrvView, new()
    {
        var node = new Node(name);
        node.SetParent(parent ?? Root);
        node.SetAnchors(new Vec2(0, 0), new Vec2(1, 1));
        node.SizeDelta = new Vec2(0, 0);
        return node.AddComponent<T>();
    }

    /// <summary>Registers a fresh template that builds a pop-up of type <typeparamref name="T"/>; returns its name.</summary>
    public static string PopupTemplate<T>(Action<Node>? build = null)
        where T : Component, new()
    {
        var name = "TestPopup" + Interlocked.Increment(ref _templateSerial);
        Templates.Register(name, () =>
        {
            var node = new Node(name)
            {
                AnchorMin = new Vec2(0.1f, 0.2f),
                AnchorMax = new Vec2(0.9f, 0.8f),
                AnchoredPosition = new Vec2(30, 40),
                SizeDelta = new Vec2(50, 60),
                LocalScale = new Vec3(0.5f, 0.5f, 1),
            };
            node.AddComponent<T>();
            build?.Invoke(node);
            return node;
        });
        return name;
    }
}

/// <summary>A view that writes down which of its hooks ran.</summary>
internal sealed class RecordingView : OrvView
{
    public List<string> Calls { get; } = new();

    public override void BeforeShow() => Calls.Add("BeforeShow");

    public override void AfterShow() => Calls.Add("AfterShow");

    public override void AfterClose() => Calls.Add("AfterClose");
}

internal sealed class RecordingPopup : OrvFloatDialog
{
    public List<string> Calls { get; } = new();

    public override void AfterClose() => Calls.Add("AfterClose");
}
