/*
 * Builds the settings pop-up and ties its controls to a UISetting view on the root node. Register
 * stores Build under the view's template name; Build makes the frame first, then the view, then
 * the controls that need it.
 */
using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>The settings pop-up: music, sound and the board fit, then the themes.</summary>
public static class UISettingTemplate
{
    public const string Name = UISetting.TemplateName;
    static readonly Vec2 Centre = new(0.5f, 0.5f);

    public static void Register() => Templates.Register(Name, Build);

    static Node Build()
    {
        var (root, body, entry) = UiKit.PopupFrame(Name, "Settings", new Vec2(580, 660));
        var view = root.AddComponent<UISetting>();
        view.anims = [entry];
        // The three switch rows are 115 apart (160, 45, -70), which leaves room for the Themes
        // button at -210; a fourth row would need a taller frame.
        view.ToggleMusic = UiKitMenus.SwitchRow(body, "Music", 160, "icon_music", "Music", 480);
        view.ToggleSound = UiKitMenus.SwitchRow(body, "Sound", 45, "icon_sound", "Sound", 480);
        view.ToggleAutoFit = UiKitMenus.SwitchRow(body, "AutoFit", -70, "icon_autofit", "Auto Fit", 480);
        UiKit.Button<UIButton>(body, "ThemeBtn", Centre, new Vec2(0, -210), new Vec2(400, 100), "teal", "Themes", "icon_theme")
            .onClick.AddListener(view.ShowTheme);
        view.mDevButton = UiKit.Box(body, "DevBtn", new Vec2(0, 0), new Vec2(60, 40), new Vec2(80, 40));
        var close = UiKit.Button<UIButton>(body, "CloseBtn", new Vec2(1, 1), new Vec2(-20, -20), new Vec2(68, 72), "red", "", "icon_close");
        view.mCloseBtn = [close];
        UiKitMenus.Default(view, close, "UI/Buttons/btn_round_red_normal");
        return root;
    }
}
