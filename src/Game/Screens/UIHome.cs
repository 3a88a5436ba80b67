using MahjongTamberlo.App;

namespace MahjongTamberlo;

/// <summary>The home screen of the ladder flavour. Its menus come with the home screen's own work; the frame is here.</summary>
public sealed class UIHome : UIDialog
{
    public Engine.Label? mCoinsText;

    public Orv.UIGiftIcon? uiGiftIcon;

    public override void AfterShow() => uiGiftIcon?.ShowAdIcon();

    public void UpdateCoinsNum()
    {
        if (mCoinsText is not null)
            mCoinsText.Text = DataGameUser.Instance.GetUserCoins().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
