/*
 * Builds the pause pop-up and wires it to a UIPause view on the root node. Register stores Build
 * under the view's template name; Build creates the frame, then the view, then the switches and
 * buttons that the view's fields and methods are tied to.
 */
using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>The pause pop-up: music and sound, Retry and Quit; closing it plays on.</summary>
public static class UIPauseTemplate
{
    public const string Name = UIPause.TemplateName;
    static readonly Vec2 Centre = new(0.5f, 0.5f);

    public static void Register() => Templates.Register(Name, Build);

    static Node Build()
    {
        var (root, body, entry) = UiKit.PopupFrame(Name, "Paused", new Vec2(580, 640));
        var view = root.AddComponent<UIPause>();
        view.anims = [entry];
        view.ToggleMusic = UiKitMenus.SwitchRow(body, "Music", 150, "icon_music", "Music", 480);
        view.ToggleSound = UiKitMenus.SwitchRow(body, "Sound", 30, "icon_sound", "Sound", 480);
        UiKit.Button<UIButton>(body, "RetryBtn", Centre, new Vec2(-110, -130), new Vec2(210, 110), "orange", "Retry", "icon_replay")
            .onClick.AddListener(view.GameRetry);
        UiKit.Button<UIButton>(body, "QuitBtn", Centre, new Vec2(110, -130), new Vec2(210, 110), "red", "Quit", "icon_home")
            .onClick.AddListener(view.GameQuit);
        var play = UiKit.Button<UIButton>(body, "ResumeBtn", Centre, new Vec2(0, -250), new Vec2(430, 100), "green", "Continue", "icon_play");
        var close = UiKit.Button<UIButton>(body, "CloseBtn", new Vec2(1, 1), new Vec2(-20, -20), new Vec2(68, 72), "red", "", "icon_close");
        // Continue gets no listener of its own: it sits beside the corner cross in the closing
        // list, so both end the pop-up the same way.
        view.mCloseBtn = [close, play];
        UiKitMenus.Default(view, play, "UI/Buttons/btn_green_normal");
        return root;
    }
}
