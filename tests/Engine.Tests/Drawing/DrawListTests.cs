/*
 * Checks the draw commands a frame produces from the node tree: their order, geometry, colour and
 * clipping. Each test builds nodes under the host's root with Add, runs one frame so the list is
 * filled, and reads the commands by index or in sequence. Because the tree decides the order, an
 * index stands for a position in the tree. The 1080 × 1920 screen shows each canvas unit as 1.5
 * pixels, the factor behind the expected coordinates.
 */
using GameEngine;

namespace GameEngine.Tests.Drawing;

public class DrawListTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test starts with an empty tree.
    /// </summary>
    private readonly HeadlessHost _host = new(1080, 1920);

    private static Node Add(string name, Node parent, Vec2 pos, Vec2 size)
    {
        var n = new Node(name) { AnchoredPosition = pos, SizeDelta = size };
        parent.AddChild(n);
        return n;
    }

    [Fact]
    public void The_tree_is_drawn_in_child_order_and_inactive_subtrees_are_left_out()
    {
        var a = Add("a", _host.Root, Vec2.Zero, new Vec2(100, 100));
        a.AddComponent<Image>();
        var a1 = Add("a1", a, Vec2.Zero, new Vec2(10, 10));
        a1.AddComponent<Label>().Text = "hi";
        var b = Add("b", _host.Root, Vec2.Zero, new Vec2(100, 100));
        b.AddComponent<Image>();
        var c = Add("c", _host.Root, Vec2.Zero, new Vec2(100, 100));
        c.AddComponent<Image>();
        var c1 = Add("c1", c, Vec2.Zero, new Vec2(100, 100));
        c1.AddComponent<Image>();
        // Switching off the parent must drop both c and its child c1, though c1 itself was never
        // touched.
        c.SetActive(false);
        var transparent = Add("t", _host.Root, Vec2.Zero, new Vec2(100, 100));
        // A fully transparent image gives no command at all, so it does not appear in the expected
        // list.
        transparent.AddComponent<Image>().Color = Color.Clear;

        _host.RunFrames(1);
        var drawn = new List<string>();
        foreach (ref readonly var cmd in _host.DrawList.Commands) drawn.Add($"{cmd.Node!.Name}:{cmd.Kind}");
        Assert.Equal(new[] { "a:Image", "a1:Text", "b:Image" }, drawn);

        // Moves a behind its siblings; the next frame must rebuild the list, with b now first.
        a.SetAsLastSibling();
        _host.RunFrames(1);
        Assert.Equal("b", _host.DrawList[0].Node!.Name);
    }

    [Fact]
    public void Image_commands_carry_screen_corners_tint_and_slicing()
    {
        var n = Add("n", _host.Root, new Vec2(100, 0), new Vec2(200, 100));
        var img = n.AddComponent<Image>();
        img.Color = new Color(1, 0.5f, 0, 0.8f);
        img.Type = ImageType.Sliced;
        img.Border = new Border(4, 5, 6, 7);

        _host.RunFrames(1);
        var cmd = _host.DrawList[0];

        // Canvas centre is screen (540, 960); the node spans x 0..200, y -50..50 in canvas units at 1.5 px each.
        Assert.Equal(new Vec2(540, 885), cmd.TopLeft);
        Assert.Equal(new Vec2(840, 885), cmd.TopRight);
        Assert.Equal(new Vec2(840, 1035), cmd.BottomRight);
        Assert.Equal(new Vec2(540, 1035), cmd.BottomLeft);
        Assert.Equal(1.5f, cmd.PixelScale, 4);
        Assert.Equal(img.Color, cmd.Color);
        // The border stays as set, not multiplied by 1.5; the command carries that factor
        // separately in PixelScale.
        Assert.Equal(new Border(4, 5, 6, 7), cmd.Border);
        Assert.Equal(ImageType.Sliced, cmd.ImageType);
        Assert.Equal(new Rect(0, 0, 1, 1), cmd.Uv);
    }

    [Fact]
    public void Group_alpha_multiplies_into_everything_below()
    {
        var outer = Add("outer", _host.Root, Vec2.Zero, new Vec2(100, 100));
        outer.AddComponent<Group>().Alpha = 0.5f;
        var inner = Add("inner", outer, Vec2.Zero, new Vec2(100, 100));
        inner.AddComponent<Group>().Alpha = 0.5f;
        var img = Add("img", inner, Vec2.Zero, new Vec2(10, 10)).AddComponent<Image>();
        img.Color = new Color(1, 1, 1, 0.8f);
        var label = Add("label", outer, Vec2.Zero, new Vec2(10, 10)).AddComponent<Label>();
        label.Text = "<color=#FF0000FF>1</color> coin";

        _host.RunFrames(1);

        // Colour alpha is the image's own times both groups, 0.8 × 0.5 × 0.5 = 0.2, while Alpha
        // holds the group product alone, 0.25.
        Assert.Equal(0.2f, _host.DrawList[0].Color.A, 5);
        Assert.Equal(0.25f, _host.DrawList[0].Alpha, 5);
        // The label sits under the outer group only, so it is halved once.
        Assert.Equal(0.5f, _host.DrawList[1].Color.A, 5);
        // The colour tag splits the text into a coloured "1" and a plain " coin".
        Assert.Equal(2, _host.DrawList[1].Runs!.Count);
    }

    [Fact]
    public void Components_can_wrap_their_children_in_a_clip()
    {
        var mask = Add("mask", _host.Root, Vec2.Zero, new Vec2(100, 100));
        mask.AddComponent<ClipProbe>();
        Add("child", mask, Vec2.Zero, new Vec2(300, 300)).AddComponent<Image>();
        Add("after", _host.Root, Vec2.Zero, new Vec2(300, 300)).AddComponent<Image>();

        _host.RunFrames(1);
        var kinds = new List<DrawKind>();
        foreach (ref readonly var c in _host.DrawList.Commands) kinds.Add(c.Kind);

        // The pop has to come before the next sibling, or the mask would cut that one as well.
        Assert.Equal(new[] { DrawKind.PushClip, DrawKind.Image, DrawKind.PopClip, DrawKind.Image }, kinds);
        // The 100-unit mask is 150 pixels wide around the centre (540, 960), so its corner is at
        // 540 - 75 = 465 and 960 - 75 = 885.
        Assert.Equal(new Rect(465, 885, 150, 150), _host.DrawList[0].Clip);
    }

    /// <summary>
    /// Opens the clip before its children are drawn and closes it after them; the two calls must
    /// stay paired.
    /// </summary>
    private sealed class ClipProbe : Component
    {
        public override void Draw(DrawContext context) => context.PushClip();
        public override void DrawAfterChildren(DrawContext context) => context.PopClip();
    }

    [Fact]
    public void Filled_images_show_part_of_the_picture()
    {
        var n = Add("bar", _host.Root, Vec2.Zero, new Vec2(200, 20));
        var img = n.AddComponent<Image>();
        img.Type = ImageType.Filled;
        img.FillAmount = 0.25f;
        _host.RunFrames(1);
        Assert.Equal(new Rect(-100, -10, 50, 20), _host.DrawList[0].LocalRect);
        // The picture is cropped, not squeezed: a quarter of the width, 50 of 200 units from the
        // left edge, shows the matching quarter of the texture.
        Assert.Equal(new Rect(0, 0, 0.25f, 1), _host.DrawList[0].Uv);
    }
}
