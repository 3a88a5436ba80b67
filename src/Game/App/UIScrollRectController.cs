/*
 * Builds the titled pages and their dots; page steps, drag ends and auto-scroll then all go
 * through LocateTargetHorizontalItem, which moves the row and updates currentPageIndex.
 */
using Orv;

namespace MahjongTamberlo.App;

/// <summary>The full paged controller: titles per page and a callback after every page move.</summary>
public class UIScrollRectController : UIScrollRectControllerBase
{
    public Callback<int>? movePageCallback;

    public void Init() => SetUp();

    public void SetMaxPageNum(int num, IReadOnlyList<string>? titlesStr)
    {
        BuildPages(num);
        // Titles beyond the supplied strings are blanked, so copies don't keep the sample's text.
        for (var i = 0; i < titles.Count; i++)
            titles[i].Text = titlesStr != null && i < titlesStr.Count ? titlesStr[i] : string.Empty;
        LayoutToggles(num);
        RefreshTitlesAndToggles();
    }

    public void SetMovePageCallback(Callback<int>? afterMovePage) => movePageCallback = afterMovePage;

    public void LastPage() => LocateTargetHorizontalItem(currentPageIndex - 1, 0, true, false);

    public void NextPage() => LocateTargetHorizontalItem(currentPageIndex + 1, 0, true, false);

    public override void LocateTargetHorizontalItem(int index, int preItemNum, bool playAnim, bool longer)
    {
        SwitchHorizontal();
        // With 3 pages, index 3 becomes 2 and -1 becomes 0.
        var k = Math.Clamp(index, 0, Math.Max(pageNum - 1, 0));
        var x = HorizontalTarget(k, preItemNum);
        if (playAnim)
        {
            MoveRow(x, longer, () =>
            {
                // Checked once the slide ends: returning to the same page stays silent, and the
                // callback still sees the old currentPageIndex.
                if (movePageCallback != null && k != currentPageIndex)
                    movePageCallback(k);
                currentPageIndex = k;
                RefreshTitlesAndToggles();
            });
        }
        else
        {
            SetRowX(x);
            // Unlike the slide, this reports even an unchanged page.
            movePageCallback?.Invoke(k);
            currentPageIndex = k;
            RefreshTitlesAndToggles();
        }
    }
}
