using GameEngine;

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
        UILevelWinTemplate.Register();
        UITipNewSkinTemplate.Register();
        MenuTemplates.Register();
        UIShopTemplates.Register();
        UIDailyChallengeTemplate.Register();
        UIGameTemplate.Register();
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
        var host = UiKit.Stretch(root, "UIControl");

        Node bgCommon = UiKit.Stretch(host, "BgCommon");
        UiKit.Art(bgCommon, "UI/bg_common", UiKit.DeepPurple);
        Node bgCamera = UiKit.Stretch(host, "BgCamera");
        Node bgCanvas = UiKit.Stretch(host, "BgCanvas");
        UiKit.Art(bgCanvas, "UI/bg_board", UiKit.BoardGreen);
        bgCamera.SetActive(false);
        bgCanvas.SetActive(false);

        Node canvas = UiKit.Stretch(host, "Canvas");
        Node adCanvas = UiKit.Stretch(host, "AdCanvas");

        // The attribution component is there before the statistics record can send its first-game events.
        UiKit.Stretch(host, "OrvAppsFlyer").AddComponent<Orv.OrvAppsFlyer>();
        UIControl control = host.AddComponent<UIControl>();
        control.canvas = canvas;
        control.adCanvas = adCanvas;
        control.canvasScaler = root.Canvas;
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
        control.uiLoadingScene.Cover(canvas, bgCommon, bgCamera, bgCanvas);
        control.MatchScreenShape();
        return control;
    }


    static T Screen<T>(Node canvas, string template) where T : Component
    {
        Node node = Templates.Instantiate(template, canvas)!;
        return node.GetComponent<T>()!;
    }
}
