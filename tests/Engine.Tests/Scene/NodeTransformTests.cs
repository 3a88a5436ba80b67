/*
 * Checks the layout arithmetic of Node and the operations on its tree. A node's rectangle comes
 * from its anchors in the parent, its SizeDelta and its pivot, and local points pass through the
 * scale, rotation and position of each ancestor and the canvas before they become screen pixels.
 * The layout tests therefore hang their nodes under a Canvas, whose size sets the pixels per unit.
 * The tree tests work on bare nodes, as order, names and parentage need no canvas.
 */
using GameEngine;

namespace GameEngine.Tests.Scene;

public class NodeTransformTests
{
    /// <summary>
    /// Compares each axis on its own with an absolute tolerance, because chained scales and
    /// rotations leave small rounding errors in the floats.
    /// </summary>
    private static void Near(Vec2 expected, Vec2 actual, float tol = 1e-3f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < tol && MathF.Abs(expected.Y - actual.Y) < tol,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Anchors_pivot_and_position_place_the_rectangle()
    {
        // 720 x 1280 canvas on a 1080 x 1920 screen: 1.5 px per unit.
        var canvas = new Canvas(1080, 1920);
        // Anchored to the top-left corner, pivot at its own top-left, 10 units right and 20 down.
        var n = new Node("n")
        {
            AnchorMin = new Vec2(0, 1),
            AnchorMax = new Vec2(0, 1),
            Pivot = new Vec2(0, 1),
            SizeDelta = new Vec2(100, 50),
            AnchoredPosition = new Vec2(10, -20),
        };
        canvas.Root.AddChild(n);

        // The rectangle is measured from the node's own pivot with Y up. With the pivot at the
        // top-left corner, it reaches 100 to the right and 50 down.
        Assert.Equal(new Rect(0, -50, 100, 50), n.Rect);
        // WorldPosition is the pivot in screen pixels: 10 units right and 20 down of the corner,
        // at 1.5 pixels each, give 15 and 30.
        Near(new Vec2(15, 30), n.WorldPosition);
        Near(new Vec2(15 + 150, 30 + 75), n.LocalToScreen(new Vec2(100, -50)));
        // The inverse of the check above: 165 and 105 are the sums 15 + 150 and 30 + 75.
        Near(new Vec2(100, -50), n.ScreenToLocal(new Vec2(165, 105)));
    }

    [Fact]
    public void Scale_and_rotation_compose()
    {
        // At this size one unit is one pixel and the canvas centre lies at (360, 640), so canvas
        // (120, 0) falls on screen (480, 640).
        var canvas = new Canvas(720, 1280);
        var parent = new Node("p") { LocalScale = new Vec3(2, 2, 1), AnchoredPosition = new Vec2(100, 0) };
        var child = new Node("c") { AnchoredPosition = new Vec2(10, 0), LocalScale = new Vec3(1, 3, 1), LocalRotation = 90 };
        canvas.Root.AddChild(parent);
        parent.AddChild(child);

        // Child pivot: parent at canvas (100,0), child 10 units right scaled by 2 -> canvas (120, 0) -> screen (480, 640).
        Near(new Vec2(480, 640), child.WorldPosition);
        // Local +X after a 90 degree turn points up on screen; parent scale 2.
        Near(new Vec2(480, 640 - 2), child.LocalToScreen(new Vec2(1, 0)));
        // Local +Y (scaled by 3) points left after the turn.
        Near(new Vec2(480 - 6, 640), child.LocalToScreen(new Vec2(0, 1)));

        // A point off the pixel grid goes to local space and back, so the inverse has to undo the
        // rotation, the uneven scale and the parent's scale in the right order.
        var p = new Vec2(300.5f, 700.25f);
        Near(p, child.LocalToScreen(child.ScreenToLocal(p)));
    }

    [Fact]
    public void Stretch_anchors_follow_the_parent_size()
    {
        var canvas = new Canvas(720, 1280);
        var panel = new Node("panel") { SizeDelta = new Vec2(400, 300) };
        var inset = new Node("inset") { AnchorMin = Vec2.Zero, AnchorMax = Vec2.One, SizeDelta = new Vec2(-20, -40) };
        canvas.Root.AddChild(panel);
        panel.AddChild(inset);

        // The anchors span the whole parent and SizeDelta is added to that span: 400 - 20 = 380
        // and 300 - 40 = 260. The missing units are shared evenly by opposite edges, which gives
        // the offsets below.
        Assert.Equal(new Vec2(380, 260), inset.Size);
        Assert.Equal(new Vec2(10, 20), inset.OffsetMin);
        Assert.Equal(new Vec2(-10, -20), inset.OffsetMax);

        panel.SizeDelta = new Vec2(500, 300);
        Assert.Equal(new Vec2(480, 260), inset.Size);

        // Moves only the lower-left corner: the width grows by 10 to 490 and the height by 20 to
        // 280. The opposite corner must stay put, so the setter has to adjust both size and
        // position.
        inset.OffsetMin = new Vec2(0, 0);
        Assert.Equal(new Vec2(490, 280), inset.Size);
        Assert.Equal(new Vec2(-10, -20), inset.OffsetMax);
    }

    [Fact]
    public void Setting_world_position_lands_the_pivot_there()
    {
        var canvas = new Canvas(1080, 1920);
        var box = new Node("box") { AnchoredPosition = new Vec2(-100, 200), LocalScale = new Vec3(0.5f, 0.5f, 1) };
        var tile = new Node("tile") { AnchorMin = Vec2.Zero, AnchorMax = Vec2.Zero, Pivot = new Vec2(0, 0) };
        canvas.Root.AddChild(box);
        box.AddChild(tile);

        // The setter must work backwards through the canvas scale, the box's half scale and the
        // anchor in the box's lower-left corner to find the matching AnchoredPosition.
        tile.WorldPosition = new Vec2(123, 456);

        Near(new Vec2(123, 456), tile.WorldPosition);
    }

    [Fact]
    public void Reparenting_can_keep_the_screen_place_and_scale()
    {
        var canvas = new Canvas(720, 1280);
        var a = new Node("a") { AnchoredPosition = new Vec2(100, 100), LocalScale = new Vec3(2, 2, 1) };
        var b = new Node("b") { AnchoredPosition = new Vec2(-200, -50), LocalScale = new Vec3(0.5f, 0.5f, 1) };
        var t = new Node("t") { AnchoredPosition = new Vec2(30, 40) };
        canvas.Root.AddChild(a);
        canvas.Root.AddChild(b);
        a.AddChild(t);
        var before = t.WorldPosition;
        // A second point besides the pivot, so that a change of size on screen shows up as well as
        // a change of place.
        var corner = t.LocalToScreen(t.Rect.Max);

        t.SetParent(b, worldPositionStays: true);

        Near(before, t.WorldPosition);
        Near(corner, t.LocalToScreen(t.Rect.Max));
        // The node appeared at scale 2 under the old parent and the new one scales by 0.5, so its
        // own scale must become 2 / 0.5 = 4.
        Assert.Equal(4f, t.LocalScale.X, 4);

        t.SetParent(a); // default keeps the local layout
        Assert.Equal(4f, t.LocalScale.X, 4);
    }

    [Fact]
    public void Sibling_order_moves()
    {
        var root = new Node("r");
        var a = new Node("a"); var b = new Node("b"); var c = new Node("c");
        root.AddChild(a); root.AddChild(b); root.AddChild(c);

        // A move takes the node out and closes the gap, so the others keep their order: a, b, c
        // becomes b, c, a.
        a.SetAsLastSibling();
        Assert.Equal(new[] { b, c, a }, root.Children);
        c.SetAsFirstSibling();
        Assert.Equal(new[] { c, b, a }, root.Children);
        Assert.Equal(2, a.SiblingIndex);
        // Setting the index moves the node to that place and shifts c, which was there, one
        // further back.
        b.SiblingIndex = 0;
        Assert.Equal(new[] { b, c, a }, root.Children);
    }

    [Fact]
    public void Find_by_path_and_deep_name()
    {
        var root = new Node("root");
        var a = new Node("a"); var b = new Node("b"); var c = new Node("c");
        root.AddChild(a); a.AddChild(b); b.AddChild(c);
        // A hidden node in the middle must not stop either kind of search.
        b.SetActive(false);

        Assert.Same(c, root.Find("a/b/c"));
        // A path names each step from child to child, so leaving out b finds nothing, while
        // FindDeep looks for the bare name at any depth.
        Assert.Null(root.Find("a/c"));
        Assert.Same(c, root.FindDeep("c"));
        // Path starts with the topmost node's own name, whereas the argument of Find starts below
        // the node it is called on.
        Assert.Equal("root/a/b/c", c.Path);
    }

    [Fact]
    public void Parenting_under_own_descendant_is_refused()
    {
        var a = new Node("a"); var b = new Node("b");
        a.AddChild(b);
        // Accepting this would make a its own ancestor, and a walk up the parents would then have
        // no end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
