/*
 * Builds the new-theme gift pop-up as a node tree and registers that builder under the view's own
 * template name. Build takes the shared frame from UiKit, adds the view component, then fills its
 * fields with the icons, label, button and entry animation it makes.
 */
using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>The new-theme gift: the theme's icon, its name and an OK button.</summary>
public static class UITipNewSkinTemplate
{
    public const string Name = UITipNewSkin.TemplateName;

    public static void Register() => Templates.Register(Name, Build);

    static Node Build()
    {
        var (root, body, entry) = UiKit.PopupFrame(Name, "New Theme!", new Vec2(560, 600));
        var view = root.AddComponent<UITipNewSkin>();
        view.anims = [entry];
        Vec2 centre = new(0.5f, 0.5f);
        Picture[] icons = Resources.Exists("Mahjongs/MahjongIcon") ? Resources.LoadAllPictures("Mahjongs/MahjongIcon") : [];
        // Adds one icon per theme folder, in folder order and all on the same spot, so icon i in
        // mSkinIcons stands for Folders[i].
        for (int i = 0; i < TileThemes.Folders.Length; i++)
        {
            Node icon = UiKit.Box(body, "Skin" + i, centre, new Vec2(0, 60), new Vec2(200, 200));
            var image = icon.AddComponent<Image>();
            image.RaycastTarget = false;
            // Matching by name makes the loading order irrelevant; without a match the box gets a
            // plain colour instead.
            Picture? picture = icons.FirstOrDefault(p => p.Name == TileThemes.Folders[i]);
            if (picture is not null) image.Picture = picture;
            else image.Color = TileThemes.PlainColor(i * 7);
            view.mSkinIcons.Add(icon);
        }
        view.mThemeName = UiKit.Text(UiKit.Box(body, "ThemeName", centre, new Vec2(0, -80), new Vec2(440, 60)), "", 40, UiKit.Ink, bold: true);
        UiKit.Text(UiKit.Box(body, "Note", centre, new Vec2(0, -130), new Vec2(440, 44)), "Choose it on the theme screen", 24, UiKit.Ink);
        var ok = UiKit.Button<UIButton>(body, "YesBtn", new Vec2(0.5f, 0), new Vec2(0, 80), new Vec2(240, 100), "green", "OK");
        view.mCloseBtn = [ok];
        return root;
    }
}
