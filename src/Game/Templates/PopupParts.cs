using MahjongTamberlo.Engine;

namespace MahjongTamberlo;

/// <summary>What every pop-up template shares: the dimmed backdrop, the framed body with its title ribbon, and the entry animation.</summary>
internal static class PopupParts
{
    /// <summary>The pop-up root (fills the canvas, takes every touch) and its body; the body's scale-in is returned.</summary>
    public static (Node Root, Node Body, TweenAnimation Entry) Frame(string name, string title, Vec2 size)
    {
        var root = new Node(name);
        root.SetAnchors(Vec2.Zero, Vec2.One);
        root.SizeDelta = Vec2.Zero;
        Image dim = UiKit.Art(root, "UI/Panels/dim", new Color(0, 0, 0, 0.6f), new Border(2, 2, 2, 2), raycast: true);
        if (dim.Picture is null)
            dim.Color = new Color(0.05f, 0.02f, 0.1f, 0.6f);

        Node body = UiKit.Box(root, "Body", new Vec2(0.5f, 0.5f), new Vec2(0, 20), size);
        UiKit.Art(body, "UI/Panels/popup", UiKit.Cream, UiKit.PopupBorder, raycast: true);
        Node ribbon = UiKit.Box(body, "Ribbon", new Vec2(0.5f, 1), new Vec2(0, 0), new Vec2(size.X * 0.8f, 110));
        UiKit.Art(ribbon, "UI/Panels/popup_header", UiKit.Purple, UiKit.RibbonBorder);
        UiKit.Text(UiKit.Box(ribbon, "Title", new Vec2(0.5f, 0.5f), new Vec2(0, 6), new Vec2(size.X * 0.7f, 80)), title, 40, Color.White, bold: true);

        var entry = body.AddComponent<TweenAnimation>();
        entry.Type = TweenAnimationType.Scale;
        entry.StartValue = new Vec3(0.6f, 0.6f, 1);
        entry.EndValue = Vec3.One;
        entry.Duration = 0.25f;
        entry.Ease = Ease.OutBack;
        return (root, body, entry);
    }
}
