/*
 * Tests a grid that makes cells for the rows in view and reuses them while scrolling. The fixture
 * puts a ScrollView and a RecyclingGrid on one node and hands the grid a provider, which the grid
 * calls with an index whenever it needs a cell. The provider logs each index it serves and takes
 * its cell from the grid's pool through NewCell. Tests scroll, refresh or change the count, then
 * compare ShownIndices, the log and CreatedCellCount to tell reused cells from new ones.
 */
using GameEngine;

namespace GameEngine.Tests.Widgets;

public class RecyclingGridTests
{
    // A 720 x 400 window; cells 180 x 200 in 3 columns, 20 apart vertically: 220 per row.
    private sealed class Fixture
    {
        public readonly HeadlessHost Host = new();
        public readonly Node View = new("List") { SizeDelta = new Vec2(720, 400) };
        public readonly Node Content = new("Content");
        public readonly ScrollView Scroll;
        public readonly RecyclingGrid Grid;
        /// <summary>
        /// Indices the provider has served, in call order. Tests clear it to see only the requests
        /// of the step that follows.
        /// </summary>
        public readonly List<int> Asked = [];
        /// <summary>
        /// Kept apart from the grid's own count: lowering it makes Provide return null for indices
        /// the grid still believes in.
        /// </summary>
        public int Records = 1200;

        public Fixture()
        {
            View.AddComponent<Image>();
            Scroll = View.AddComponent<ScrollView>();
            Scroll.Horizontal = false;
            // Stretches the content over the view's width and hangs it from the top edge, so
            // AnchoredPosition.Y is 0 at the top and grows on the way down the list. SizeDelta
            // starts at zero because the grid sets the height.
            Content.AnchorMin = new Vec2(0f, 1f);
            Content.AnchorMax = new Vec2(1f, 1f);
            Content.Pivot = new Vec2(0.5f, 1f);
            Content.SizeDelta = Vec2.Zero;
            View.AddChild(Content);
            Scroll.Content = Content;
            Grid = View.AddComponent<RecyclingGrid>();
            Grid.RowSpacing = 20;
            Host.Root.AddChild(View);
            Host.RunFrames(1);
            // 1200 cells in 3 columns give 400 rows; the 30 is the margin kept free on the left
            // and right.
            Grid.Init(1200, 3, new Vec2(180, 200), 30, Provide);
        }

        private Node? Provide(RecyclingGrid grid, int index)
        {
            if (index < 0 || index >= Records) return null;
            Asked.Add(index);
            // The factory runs when the pool has no cell to give. The name is set afterwards on
            // each call, because a reused cell still carries that of its last index.
            var cell = grid.NewCell("Cell", () => new Node("Cell") { SizeDelta = new Vec2(180, 200) });
            cell.Name = "Cell " + index;
            return cell;
        }

        public IEnumerable<Node> LiveCells => Content.Children.Where(c => c.ActiveSelf);
    }

    [Fact]
    public void Only_the_rows_in_view_and_one_more_are_made()
    {
        var f = new Fixture();

        // Rows 0 and 1 touch the 400-unit window; row 2 is the buffer.
        Assert.Equal(Enumerable.Range(0, 9), f.Grid.ShownIndices.Order());
        Assert.Equal(Enumerable.Range(0, 9), f.Asked.Order());
        Assert.Equal(9, f.Grid.CreatedCellCount);
        // 400 rows of 220, less the spacing that would follow the last row: 87980.
        Assert.Equal(400 * 220 - 20f, f.Content.Rect.Height, 0.01f);
    }

    [Fact]
    public void Cells_sit_in_their_column_and_row()
    {
        var f = new Fixture();
        var view = f.View;

        // Columns spread over 720 - 2 x 30: left edges at 30, 270 and 510 from the content's left.
        foreach (var (index, left, top) in new[] { (0, 30f, 0f), (1, 270f, 0f), (2, 510f, 0f), (4, 270f, 220f) })
        {
            var cell = f.Grid.GetShownCell(index)!;
            Assert.Equal("Cell " + index, cell.Name);
            var topLeft = view.ScreenToLocal(cell.LocalToScreen(new Vec2(cell.Rect.XMin, cell.Rect.YMax)));
            // The view's local origin is its centre, so its top-left corner is at (-360, 200). The
            // 120 units left beside three cells make two gaps of 60, hence a column step of 180 +
            // 60 = 240.
            Assert.Equal(-360f + left, topLeft.X, 0.01f);
            Assert.Equal(200f - top, topLeft.Y, 0.01f);
        }
    }

