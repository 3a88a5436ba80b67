using MahjongTamberlo.App;
using MahjongTamberlo.Engine;

namespace MahjongTamberlo;

/// <summary>
/// The ladder game screen. Only its frame exists in this version (a fresh installation plays the packs), so the
/// calls the result pop-up makes on the ladder path say so in the log instead of playing.
/// </summary>
public sealed class UIGame : UIDialog
{
    static void NotInThisVersion(string call) => Log.Warning("UIGame." + call + ": the ladder game screen is not part of this version");

    public void GiveUpGame() => NotInThisVersion(nameof(GiveUpGame));

    public void NextGame() => NotInThisVersion(nameof(NextGame));

    public void ReStartGame() => NotInThisVersion(nameof(ReStartGame));
}
