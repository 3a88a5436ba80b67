using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>The loading display: the logo, a row of tiles, the percentage and a bar.</summary>
public static class UILoadingSceneTemplate
{
    public const string Name = "UILoadingScene";

    public static void Register() => Templates.Register(Name, Build);

    static Node Build()
    {
        var root = new Node(Name);
        root.SetAnchors(Vec2.Zero, Vec2.One);
        root.SizeDelta = Vec2.Zero;
        Image back = UiKit.Art(root, "UI/bg_common", UiKit.DeepPurple, raycast: true);
        back.PreserveAspect = false;

        Node logo = UiKit.Box(root, "Logo", new Vec2(0.5f, 0.5f), new Vec2(0, 300), new Vec2(600, 300));
        UiKit.Art(logo, "UI/logo", new Color(0, 0, 0, 0));
        if (UiKit.Picture("UI/logo") is null)
            UiKit.Text(UiKit.Stretch(logo, "Title"), "Mahjong Tamberlo", 56, Color.White, bold: true);

        // Three tiles of the classic theme, leaning like a fan.
        Picture[] faces = Resources.Exists("Mahjongs/Mahjong_Classic0") ? Resources.LoadAllPictures("Mahjongs/Mahjong_Classic0") : [];
        for (int i = 0; i < 3; i++)
        {
            Node tile = UiKit.Box(root, "Tile" + i, new Vec2(0.5f, 0.5f), new Vec2((i - 1) * 110, 20 - (i == 1 ? 20 : 0)), new Vec2(93, 125));
            tile.LocalRotation = (1 - i) * 10f;
            var image = tile.AddComponent<Image>();
            image.RaycastTarget = false;
            int face = new[] { 0, 31, 36 }[i];
            if (face < faces.Length) image.Picture = faces[face];
            else image.Color = UiKit.Cream;
        }

        Node percent = UiKit.Box(root, "Progress", new Vec2(0.5f, 0.5f), new Vec2(0, -170), new Vec2(400, 70));
        Label label = UiKit.Text(percent, "0%", 48, Color.White, bold: true);

        Node track = UiKit.Box(root, "Track", new Vec2(0.5f, 0.5f), new Vec2(0, -240), new Vec2(460, 36));
        UiKit.Art(track, "UI/Progress/track", new Color(1, 1, 1, 0.25f), new Border(24, 24, 24, 24));
        Node fillNode = UiKit.Stretch(track, "Fill");
        UiKit.Art(fillNode, "UI/Progress/fill", UiKit.Gold, new Border(24, 24, 24, 24));
        fillNode.AnchorMax = new Vec2(0, 1);
        fillNode.SetActive(false);

        Node caption = UiKit.Box(root, "Caption", new Vec2(0.5f, 0.5f), new Vec2(0, -300), new Vec2(400, 50));
        UiKit.Text(caption, "Loading", 28, new Color(1, 1, 1, 0.8f));

        var scene = root.AddComponent<UILoadingScene>();
        scene.uiLoadingProgress = label;
        scene.mProgressFill = fillNode;
        return root;
    }
}
