using GameEngine;

namespace MahjongTamberlo.App;

/// <summary>Base of a list item; the paged controllers tell it whether it is in view.</summary>
public class UIItem : Component
{
    public Node? mContent;

    public virtual void UpdateState(bool show)
    {
    }
}
