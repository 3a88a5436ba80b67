using System.Collections;
using GameEngine;
using Orv;

namespace MahjongTamberlo.App;

/// <summary>
/// Shared body of the two paged scroll controllers: a horizontal row of equally wide pages over one scroll view,
/// each page a vertical list. Every drag is given to one axis, decided on its first real move.
/// </summary>
public abstract class UIScrollRectControllerBase : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    // Set by the screen's designer.
    public ScrollView? mScrollRect;
    public float decelerationRate = 0.168f;
    public Node? viewPort;
    public Label? titleSample;
    public Node? horizontalScrollArea;
    public Node? pageSample;
    public HorizontalLayout? togglesLayout;
    public Node? toggleSample;
    public bool verticalScroll;
    public bool horizontalScrollPage;
    public float verticalItemHeight;
    public float verticalitemHeightSpacing;

    // Kept by the controller.
    public float viewPortX;
    public float viewPortY;
    public float pageSampleX;
    public float pageSampleY;
    public List<Label> titles = new();
    public List<Node> pages = new();
    public int pageNum;
    public List<Node> toggles = new();
    public int currentPageIndex;
    public bool autoScroll;
    public float autoScrollTime;
    public bool autoScrollOrder;
    public bool isReady;
    public Vec2 beginDragPosition;
    public Vec2 currentDragPosition;
    public bool isInited;

    private RoutineHandle? mAutoScrollRoutine;
    private RoutineHandle? mVisibleRoutine;
    private ScrollView? mFollowed;

    public override void Start()
    {
        SetUp();
    }

    // The scroll view may outlive the controller; a handler left behind would keep working on a dead list.
    public override void OnDestroy()
    {
        if (mFollowed != null)
            mFollowed.OnValueChanged -= SetVerticalItemsVisible;
        mFollowed = null;
    }

    public List<Node> GetPages() => pages;

    /// <summary>Measures the view and the page template once and, when asked, follows the list's scrolling.</summary>
    protected void SetUp()
    {
        if (isInited)
            return;
        isInited = true;
        if (viewPort != null)
        {
            viewPortX = viewPort.Rect.Width;
            viewPortY = viewPort.Rect.Height;
        }
        if (pageSample != null)
        {
            pageSampleX = pageSample.Rect.Width;
            pageSampleY = pageSample.Rect.Height;
        }
        if (mScrollRect == null)
            return;
        // Drags reach the scroll view only through this controller, once their axis is known.
        mScrollRect.ReceivesPointerEvents = false;
        if (verticalScroll)
        {
            mFollowed = mScrollRect;
            mFollowed.OnValueChanged += SetVerticalItemsVisible;
        }
    }

    /// <summary>Builds <paramref name="num"/> pages and dots from the samples (page 0 is the sample itself).</summary>
    protected void BuildPages(int num)
    {
        SetUp();
        SetRowWidth(pageSampleX * num);
        pageNum = num;
        if (pageSample != null)
        {
            pages.Add(pageSample);
            var i = 1;
            foreach (var page in CopiesOf(pageSample, num - 1))
            {
                pages.Add(page);
                page.AnchoredPosition = new Vec2(pageSampleX * i++, 0);
            }
        }
        if (titleSample != null)
        {
            titles.Add(titleSample);
            foreach (var copy in CopiesOf(titleSample.Node, num - 1))
            {
                var label = copy.GetComponent<Label>();
                if (label != null)
                    titles.Add(label);
            }
        }
        if (toggleSample != null)
        {
            toggles.Add(toggleSample);
            toggles.AddRange(CopiesOf(toggleSample, num - 1));
        }
    }

    // Up to n copies of a sample, each placed beside it under the same parent; stops at the first that fails.
    private static IEnumerable<Node> CopiesOf(Node sample, int n)
    {
        for (var i = 0; i < n; i++)
        {
            var copy = NodeCopy.Instantiate(sample);
            if (copy == null)
                yield break;
            copy.SetParent(sample.Parent, false);
            yield return copy;
        }
    }

    public void SetPageNum(int num)
    {
        pageNum = num;
        for (var i = 0; i < pages.Count; i++)
            pages[i].SetActive(i < num);
        SetRowWidth(pageSampleX * num);
        LayoutToggles(num);
        RefreshTitlesAndToggles();
    }

    public void RemovePage(Node page)
    {
        page.SetActive(false);
        if (pages.Remove(page))
            pages.Add(page);
        for (var i = 0; i < pages.Count; i++)
            pages[i].AnchoredPosition = new Vec2(pageSampleX * i, pages[i].AnchoredPosition.Y);
        SetPageNum(pageNum - 1);
        RefreshTitlesAndToggles();
    }

    /// <summary>Centres the dots of <paramref name="n"/> pages in their row with equal margins.</summary>
    protected void LayoutToggles(int n)
    {
        if (togglesLayout == null || toggleSample == null)
            return;
        var margin = DotMargin(togglesLayout.Node.Rect.Width, toggleSample.Rect.Width, n);
        var padding = togglesLayout.Padding;
        togglesLayout.Padding = padding with { Left = margin, Right = margin };
    }

    /// <summary>Each side's margin: the row width less 1.5 dot widths per dot and 0.2 between dots, halved.</summary>
    public static int DotMargin(float rowWidth, float dotWidth, int n) =>
        (int)((rowWidth - ((1.5f * dotWidth * n) + (0.2f * dotWidth * (n - 1)))) / 2f);

    protected void RefreshTitlesAndToggles()
    {
        foreach (var title in titles)
            title.Node.SetActive(false);
        if (titles.Count > 0 && currentPageIndex >= 0 && currentPageIndex < titles.Count)
            titles[currentPageIndex].Node.SetActive(true);
        foreach (var toggle in toggles)
        {
            toggle.SetActive(false);
            Mark(toggle)?.SetActive(false);
        }
        for (var i = 0; i < pageNum && i < toggles.Count; i++)
            toggles[i].SetActive(true);
        if (currentPageIndex >= 0 && currentPageIndex < toggles.Count)
            Mark(toggles[currentPageIndex])?.SetActive(true);
    }

    private static Node? Mark(Node toggle) => toggle.Children.Count > 0 ? toggle.Children[0] : null;

    public void OnBeginDrag(PointerEventData eventData)
    {
        isReady = false;
        beginDragPosition = eventData.Position;
        StopAutoScrollRoutine();
    }

    public void OnDrag(PointerEventData eventData)
    {
        currentDragPosition = eventData.Position;
        if (mScrollRect == null)
            return;
        if (!isReady)
        {
            var d = currentDragPosition - beginDragPosition;
            if ((d.X * d.X) + (d.Y * d.Y) < 1e-10f)
                return;
            if (MathF.Abs(d.X) > MathF.Abs(d.Y))
                SwitchHorizontal();
            else
                SwitchVertical();
            isReady = true;
            mScrollRect.DecelerationRate = decelerationRate;
            mScrollRect.OnBeginDrag(eventData);
        }
        mScrollRect.OnDrag(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (isReady && mScrollRect != null)
        {
            mScrollRect.OnEndDrag(eventData);
            if (mScrollRect.Horizontal && horizontalScrollPage)
            {
                mScrollRect.DecelerationRate = 0;
                var dx = currentDragPosition.X - beginDragPosition.X;
                var target = dx < 0 ? currentPageIndex + 1 : dx > 0 ? currentPageIndex - 1 : currentPageIndex;
                LocateTargetHorizontalItem(target, 0, true, false);
            }
            RestartAutoScrollRoutine();
        }
        beginDragPosition = new Vec2(0, 0);
        currentDragPosition = new Vec2(0, 0);
    }

    /// <summary>The mouse wheel scrolls whatever axis the view is on.</summary>
    public void OnScroll(PointerEventData eventData)
    {
        mScrollRect?.OnScroll(eventData);
    }

    public abstract void LocateTargetHorizontalItem(int index, int preItemNum, bool playAnim, bool longer);

    /// <summary>The row's x that shows page <paramref name="k"/> with up to <paramref name="preItemNum"/> earlier pages.</summary>
    protected float HorizontalTarget(int k, int preItemNum)
    {
        var offset = pageSampleX * (k - Keep(k, preItemNum));
        var limit = RowWidth() - viewPortX;
        return -MathF.Min(offset, limit);
    }

    // How many earlier entries stay in view in front of entry k.
    private static int Keep(int k, int preItemNum)
    {
        var m = preItemNum < 0 ? 0 : Math.Min(k, preItemNum);
        return k >= 1 && m != 0 ? m : 0;
    }

    public void LocateTargetVerticalItem(int index, int preItemNum, bool playAnim, bool longer)
    {
        SwitchVertical();
        var page = CurrentPage();
        if (page == null)
            return;
        var k = Math.Max(index, 0);
        var y = (verticalItemHeight + verticalitemHeightSpacing) * (k - Keep(k, preItemNum));
        y = MathF.Min(y, page.Rect.Height - viewPortY);
        if (playAnim)
        {
            StartRoutine(SteppedMove(page.AnchoredPosition.Y, y, longer, v =>
            {
                page.AnchoredPosition = new Vec2(page.AnchoredPosition.X, v);
                SetVerticalItemsVisible(default);
            }, null));
        }
        else
        {
            page.AnchoredPosition = new Vec2(page.AnchoredPosition.X, y);
            SetVerticalItemsVisible(default);
        }
    }

    /// <summary>Moves the row to <paramref name="targetX"/> in steps, then runs <paramref name="done"/>.</summary>
    protected void MoveRow(float targetX, bool longer, Action done)
    {
        var row = horizontalScrollArea;
        if (row == null)
            return;
        StartRoutine(SteppedMove(row.AnchoredPosition.X, targetX, longer,
            v => row.AnchoredPosition = new Vec2(v, row.AnchoredPosition.Y), done));
    }

    protected void SetRowX(float x)
    {
        if (horizontalScrollArea != null)
            horizontalScrollArea.AnchoredPosition = new Vec2(x, horizontalScrollArea.AnchoredPosition.Y);
    }

    /// <summary>
    /// A move in n equal steps (25 when longer, else 10) after one frame's wait, two steps per frame: the pages
    /// slide in a few frames without a tween of their own.
    /// </summary>
    internal static IEnumerator SteppedMove(float from, float to, bool longer, Action<float> set, Action? done)
    {
        var n = longer ? 25 : 10;
        yield return null;
        for (var i = 1; i <= n; i++)
        {
            set(from + ((to - from) / n * i));
            if (i % 2 == 0)
                yield return null;
        }
        done?.Invoke();
    }

    public void StartAutoScroll(float time)
    {
        autoScrollTime = time;
        autoScroll = true;
        autoScrollOrder = true;
        RestartAutoScrollRoutine();
    }

    /// <summary>Stops the walk; <see cref="autoScroll"/> stays on, so the next page drag starts it again.</summary>
    public void StopAutoScroll()
    {
        StopAutoScrollRoutine();
    }

    private void StopAutoScrollRoutine()
    {
        mAutoScrollRoutine?.Stop();
        mAutoScrollRoutine = null;
    }

    private void RestartAutoScrollRoutine()
    {
        StopAutoScrollRoutine();
        mAutoScrollRoutine = StartRoutine(AutoScrollRoutine());
    }

    private IEnumerator AutoScrollRoutine()
    {
        while (autoScroll)
        {
            yield return new WaitForSeconds(autoScrollTime);
            int step;
            if (autoScrollOrder)
            {
                if (currentPageIndex + 1 >= pageNum)
                {
                    autoScrollOrder = false;
                    step = -1;
                }
                else
                {
                    step = 1;
                }
            }
            else if (currentPageIndex - 1 < 0)
            {
                autoScrollOrder = true;
                step = 1;
            }
            else
            {
                step = -1;
            }
            if (mScrollRect != null)
                mScrollRect.DecelerationRate = 0;
            LocateTargetHorizontalItem(currentPageIndex + step, 0, true, true);
        }
    }

    /// <summary>Tells every item of the current page whether it is in view; the scroll view calls it as it moves.</summary>
    public void SetVerticalItemsVisible(Vec2 pos)
    {
        mVisibleRoutine?.Stop();
        UpdateItemsVisible();
        mVisibleRoutine = StartRoutine(OneFrame());
    }

    private void UpdateItemsVisible()
    {
        var page = CurrentPage();
        if (page == null)
            return;
        var half = verticalItemHeight / 2f;
        foreach (var child in page.Children.ToArray())
        {
            var y = child.AnchoredPosition.Y + page.AnchoredPosition.Y;
            var inView = y < half && y > -(half + viewPortY + verticalitemHeightSpacing);
            child.GetComponent<UIItem>()?.UpdateState(inView);
        }
    }

    private static IEnumerator OneFrame()
    {
        yield return null;
    }

    protected Node? CurrentPage() =>
        currentPageIndex >= 0 && currentPageIndex < pages.Count ? pages[currentPageIndex] : null;

    protected void SwitchHorizontal()
    {
        if (mScrollRect == null || (mScrollRect.Horizontal && !mScrollRect.Vertical))
            return;
        mScrollRect.Horizontal = true;
        mScrollRect.Vertical = false;
        if (horizontalScrollArea != null)
            mScrollRect.Content = horizontalScrollArea;
    }

    protected void SwitchVertical()
    {
        if (mScrollRect == null)
            return;
        var page = CurrentPage();
        if (mScrollRect.Vertical && !mScrollRect.Horizontal && ReferenceEquals(mScrollRect.Content, page))
            return;
        mScrollRect.Horizontal = false;
        mScrollRect.Vertical = true;
        if (page != null)
            mScrollRect.Content = page;
    }

    private float RowWidth() => horizontalScrollArea?.Rect.Width ?? 0;

    private void SetRowWidth(float width)
    {
        if (horizontalScrollArea != null)
            horizontalScrollArea.SetSize(new Vec2(width, horizontalScrollArea.Rect.Height));
    }
}
