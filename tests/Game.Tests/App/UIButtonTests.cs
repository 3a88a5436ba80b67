/*
 * Checks how buttons answer taps in a headless host: which sound plays, whether it comes before
 * the listeners, and what happens when a button is not interactable or draws nothing. The
 * constructor points the resource root, audio backend and platform at test values, the tests hang
 * nodes under the host's root, and _host.Tap sends the tap.
 */
using MahjongTamberlo.App;
using GameEngine;
using MahjongTamberlo.Game.Tests.Orv;

namespace MahjongTamberlo.Game.Tests.App;

[Collection(SerialCollection.Name)]
public sealed class UIButtonTests : IDisposable
{
    private readonly FreshGame _game = new();
    private readonly SilentAudioBackend _backend = new();
    private readonly HeadlessHost _host = new();

    public UIButtonTests()
    {
        // The root is set before the loop below, which builds the clip paths from it.
        Resources.Root = Path.Combine(_game.Folder, "assets");
        foreach (var name in new[] { "btn_click.mp3", "congratulation.mp3" })
            TestWav.WriteSilent(Path.Combine(Resources.Root, "Sound", name), 0.1);
        GameEngine.Audio.Backend = _backend;
        Platform.Current = RuntimePlatform.Desktop;
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("", "Sound/btn_click.mp3")]
    [InlineData("congratulation.mp3", "Sound/congratulation.mp3")]
    public void A_click_plays_the_sound_before_the_listeners(string audioName, string played)
    {
        var button = MakeButton(audioName);
        var heard = new List<int>();
        // Notes how many effects had played when the listener ran: 1 means the sound came first, 0
        // would mean the listener did.
        button.OnClick += () => heard.Add(_backend.EffectsPlayed.Count);

        _host.Tap(button.Node);

        // An empty name has been replaced by btn_click.mp3 in the field itself, not just at
        // playback.
        Assert.Equal(audioName.Length == 0 ? "btn_click.mp3" : audioName, button.mAudioName);
        Assert.Equal([1], heard);
        Assert.Equal(played, Assert.Single(_backend.EffectsPlayed));
    }

    [Fact]
    public void A_button_that_cannot_be_clicked_stays_silent()
    {
        var button = MakeButton("");
        button.Interactable = false;
        var clicks = 0;
        button.OnClick += () => clicks++;

        _host.Tap(button.Node);

        Assert.Equal(0, clicks);
        Assert.Empty(_backend.EffectsPlayed);
    }

    [Fact]
    public void The_invisible_touch_area_takes_taps_and_draws_nothing()
    {
        var area = new Node("Area") { SizeDelta = new Vec2(200, 200) };
        area.SetParent(_host.Root);
        // Makes the node a tap target without adding draw commands, so the click is counted while
        // the draw list stays empty.
        area.AddComponent<NoDrawingRayCast>();
        var button = area.AddComponent<Button>();
        var clicks = 0;
        button.OnClick += () => clicks++;

        _host.Tap(area);

        Assert.Equal(1, clicks);
        Assert.Empty(_host.DrawList.Commands.ToArray());
        Assert.False(_host.Loop.NeedsNextFrame);
    }

    private UIButton MakeButton(string audioName)
    {
        var node = new Node("Btn") { SizeDelta = new Vec2(200, 80) };
        node.AddComponent<Image>();
        var button = node.AddComponent<UIButton>();
        // Set before the node joins the host's tree, so whatever the button does on entering it
        // already sees the name.
        button.mAudioName = audioName;
        node.SetParent(_host.Root);
        return button;
    }
}
