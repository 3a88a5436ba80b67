/*
 * Tests the row, column and grid layouts, then rectangular masks. The layout tests build a small
 * node tree, run the layout through Rebuild or a host frame, and compare corners measured by
 * TopLeft with sums of padding, cell sizes and spacing. The mask tests draw a frame in a headless
 * host, read the clip commands from the draw list, and then tap inside and outside the mask to
 * show that input follows the same clipping.
 */
using GameEngine;

namespace GameEngine.Tests.Widgets;

public class LayoutAndMaskTests
{
    /// <summary>
    /// Adds the node to the parent before setting its active state, so an inactive child still
    /// holds a sibling slot that the layout has to pass over.
    /// </summary>
    private static Node Child(Node parent, string name, float w, float h, bool active = true)
    {
        var n = new Node(name) { SizeDelta = new Vec2(w, h) };
        parent.AddChild(n);
        n.SetActive(active);
        return n;
    }

    // Top-left corner of a child measured from the top-left corner of its parent, y downwards.
    private static Vec2 TopLeft(Node child)
    {
        // Going through screen space takes anchors, pivots and offsets out of the result, so
        // children set up differently can be compared. The child must have a parent.
        var p = child.Parent!;
        var local = p.ScreenToLocal(child.LocalToScreen(new Vec2(child.Rect.XMin, child.Rect.YMax)));
        return new Vec2(local.X - p.Rect.XMin, p.Rect.YMax - local.Y);
    }

    [Fact]
    public void A_row_places_active_children_in_order_with_padding_and_spacing()
    {
        var row = new Node("Row") { SizeDelta = new Vec2(400, 100) };
        var layout = row.AddComponent<HorizontalLayout>();
        // The arguments run left, right, top, bottom: here 10 on the left and 5 on top.
        layout.Padding = new Padding(10, 0, 5, 0);
        layout.Spacing = 8;
        var a = Child(row, "a", 50, 20);
        var hidden = Child(row, "hidden", 70, 20, active: false);
        var b = Child(row, "b", 30, 40);
        var c = Child(row, "c", 20, 20);
        // With its pivot in a corner, c shows that the layout places the rectangle's edge and not
        // the pivot point.
        c.Pivot = new Vec2(0, 0);
        // Moves c ahead of a, so sibling order decides the placing, not the order of creation.
        c.SetSiblingIndex(0);

        layout.Rebuild();

        Assert.Equal(new Vec2(10, 5), TopLeft(c));
        // 10 padding + 20 for c + 8 spacing = 38; then 38 + 50 + 8 = 96 for b. The hidden child
        // adds neither width nor spacing.
        Assert.Equal(new Vec2(38, 5), TopLeft(a));
        Assert.Equal(new Vec2(96, 5), TopLeft(b));
        Assert.Equal(new Vec2(0, 0), hidden.AnchoredPosition);
    }

    [Fact]
    public void A_centred_row_shares_the_room_left_on_both_sides()
    {
        var row = new Node("Row") { SizeDelta = new Vec2(400, 100) };
        var layout = row.AddComponent<HorizontalLayout>();
        layout.ChildAlignment = LayoutAlignment.MiddleCenter;
        layout.Spacing = 10;
        var a = Child(row, "a", 40, 20);
        var b = Child(row, "b", 40, 20);
        var c = Child(row, "c", 40, 20);

        layout.Rebuild();

        // 3 x 40 + 2 x 10 = 140 wide, 130 spare on each side; 40 spare above and below.
        Assert.Equal(new Vec2(130, 40), TopLeft(a));
        Assert.Equal(new Vec2(180, 40), TopLeft(b));
        Assert.Equal(new Vec2(230, 40), TopLeft(c));
    }

    [Fact]
    public void A_fitted_column_grows_to_its_children()
    {
        // The starting height of 10 is too small on purpose: FitHeight must replace it with the
        // 175 that the children, spacing and padding add up to.
        var column = new Node("Column") { SizeDelta = new Vec2(200, 10) };
        var layout = column.AddComponent<VerticalLayout>();
        layout.Padding = new Padding(0, 0, 10, 10);
        layout.Spacing = 5;
        layout.FitHeight = true;
        Child(column, "a", 200, 100);
        var b = Child(column, "b", 200, 50);

        layout.Rebuild();

        Assert.Equal(10 + 100 + 5 + 50 + 10, column.Rect.Height);
        // 10 padding + 100 for a + 5 spacing.
        Assert.Equal(new Vec2(0, 115), TopLeft(b));
    }

    [Fact]
    public void A_grid_fills_rows_of_its_column_count_and_sizes_cells()
    {
        var host = new HeadlessHost();
        var grid = new Node("Calendar") { SizeDelta = new Vec2(700, 600) };
        var layout = grid.AddComponent<GridLayout>();
        layout.Columns = 7;
        layout.CellSize = new Vec2(90, 80);
        layout.Spacing = new Vec2(10, 4);
        layout.Padding = new Padding(5, 5, 2, 2);
        var cells = Enumerable.Range(0, 49).Select(i => Child(grid, "d" + i, 10, 10)).ToList();
        // Switched off, cell 3 gives up its slot and each later cell moves forward by one.
        cells[3].SetActive(false);
        host.Root.AddChild(grid);

        // Nothing calls Rebuild here; running a frame has to trigger the layout by itself.
        host.RunFrames(1); // laid out before drawing

        Assert.Equal(new Vec2(5, 2), TopLeft(cells[0]));
        Assert.Equal(new Vec2(5 + 3 * 100, 2), TopLeft(cells[4])); // takes the hidden cell's place
        // Cell 8 is the eighth active one, so with 7 columns it opens the second row: 80 high + 4
        // spacing = 84 below the top padding.
        Assert.Equal(new Vec2(5, 2 + 84), TopLeft(cells[8]));
        // The children were made 10 x 10; the grid gives them its own cell size.
        Assert.Equal(new Vec2(90, 80), cells[8].Rect.Size);
    }

