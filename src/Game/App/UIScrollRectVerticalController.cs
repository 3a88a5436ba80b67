namespace MahjongTamberlo.App;

/// <summary>The reduced twin used by the pack menu: no titles text, no page callback, no page buttons.</summary>
public class UIScrollRectVerticalController : UIScrollRectControllerBase
{
    public void SetMaxPageNum(int num)
    {
        BuildPages(num);
        LayoutToggles(num);
        RefreshTitlesAndToggles();
    }

    public override void LocateTargetHorizontalItem(int index, int preItemNum, bool playAnim, bool longer)
    {
        SwitchHorizontal();
        var k = Math.Clamp(index, 0, Math.Max(pageNum - 1, 0));
        currentPageIndex = k;
        var x = HorizontalTarget(k, preItemNum);
        if (playAnim)
            MoveRow(x, longer, RefreshTitlesAndToggles);
        else
            SetRowX(x);
    }
}
