using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>
/// The frame of a persistent screen whose contents come later: its title and a back button that returns to the
/// screen it was opened from.
/// </summary>
public static class ScreenFrameTemplate
{
    public static void Register<T>(string name, string title) where T : UIDialog, new() =>
        Templates.Register(name, () => Build<T>(name, title));

    static Node Build<T>(string name, string title) where T : UIDialog, new()
    {
        var root = new Node(name);
        root.SetAnchors(Vec2.Zero, Vec2.One);
        root.SizeDelta = Vec2.Zero;
        T view = root.AddComponent<T>();
        UiKit.Text(UiKit.Box(root, "Title", new Vec2(0.5f, 1), new Vec2(0, -90), new Vec2(600, 80)), title, 54, Color.White, bold: true);
        var back = UiKit.Button<UIButton>(root, "BackBtn", new Vec2(0, 1), new Vec2(60, -90), new Vec2(68, 72), "purple", "", "icon_back");
        back.onClick.AddListener(() => view.Close(true));
        return root;
    }
}
