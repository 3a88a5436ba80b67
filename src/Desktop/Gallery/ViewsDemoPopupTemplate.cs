/*
 * Builds the node tree for the demo's pop-up and registers it under Name, the key
 * ViewsDemo.OpenPopup asks for. Build adds the DemoPopup first, because the buttons bind to its
 * methods, and at the end hands it the title, close button and animations it works with.
 */
using GameEngine;
using static MahjongTamberlo.UiKit;

namespace MahjongTamberlo.Desktop.Gallery;

/// <summary>"ViewsDemoPopup": a backdrop that fades in and a card that springs open, with three buttons.</summary>
public static class ViewsDemoPopupTemplate
{
    public const string Name = "ViewsDemoPopup";

    public static void Register() => Templates.Register(Name, Build);

    public static Node Build()
    {
        var root = new Node(Name);
        root.SetAnchors(new Vec2(0, 0), new Vec2(1, 1));
        var popup = root.AddComponent<DemoPopup>();

        var backdrop = Stretch(root, "Backdrop");
        // Starts clear, matching the animation's start value, so the dimming does not flash on
        // before the fade runs. The X of the end value, 0.45, is the final alpha.
        Tint(backdrop, UiKit.DeepPurple with { A = 0 });
        var fade = backdrop.AddComponent<TweenAnimation>();
        fade.Type = TweenAnimationType.Fade;
        fade.StartValue = new Vec3(0, 0, 0);
        fade.EndValue = new Vec3(0.45f, 0, 0);
        fade.Duration = 0.15f;
        fade.Ease = Ease.Linear;

        var card = Box(root, "Card", new Vec2(0.5f, 0.5f), new Vec2(0, 0), new Vec2(520, 500));
        UiKit.Art(card, "UI/Panels/popup", UiKit.Cream, UiKit.PopupBorder, raycast: true);
        // Same scale as the spring's start value, so the card is not seen at full size first.
        // OutBack takes it slightly past 1 before it settles.
        card.LocalScale = new Vec3(0.6f, 0.6f, 1);
        var spring = card.AddComponent<TweenAnimation>();
        spring.Type = TweenAnimationType.Scale;
        spring.StartValue = new Vec3(0.6f, 0.6f, 1);
        spring.EndValue = new Vec3(1, 1, 1);
        spring.Duration = 0.3f;
        spring.Ease = Ease.OutBack;

        // The title ribbon straddles the frame's top edge.
        var band = Box(card, "Band", ViewsDemo.Top, new Vec2(0, 0), new Vec2(420, 100));
        UiKit.Art(band, "UI/Panels/popup_header", UiKit.Purple, UiKit.RibbonBorder);
        var title = Stretch(band, "Title");
        title.AnchoredPosition = new Vec2(0, 4);
        popup.title = PlainText(title, "Pop-up", 40, Color.White, BoldFont);

        ViewsDemo.DemoButton(card, "OpenAnother", "Open another", new Vec2(0, -140), "blue", popup.OpenAnother);
        ViewsDemo.DemoButton(card, "Jump", "Other screen", new Vec2(0, -260), "purple", popup.JumpToOtherScreen);
        // The handler is empty because closing is left to the dialog, which receives this button
        // through mCloseBtn.
        var close = ViewsDemo.DemoButton(card, "Close", "Close", new Vec2(0, -380), "red", () => { });
        popup.mCloseBtn = [close];
        popup.anims = [fade, spring];
        return root;
    }
}
