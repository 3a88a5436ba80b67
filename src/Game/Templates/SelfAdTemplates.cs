/*
 * Builds three full-screen promotion and quit pop-ups and registers their builders by template
 * name. Each builder takes a dimmed root from Root and adds the view component before the
 * contents, so that fields and handlers can be wired while the nodes are made. The two picture
 * pop-ups fill the view's fields and finish with Bind, while the plain quit window connects its
 * buttons straight to the view's methods. The campaign picture itself is not set here.
 */
using GameEngine;
using Orv;

namespace MahjongTamberlo;

/// <summary>
/// The self-promotion pop-ups: "OrvAdsWindow" (a campaign's picture full-screen), "OrvAdQuit" (the quit question
/// over a campaign picture) and "OrvQuitWindow" (the plain quit question).
/// </summary>
public static class SelfAdTemplates
{
    static readonly Vec2 Centre = new(0.5f, 0.5f);

    public static void Register()
    {
        Templates.Register(SelfAdInterstitial.TemplateName, BuildInterstitial);
        Templates.Register(SelfAdQuitDialog.TemplateName, BuildQuitDialog);
        Templates.Register(OrvQuitWindow.TemplateName, BuildQuitWindow);
    }

    /// <summary>
    /// Stretches the root over its parent: with anchors at opposite corners, a zero SizeDelta means
    /// no difference from the parent's size.
    /// </summary>
    static Node Root(string name)
    {
        var root = new Node(name);
        root.SetAnchors(Vec2.Zero, Vec2.One);
        root.SizeDelta = Vec2.Zero;
        var dim = root.AddComponent<Image>();
        dim.Color = new Color(0.05f, 0.02f, 0.1f, 0.78f);
        return root;
    }

    public static Node BuildInterstitial()
    {
        var root = Root(SelfAdInterstitial.TemplateName);
        var view = root.AddComponent<SelfAdInterstitial>();
        var box = UiKit.Stretch(root, "Box");
        view.boxRectTrans = box;
        var picture = UiKit.Stretch(box, "Picture");
        // The Image and the Button share one node, so the picture itself is what the player taps.
        // PreserveAspect keeps a campaign picture from being distorted on screens of another
        // shape.
        view.uiAdImage = picture.AddComponent<Image>();
        view.uiAdImage.PreserveAspect = true;
        view.uiAdImageBtn = picture.AddComponent<Button>();
        view.uiCloseBtn = UiKit.Button<Button>(box, "Close", new Vec2(1, 1), new Vec2(-56, -56), new Vec2(80, 84), "red", "", "icon_close");
        // Bind comes last, once the view's fields are filled; a control added later has to be
        // assigned above this call.
        view.Bind();
        return root;
    }

    public static Node BuildQuitDialog()
    {
        var root = Root(SelfAdQuitDialog.TemplateName);
        var view = root.AddComponent<SelfAdQuitDialog>();
        var box = UiKit.Stretch(root, "Box");
        view.boxRectTrans = box;
        var child = UiKit.Stretch(box, "Child");
        view.uiChild = child;

        var card = UiKit.Box(child, "Card", Centre, new Vec2(0, 10), new Vec2(620, 1000));
        UiKit.Art(card, "UI/Panels/popup", UiKit.Cream, UiKit.PopupBorder, raycast: true);
        UiKit.Text(UiKit.Box(card, "Title", new Vec2(0.5f, 1), new Vec2(0, -64), new Vec2(560, 60)), "Leaving already?", 42, UiKit.Ink, bold: true);
        UiKit.Text(UiKit.Box(card, "Hint", new Vec2(0.5f, 1), new Vec2(0, -112), new Vec2(560, 40)), "Try another of our games", 28, UiKit.Ink with { A = 0.7f });
        // The picture fills the gap between the texts and the buttons. Measured from the middle of
        // the 1000-high card it covers -310 to 330, while the hint ends at 368 and the buttons
        // start at -358.
        var picture = UiKit.Box(card, "Picture", Centre, new Vec2(0, 10), new Vec2(500, 640));
        view.uiAdImage = picture.AddComponent<Image>();
        view.uiAdImage.PreserveAspect = true;
        view.uiAdImg = picture.AddComponent<Button>();
        view.uiExitBtn = UiKit.Button<Button>(card, "Exit", new Vec2(0.5f, 0), new Vec2(-140, 92), new Vec2(250, 100), "red", "Exit");
        view.uiMoreBtn = UiKit.Button<Button>(card, "More", new Vec2(0.5f, 0), new Vec2(140, 92), new Vec2(250, 100), "green", "Keep playing");
        view.uiCloseBtn = UiKit.Button<Button>(card, "Close", new Vec2(1, 1), new Vec2(-20, -20), new Vec2(80, 84), "red", "", "icon_close");
        // As in BuildInterstitial, Bind has to follow the last field assignment.
        view.Bind();
        return root;
    }

    public static Node BuildQuitWindow()
    {
        var root = Root(OrvQuitWindow.TemplateName);
        var view = root.AddComponent<OrvQuitWindow>();
        var card = UiKit.Box(root, "Card", Centre, new Vec2(0, 20), new Vec2(640, 400));
        UiKit.Art(card, "UI/Panels/popup", UiKit.Cream, UiKit.PopupBorder, raycast: true);
        UiKit.Text(UiKit.Box(card, "Title", Centre, new Vec2(0, 110), new Vec2(540, 60)), "Quit the game?", 44, UiKit.Ink, bold: true);
        UiKit.Text(UiKit.Box(card, "Hint", Centre, new Vec2(0, 40), new Vec2(540, 44)), "Your progress is saved", 28, UiKit.Ink with { A = 0.7f });
        // Handlers are attached directly, so this view needs no button fields and no Bind call. At
        // 270 wide and 150 either side of the middle, the two buttons leave a gap of 30.
        UiKit.Button<Button>(card, "Exit", Centre, new Vec2(-150, -90), new Vec2(270, 100), "red", "Exit").OnClick += view.Exit;
        UiKit.Button<Button>(card, "Cancel", Centre, new Vec2(150, -90), new Vec2(270, 100), "green", "Keep playing").OnClick += view.Cancel;
        return root;
    }
}
