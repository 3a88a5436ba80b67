using MahjongTamberlo.App;
using MahjongTamberlo.Engine;

namespace MahjongTamberlo;

/// <summary>The in-game menu: Restart, New Game and a close button.</summary>
public static class UITipMenuTemplate
{
    public const string Name = UITipMenu.TemplateName;

    public static void Register() => Templates.Register(Name, Build);

    static Node Build()
    {
        var (root, body, entry) = UiKit.PopupFrame(Name, "Menu", new Vec2(520, 520));
        var view = root.AddComponent<UITipMenu>();
        view.anims = [entry];
        Vec2 centre = new(0.5f, 0.5f);
        UiKit.Button<UIButton>(body, "RestartBtn", centre, new Vec2(0, 60), new Vec2(360, 110), "orange", "Restart", "icon_replay")
            .onClick.AddListener(view.GameRestart);
        UiKit.Button<UIButton>(body, "NewGameBtn", centre, new Vec2(0, -80), new Vec2(360, 110), "green", "New Game", "icon_play")
            .onClick.AddListener(view.NewGame);
        var close = UiKit.Button<UIButton>(body, "CloseBtn", new Vec2(1, 1), new Vec2(-20, -20), new Vec2(68, 72), "red", "", "icon_close");
        view.mCloseBtn = [close];
        return root;
    }
}