    [Fact]
    public void Scrolling_through_the_whole_list_reuses_cells()
    {
        var f = new Fixture();

        // 300 units a frame, less than the window, so no row can slip by unseen.
        while (f.Scroll.VerticalNormalizedPosition > 0f)
        {
            f.Scroll.ScrollBy(new Vec2(0, 300));
            f.Host.RunFrames(1);
        }
        // Gives the view time to settle at the end before the cells are counted.
        f.Host.RunFrames(30);

        // At most four rows can be partly in view at once, plus the buffer row at the bottom: 12 cells.
        Assert.InRange(f.Grid.CreatedCellCount, 9, 12);
        Assert.Contains(1199, f.Grid.ShownIndices);
        Assert.InRange(f.LiveCells.Count(), 1, 12);
        foreach (var index in f.Grid.ShownIndices)
            Assert.Equal("Cell " + index, f.Grid.GetShownCell(index)!.Name);
        // Every index on the way down was asked for.
        Assert.Equal(1200, f.Asked.Distinct().Count());
    }

    [Fact]
    public void Scroll_to_index_brings_its_row_to_the_top()
    {
        var f = new Fixture();
        f.Asked.Clear();

        // No frame is run after this call, so the move and the refill must both happen inside it.
        f.Grid.ScrollToIndex(37); // row 12

        Assert.Equal(12 * 220f, f.Content.AnchoredPosition.Y, 0.01f);
        // Index 37 is the middle cell of row 12, so showing starts at 12 x 3 = 36 and covers three
        // rows. All nine cells are new indices, served from the nine already made.
        Assert.Equal(Enumerable.Range(36, 9), f.Grid.ShownIndices.Order());
        Assert.Equal(Enumerable.Range(36, 9), f.Asked.Order());
        Assert.Equal(9, f.Grid.CreatedCellCount);
    }

    [Fact]
    public void Scroll_to_the_last_index_stops_at_the_bottom()
    {
        var f = new Fixture();
        // An index past the end counts as the last one. Row 399 cannot reach the top, so the
        // offset stops at 87980 - 400 = 87580.
        f.Grid.ScrollToIndex(5000);

        Assert.Equal(f.Content.Rect.Height - 400f, f.Content.AnchoredPosition.Y, 0.01f);
        Assert.Contains(1199, f.Grid.ShownIndices);
    }

    [Fact]
    public void Provider_returning_nothing_leaves_the_slot_empty()
    {
        var f = new Fixture();
        f.Records = 4;
        // Indices 4 to 8 now get null: their cells leave the view, yet the count of cells made
        // stays at 9.
        f.Grid.RefreshAllShownCells();

        Assert.Equal([0, 1, 2, 3], f.Grid.ShownIndices.Order());
        Assert.Equal(4, f.LiveCells.Count());
        Assert.Equal(9, f.Grid.CreatedCellCount);
    }

    [Fact]
    public void Refresh_asks_again_for_every_cell_in_view_without_making_new_ones()
    {
        var f = new Fixture();
        f.Asked.Clear();

        f.Grid.RefreshAllShownCells();

        Assert.Equal(Enumerable.Range(0, 9), f.Asked.Order());
        Assert.Equal(9, f.Grid.CreatedCellCount);
    }

    [Fact]
    public void Shrinking_the_count_drops_cells_past_the_end()
    {
        var f = new Fixture();
        f.Grid.SetCount(5);

        Assert.Equal([0, 1, 2, 3, 4], f.Grid.ShownIndices.Order());
        Assert.Equal(5, f.LiveCells.Count());
        // Five cells in 3 columns need two rows, with one spacing between them.
        Assert.Equal(2 * 200 + 20f, f.Content.Rect.Height, 0.01f);
    }

    [Fact]
    public void Cells_from_templates_are_pooled_by_template_name()
    {
        var f = new Fixture();
        // Template names are registered globally, so a unique one keeps this test apart from
        // others.
        string name = "GridTestCell" + Guid.NewGuid().ToString("N");
        int made = 0;
        Templates.Register(name, () => { made++; return new Node("T") { SizeDelta = new Vec2(180, 200) }; });
        f.Grid.Provider = (g, i) => g.NewCell(name);

        f.Grid.RefreshAllShownCells();
        f.Grid.ScrollToIndex(600);
        f.Grid.ScrollToIndex(0);

        // The refresh makes nine, since the pooled "Cell" nodes go by another name; both jumps
        // then reuse those nine.
        Assert.Equal(9, made);
        Assert.Null(f.Grid.NewCell("NoSuchTemplate" + Guid.NewGuid().ToString("N")));
        Templates.Unregister(name);
    }
}
