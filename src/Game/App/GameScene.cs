using MahjongTamberlo.Engine;

namespace MahjongTamberlo.App;

/// <summary>
/// The app's one scene: backgrounds, the UI canvas with the persistent screens, the ad layer and the loading
/// display, with the controller that starts everything once the first frame runs.
/// </summary>
public static class GameScene
{
    public static void RegisterTemplates()
    {
        MahjongBoard.EnsureTemplates();
        ViewTemplates.RegisterAll();
        UILoadingSceneTemplate.Register();
        UIGameLevelTemplate.Register();
        UILevelTemplate.Register();
        UILevelWinTemplate.Register();
        UITipNewSkinTemplate.Register();
        UITipMenuTemplate.Register();
        ScreenFrameTemplate.Register<UIHome>("UIHome", "Mahjong Tamberlo");
        ScreenFrameTemplate.Register<UIMenu>("UIMenu", "Packs");
        ScreenFrameTemplate.Register<UIDailyChallenge>("UIDailyChallenge", "Daily Challenge");
        ScreenFrameTemplate.Register<UIGame>("UIGame", "Ladder");
    }

    /// <summary>
    /// The app is quitting: the preferences are written, the message bus empties its table and every singleton is
    /// destroyed, so nothing answers or creates one any more.
    /// </summary>
    public static void Quit()
    {
        // Records are saved at their last change; this writes whatever the store still holds in memory.
        if (!PlayerPrefs.Save())
            Log.Warning("Quit: the preferences could not be written");
        Orv.Messenger.messengerHelper.Node.SetActive(false);
        Singleton.QuitAll();
    }

    /// <summary>Builds the scene under <paramref name="root"/> and returns its controller (it starts on the next frame).</summary>
    public static UIControl Build(Node root)
    {
        RegisterTemplates();
        var host = Fill(root, "UIControl");

        Node bgCommon = Fill(host, "BgCommon");
        UiKit.Art(bgCommon, "UI/bg_common", UiKit.DeepPurple);
        Node bgCamera = Fill(host, "BgCamera");
        Node bgCanvas = Fill(host, "BgCanvas");
        UiKit.Art(bgCanvas, "UI/bg_board", Color.FromHtml("#1F5F62"));
        bgCamera.SetActive(false);
        bgCanvas.SetActive(false);

        Node canvas = Fill(host, "Canvas");
        Node adCanvas = Fill(host, "AdCanvas");

        UIControl control = host.AddComponent<UIControl>();
        control.canvas = canvas;
        control.adCanvas = adCanvas;
        control.canvasScaler = root.Canvas;
        control.canvasScalerBg = root.Canvas;
        control.mBgCommon = bgCommon;
        control.mBgCamera = bgCamera;
        control.mBgCanvas = bgCanvas;
        control.uiHome = Screen<UIHome>(canvas, "UIHome");
        control.uiHome.uiGiftIcon = GiftIconTemplate.Add(control.uiHome.Node, new Vec2(1, 1), new Vec2(-80, -220));
        control.uiMenu = Screen<UIMenu>(canvas, "UIMenu");
        control.uiLevel = Screen<UILevel>(canvas, "UILevel");
        control.uiDailyChallenge = Screen<UIDailyChallenge>(canvas, "UIDailyChallenge");
        control.uiGame = Screen<UIGame>(canvas, "UIGame");
        control.uiGameLevel = Screen<UIGameLevel>(canvas, UIGameLevel.TemplateName);

        Node loading = Templates.Instantiate(UILoadingSceneTemplate.Name, host)!;
        control.uiLoadingScene = loading.GetComponent<UILoadingScene>()!;
        control.MatchScreenShape();
        return control;
    }

    static Node Fill(Node parent, string name)
    {
        var node = new Node(name);
        node.SetParent(parent);
        node.SetAnchors(Vec2.Zero, Vec2.One);
        node.SizeDelta = Vec2.Zero;
        return node;
    }

    static T Screen<T>(Node canvas, string template) where T : Component
    {
        Node node = Templates.Instantiate(template, canvas)!;
        return node.GetComponent<T>()!;
    }
}
