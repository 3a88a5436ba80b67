using MahjongTamberlo.Engine;

namespace MahjongTamberlo.Engine.Tests.Input;

public class PointerRoutingTests
{
    private static (HeadlessHost host, Node node, Button button) MakeButton(string name = "B")
    {
        var host = new HeadlessHost();
        var node = new Node(name) { SizeDelta = new Vec2(200, 100) };
        node.AddComponent<Image>();
        var button = node.AddComponent<Button>();
        host.Root.AddChild(node);
        return (host, node, button);
    }

    [Fact]
    public void PressAndReleaseInOneFrameMakeOneClick()
    {
        var (host, node, button) = MakeButton();
        int clicks = 0;
        button.OnClick += () => clicks++;

        host.Tap(node);

        Assert.Equal(1, clicks);
    }
}