    [Fact]
    public void A_grid_without_a_column_count_fits_as_many_as_the_width_allows()
    {
        // Three columns take 3 x 100 + 2 x 10 = 320 and fit in 330; a fourth would need 430.
        var grid = new Node("Grid") { SizeDelta = new Vec2(330, 100) };
        var layout = grid.AddComponent<GridLayout>();
        layout.CellSize = new Vec2(100, 100);
        layout.Spacing = new Vec2(10, 10);
        var cells = Enumerable.Range(0, 5).Select(i => Child(grid, "c" + i, 1, 1)).ToList();

        layout.Rebuild();

        Assert.Equal(3, layout.ColumnsFor(5));
        // Index 4 is row 1, column 1, and each step is 100 + 10 in both directions.
        Assert.Equal(new Vec2(110, 110), TopLeft(cells[4]));
    }

    [Fact]
    public void A_mask_clips_drawing_and_taps_to_its_rectangle()
    {
        var host = new HeadlessHost();
        var mask = new Node("Mask") { SizeDelta = new Vec2(200, 200) };
        mask.AddComponent<RectMask>();
        host.Root.AddChild(mask);
        var wide = new Node("Wide") { SizeDelta = new Vec2(600, 100) };
        wide.AddComponent<Image>();
        var button = wide.AddComponent<Button>();
        int clicks = 0;
        button.OnClick += () => clicks++;
        mask.AddChild(wide);

        host.RunFrames(1);
        var kinds = host.DrawList.Commands.ToArray().Select(c => (c.Kind, c.Node?.Name)).ToList();
        // The mask's push and pop must enclose its child's drawing, or the clip would miss the
        // image or leak onto what is drawn next.
        Assert.Equal([(DrawKind.PushClip, "Mask"), (DrawKind.Image, "Wide"), (DrawKind.PopClip, "Mask")], kinds);
        Assert.Equal(mask.ScreenBounds, host.DrawList[0].Clip);

        // The image reaches 300 to each side of its centre and the mask 100, so 250 hits the image
        // outside the mask, while 50 is inside both.
        host.TapAt(wide.LocalToScreen(new Vec2(250, 0))); // on the image, outside the mask
        Assert.Equal(0, clicks);
        host.TapAt(wide.LocalToScreen(new Vec2(50, 0)));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_nested_mask_clips_to_the_overlap_of_its_own_rectangle_and_the_enclosing_one()
    {
        var host = new HeadlessHost();
        var outer = new Node("Outer") { SizeDelta = new Vec2(200, 200) };
        outer.AddComponent<RectMask>();
        host.Root.AddChild(outer);
        // The inner mask sticks out of the outer one to the right and upwards.
        var inner = new Node("Inner") { SizeDelta = new Vec2(200, 200), AnchoredPosition = new Vec2(100, 100) };
        inner.AddComponent<RectMask>();
        outer.AddChild(inner);
        var item = new Node("Item") { SizeDelta = new Vec2(600, 600) };
        item.AddComponent<Image>();
        int clicks = 0;
        item.AddComponent<Button>().OnClick += () => clicks++;
        inner.AddChild(item);
        var after = new Node("After") { SizeDelta = new Vec2(10, 10) };
        after.AddComponent<RectMask>();
        host.Root.AddChild(after);

        host.RunFrames(1);
        // Pushes come in tree order: outer, inner, then the sibling added last.
        var clips = host.DrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.PushClip).ToList();
        var overlap = outer.ScreenBounds.Intersect(inner.ScreenBounds);
        // Guards the setup: the rectangles must overlap only in part, or the clip check below
        // would prove nothing.
        Assert.True(overlap.Width > 0 && overlap.Width < inner.ScreenBounds.Width);
        Assert.Equal(outer.ScreenBounds, clips[0].Clip);
        Assert.Equal(overlap, clips[1].Clip);
        // Once both are popped, a sibling's clip is its own rectangle again.
        Assert.Equal(after.ScreenBounds, clips[2].Clip);

        // A second frame must give the same overlap, so no clip state may carry over from the
        // first.
        host.RunFrames(1);
        Assert.Equal(overlap, host.DrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.PushClip).ElementAt(1).Clip);

        // The inner centre lies at (100, 100) from the outer one, so this point is (180, 180)
        // there, past its half size of 100. The second tap lands at (20, 20).
        host.TapAt(inner.LocalToScreen(new Vec2(80, 80))); // inside the inner mask, outside the outer one
        Assert.Equal(0, clicks);
        host.TapAt(inner.LocalToScreen(new Vec2(-80, -80))); // inside both
        Assert.Equal(1, clicks);
    }
}
