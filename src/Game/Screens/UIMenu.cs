using MahjongTamberlo.App;

namespace MahjongTamberlo;

/// <summary>The pack menu. Only its frame exists so far: it is prepared at start-up and stays hidden.</summary>
public sealed class UIMenu : UIDialog
{
}
