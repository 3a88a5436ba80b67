/*
 * Builds the options pop-up as a node tree in code. Register hands Build to Templates under the
 * view's own template name. Build takes a framed panel from UiKit, adds a UIOption to the root and
 * fills its fields with the controls it creates. The view has to exist before the buttons, because
 * their listeners are bound to its methods.
 */
using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>The options pop-up: the music and sound switches, then "Contact us" and "Like us".</summary>
public static class UIOptionTemplate
{
    public const string Name = UIOption.TemplateName;
    static readonly Vec2 Centre = new(0.5f, 0.5f);

    public static void Register() => Templates.Register(Name, Build);

    static Node Build()
    {
        var (root, body, entry) = UiKit.PopupFrame(Name, "Options", new Vec2(580, 640));
        var view = root.AddComponent<UIOption>();
        view.anims = [entry];
        view.ToggleMusic = UiKitMenus.SwitchRow(body, "Music", 150, "icon_music", "Music", 480);
        view.ToggleSound = UiKitMenus.SwitchRow(body, "Sound", 30, "icon_sound", "Sound", 480);
        UiKit.Button<UIButton>(body, "ContactBtn", Centre, new Vec2(0, -110), new Vec2(400, 100), "blue", "Contact us", "icon_mail")
            .onClick.AddListener(view.Contact);
        UiKit.Button<UIButton>(body, "LikeBtn", Centre, new Vec2(0, -230), new Vec2(400, 100), "teal", "Like us", "icon_like")
            .onClick.AddListener(view.FbLikeUs);
        // DevBtn and GdprBtn are bare boxes in the two bottom corners, each 60 inwards; they get
        // no caption, art or listener here.
        view.mDevButton = UiKit.Box(body, "DevBtn", new Vec2(0, 0), new Vec2(60, 40), new Vec2(80, 40));
        view.mGDPRBtn = UiKit.Box(body, "GdprBtn", new Vec2(1, 0), new Vec2(-60, 40), new Vec2(80, 40));
        var close = UiKit.Button<UIButton>(body, "CloseBtn", new Vec2(1, 1), new Vec2(-20, -20), new Vec2(68, 72), "red", "", "icon_close");
        view.mCloseBtn = [close];
        UiKitMenus.Default(view, close, "UI/Buttons/btn_round_red_normal");
        return root;
    }
}
