/*
 * Turns a level id into a theme, shows that theme's icon alone, names it and unlocks it through
 * DataTheme, all within SetData; the button only closes.
 */
using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>Announces the tile theme a level gift has unlocked.</summary>
public sealed class UITipNewSkin : UIFloatDialog
{
    public const string TemplateName = "UITipNewSkin";

    public List<Node> mSkinIcons = new();
    public Label? mThemeName;
    public int mThemeId;

    public void SetData(int levelid)
    {
        int theme = levelid switch
        {
            10 => 1,
            100 => 3,
            50 => 2,
            _ => 4,
        };
        foreach (Node icon in mSkinIcons)
            icon.SetActive(false);
        if (mSkinIcons.Count > 0)
        {
            // Clamping changes the theme that is unlocked too: with three icons, level 7 gives 4,
            // which becomes 2. An empty icon list leaves 4 as it is.
            if (theme > mSkinIcons.Count - 1)
                theme = mSkinIcons.Count - 1;
            mSkinIcons[theme].SetActive(true);
        }
        mThemeId = theme;
        if (mThemeName is not null && theme >= 0 && theme < TileThemes.Names.Length)
            mThemeName.Text = TileThemes.Names[theme];
        DataTheme.Instance.OpenDataTheme(theme);
    }

    public void Yes() => Close(true);
}
