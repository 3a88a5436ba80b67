/*
 * Builds the loading display and lists the pictures it draws, so that they can be decoded
 * beforehand. Pictures and Build read the same path constants and both take the tile faces from
 * Faces, which keeps the list in step with the screen. Pictures leaves out whatever is missing,
 * while Build puts a plain colour or the written name in its place. The percentage label and the
 * bar's fill go to UILoadingScene, which drives them.
 */
using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>The loading display: the logo, a row of tiles, the percentage and a bar.</summary>
public static class UILoadingSceneTemplate
{
    public const string Name = "UILoadingScene";

    public static void Register() => Templates.Register(Name, Build);

    /// <summary>
    /// A picture added to Build should also go into Kit, or Pictures will not report it and it will
    /// not be decoded ahead of the first frame.
    /// </summary>
    const string Back = "UI/bg_common", Logo = "UI/logo", Track = "UI/Progress/track", Fill = "UI/Progress/fill";
    static readonly string[] Kit = [Back, Logo, Track, Fill];
    /// <summary>
    /// Positions in the loaded tile pictures, one for each tile shown; Build's loop reads three of
    /// them.
    /// </summary>
    static readonly int[] FaceIndices = [0, 31, 36];

    /// <summary>The pictures the display shows: the first frame draws them, so they can be decoded before it.</summary>
    public static IEnumerable<Picture> Pictures() =>
        Kit.Select(UiKit.Picture).Concat(Faces()).OfType<Picture>();

    /// <summary>
    /// Returns one entry per index, with null where the folder is missing or holds too few
    /// pictures. With 34 pictures, 0 and 31 are found and 36 gives null, so Build can still index
    /// all three.
    /// </summary>
    static Picture?[] Faces()
    {
        Picture[] all = Resources.Exists("Mahjongs/Mahjong_Classic0") ? Resources.LoadAllPictures("Mahjongs/Mahjong_Classic0") : [];
        return [.. FaceIndices.Select(i => i < all.Length ? all[i] : null)];
    }

    static Node Build()
    {
        var root = new Node(Name);
        root.SetAnchors(Vec2.Zero, Vec2.One);
        root.SizeDelta = Vec2.Zero;
        Image back = UiKit.Art(root, Back, UiKit.DeepPurple, raycast: true);
        // The background may be stretched out of proportion, so that it fills a screen of any
        // shape.
        back.PreserveAspect = false;

        Node logo = UiKit.Box(root, "Logo", new Vec2(0.5f, 0.5f), new Vec2(0, 300), new Vec2(600, 300));
        UiKit.Art(logo, Logo, new Color(0, 0, 0, 0));
        if (UiKit.Picture(Logo) is null)
            UiKit.Text(UiKit.Stretch(logo, "Title"), "Mahjong Tamberlo", 56, Color.White, bold: true);

        // Three tiles of the classic theme, leaning like a fan.
        Picture?[] faces = Faces();
        for (int i = 0; i < 3; i++)
        {
            // The tiles stand at (-110, 20), (0, 0) and (110, 20), turned by 10, 0 and -10
            // degrees.
            Node tile = UiKit.Box(root, "Tile" + i, new Vec2(0.5f, 0.5f), new Vec2((i - 1) * 110, 20 - (i == 1 ? 20 : 0)), new Vec2(93, 125));
            tile.LocalRotation = (1 - i) * 10f;
            var image = tile.AddComponent<Image>();
            image.RaycastTarget = false;
            if (faces[i] is { } face) image.Picture = face;
            else image.Color = UiKit.Cream;
        }

        Node percent = UiKit.Box(root, "Progress", new Vec2(0.5f, 0.5f), new Vec2(0, -170), new Vec2(400, 70));
        Label label = UiKit.Text(percent, "0%", 48, Color.White, bold: true);

        Node track = UiKit.Box(root, "Track", new Vec2(0.5f, 0.5f), new Vec2(0, -240), new Vec2(460, 36));
        UiKit.Art(track, Track, new Color(1, 1, 1, 0.25f), new Border(24, 24, 24, 24));
        Node fillNode = UiKit.Stretch(track, "Fill");
        UiKit.Art(fillNode, Fill, UiKit.Gold, new Border(24, 24, 24, 24));
        // With both horizontal anchors at 0 the fill has no width. Moving AnchorMax.X towards 1
        // widens it as a share of the track, so 0.5 covers half. It is also inactive until there
        // is progress to show.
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
