using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>
/// The ladder game screen: the game screens' header with a pause button, the board, and the bottom bar with
/// hint, shuffle and the board fit switch.
/// </summary>
public static class UIGameTemplate
{
    public const string Name = UIGame.TemplateName;
    static readonly Vec2 Top = new(0.5f, 1f);
    static readonly Vec2 Centre = new(0.5f, 0.5f);

    public static void Register() => Templates.Register(Name, Build);

    static Node Build()
    {
        var (root, fade) = GameScreenParts.ScreenRoot(Name);
        var screen = root.AddComponent<UIGame>();
        // The fade is no show sequence: the board is dealt while the screen fades in.
        screen.mEntryFade = fade;
        screen.Board = MahjongBoard.Build(root, screen);

        GameScreenParts.Header h = GameScreenParts.BuildHeader(root, screen);
        h.NoShuffle.Text = "3 Stars";

        // Shown instead of the star conditions once only one star can be earned.
        Node complete = UiKit.Box(root, "CompleteDesc", Top, new Vec2(220, -110), new Vec2(210, 56));
        UiKit.Text(UiKit.Box(complete, "Caption", Top, new Vec2(0, -14), new Vec2(210, 26)), "1 Star", 20, new Color(1, 1, 1, 0.9f), bold: true);
        UiKit.Text(UiKit.Box(complete, "Text", Top, new Vec2(0, -40), new Vec2(210, 30)), "Clear the board", 24, Color.FromHtml("#FFE39A"));
        complete.SetActive(false);
        screen.mCompleteDesc = complete;

        var pause = UiKit.Button<UIButton>(root, "PauseBtn", new Vec2(0, 1), new Vec2(56, -46), new Vec2(68, 72), "purple", "", "icon_pause");
        pause.onClick.AddListener(screen.Pause);

        GameScreenParts.Bar b = GameScreenParts.BuildBottomBar(root, screen.Hint, screen.Shuffle);
        screen.mBottomAnims.Add(b.Slide);
        screen.mHintText = b.HintCount;
        screen.mShuffleOn = b.ShuffleOn;
        screen.mShuffleOff = b.ShuffleOff;
        screen.mBottomToggle = b.Toggle;

        // The fit switch lives on this screen itself: lit while the board refits after every match.
        Node fit = UiKit.Box(b.Node, "AutoFitToggle", Centre, new Vec2(168, 0), new Vec2(196, 100));
        Node on = UiKit.Stretch(fit, "On");
        UiKit.Art(on, "UI/Buttons/btn_teal_normal", UiKit.Teal, UiKit.ButtonBorder, raycast: true);
        Node off = UiKit.Stretch(fit, "Off");
        UiKit.Art(off, "UI/Buttons/btn_teal_disabled", new Color(0.5f, 0.5f, 0.6f, 1), UiKit.ButtonBorder, raycast: true);
        foreach (Node face in new[] { on, off })
        {
            UiKit.Art(UiKit.Box(face, "Icon", Centre, new Vec2(-58, 3), new Vec2(50, 50)), "UI/Icons/icon_autofit", new Color(1, 1, 1, 0));
            Node caption = UiKit.Stretch(face, "Caption");
            caption.AnchoredPosition = new Vec2(34, 3);
            UiKit.Text(caption, face == on ? "Fit: On" : "Fit: Off", 28, face == on ? Color.White : new Color(1, 1, 1, 0.7f), bold: true);
        }
        var toggle = fit.AddComponent<Toggle>();
        toggle.Graphic = on;
        toggle.OffGraphic = off;
        toggle.SetIsOnWithoutNotify(true);
        screen.mAutoFitToggle = toggle;

        screen.SubscribeToggles();
        return root;
    }
}
