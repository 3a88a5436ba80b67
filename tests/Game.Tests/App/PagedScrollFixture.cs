/*
 * Builds the node tree that a paged scroll controller works on and drives it with pointer input.
 * The constructor makes the view, the row and one sample each of page, title and dot, then adds
 * the controller and hands it those nodes. A test first calls SetMaxPageNum on Controller to lay
 * out the pages, then moves by call or through Drag and reads RowX.
 */
using MahjongTamberlo.App;
using GameEngine;
using Orv;

namespace MahjongTamberlo.Game.Tests.App;

/// <summary>
/// A paged list on a headless canvas: a 600 x 800 view over a row of 600 x <see cref="PageHeight"/> pages, a title,
/// and a 400-wide row of 40-wide dots. Items are 100 high with 10 between them.
/// </summary>
internal sealed class PagedScrollFixture<T>
    where T : UIScrollRectControllerBase, new()
{
    /// <summary>
    /// Ten items at a pitch of 110 fill this height, so in the 800-high view a page can scroll by
    /// at most 300.
    /// </summary>
    public const float PageHeight = 1100;

    public PagedScrollFixture(int itemsPerPage = 10, float viewWidth = 600)
    {
        Host = new HeadlessHost();
        // Lets a first move of one pixel begin a drag, so short test drags have a known start
        // point.
        Host.Loop.Pointers.DragThreshold = 1;
        var scroll = new Node("Scroll") { SizeDelta = new Vec2(viewWidth, 800) };
        scroll.SetParent(Host.Root);
        scroll.AddComponent<NoDrawingRayCast>();
        View = scroll.AddComponent<ScrollView>();
        View.Horizontal = true;
        View.Vertical = false;
        // Without inertia the content does not coast on after a release, which would blur the
        // exact positions the tests compare.
        View.Inertia = false;

        var row = TopLeft(new Node("Row") { SizeDelta = new Vec2(600, PageHeight) });
        row.SetParent(scroll);
        row.AnchorMin = row.AnchorMax = new Vec2(0, 1);
        View.Content = row;

        Node BuildPage()
        {
            var page = TopLeft(new Node("Page") { SizeDelta = new Vec2(600, PageHeight) });
            for (var i = 0; i < itemsPerPage; i++)
            {
                var item = TopLeft(new Node("Item" + i) { SizeDelta = new Vec2(600, 100) });
                item.SetParent(page);
                item.AnchoredPosition = new Vec2(0, -110 * i);
                item.AddComponent<RecordingItem>();
            }
            return page;
        }

        // The function that built the sample is handed over with it, so the sample and its builder
        // cannot drift apart.
        var pageSample = NodeCopy.MarkCopyable(BuildPage(), BuildPage);
        pageSample.SetParent(row);

        static Node BuildTitle()
        {
            var n = new Node("Title");
            n.AddComponent<Label>();
            return n;
        }

        var title = NodeCopy.MarkCopyable(BuildTitle(), BuildTitle);
        title.SetParent(Host.Root);

        var dots = new Node("Dots") { SizeDelta = new Vec2(400, 40) };
        dots.SetParent(Host.Root);
        var layout = dots.AddComponent<HorizontalLayout>();

        static Node BuildDot()
        {
            var dot = new Node("Dot") { SizeDelta = new Vec2(40, 40) };
            // Tests read the active flag of this first child to see which dot is marked as
            // current.
            new Node("Mark").SetParent(dot);
            return dot;
        }

        var dotSample = NodeCopy.MarkCopyable(BuildDot(), BuildDot);
        dotSample.SetParent(dots);

        Controller = scroll.AddComponent<T>();
        Controller.mScrollRect = View;
        Controller.viewPort = scroll;
        Controller.horizontalScrollArea = row;
        Controller.pageSample = pageSample;
        Controller.titleSample = title.GetComponent<Label>();
        Controller.togglesLayout = layout;
        Controller.toggleSample = dotSample;
        Controller.horizontalScrollPage = true;
        Controller.verticalItemHeight = 100;
        Controller.verticalitemHeightSpacing = 10;
    }

    public HeadlessHost Host { get; }

    public ScrollView View { get; }

    public T Controller { get; }

    public float RowX => Controller.horizontalScrollArea!.AnchoredPosition.X;

    public Vec2 Centre => HeadlessHost.CenterOf(View.Node);

    /// <summary>Presses at the view's centre, moves through the given offsets (one frame each) and releases at the last.</summary>
    public void Drag(params Vec2[] offsets)
    {
        // Offsets count from the centre, not from the previous point. At least one is needed,
        // because the release reads the last.
        var input = Host.Loop.Input;
        input.PointerDown(Centre);
        Host.RunFrames(1);
        foreach (var o in offsets)
        {
            input.PointerMove(Centre + o);
            Host.RunFrames(1);
        }
        input.PointerUp(Centre + offsets[^1]);
        Host.RunFrames(1);
    }

    private static Node TopLeft(Node node)
    {
        // Anchors and pivot in the top left corner make (0, 0) the parent's corner, with y
        // negative going down: item 3 sits at -330.
        node.AnchorMin = node.AnchorMax = new Vec2(0, 1);
        node.Pivot = new Vec2(0, 1);
        return node;
    }
}

internal sealed class RecordingItem : UIItem
{
    /// <summary>
    /// The last entry is the item's present state; the count is the number of refreshes, repeats
    /// included.
    /// </summary>
    public List<bool> States { get; } = new();

    public override void UpdateState(bool show) => States.Add(show);
}
