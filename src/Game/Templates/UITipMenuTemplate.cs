/*
 * Builds the in-game menu and ties it to a UITipMenu view on the root node. Register stores Build
 * under the view's template name. Build creates the frame, adds the view and then stacks four
 * buttons, each bound to one of the view's methods, so the view must come first.
 */
using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>The in-game menu: Restart, New Game, the pack list, the statistics and a close button.</summary>
public static class UITipMenuTemplate
{
    public const string Name = UITipMenu.TemplateName;

    public static void Register() => Templates.Register(Name, Build);

    static Node Build()
    {
        var (root, body, entry) = UiKit.PopupFrame(Name, "Menu", new Vec2(540, 720));
        var view = root.AddComponent<UITipMenu>();
        view.anims = [entry];
        Vec2 centre = new(0.5f, 0.5f);
        UiKit.Button<UIButton>(body, "RestartBtn", centre, new Vec2(0, 150), new Vec2(380, 110), "orange", "Restart", "icon_replay")
            .onClick.AddListener(view.GameRestart);
        // Kept in a variable because the button is needed twice: for its listener and as the one
        // passed to UiKitMenus.Default below, where the path names its green picture.
        var newGame = UiKit.Button<UIButton>(body, "NewGameBtn", centre, new Vec2(0, 20), new Vec2(380, 110), "green", "New Game", "icon_play");
        newGame.onClick.AddListener(view.NewGame);
        UiKit.Button<UIButton>(body, "PacksBtn", centre, new Vec2(0, -110), new Vec2(380, 110), "blue", "Packs", "icon_menu")
            .onClick.AddListener(view.Showmenu);
        UiKit.Button<UIButton>(body, "StatisticsBtn", centre, new Vec2(0, -240), new Vec2(380, 110), "purple", "Statistics", "icon_stats")
            .onClick.AddListener(view.ShowStatustic);
        var close = UiKit.Button<UIButton>(body, "CloseBtn", new Vec2(1, 1), new Vec2(-20, -20), new Vec2(68, 72), "red", "", "icon_close");
        view.mCloseBtn = [close];
        UiKitMenus.Default(view, newGame, "UI/Buttons/btn_green_normal");
        return root;
    }
}
