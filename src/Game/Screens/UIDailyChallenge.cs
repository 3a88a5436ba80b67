using MahjongTamberlo.App;

namespace MahjongTamberlo;

/// <summary>The daily challenge calendar. Only its frame exists so far: it is prepared at start-up and stays hidden.</summary>
public sealed class UIDailyChallenge : UIDialog
{
}
