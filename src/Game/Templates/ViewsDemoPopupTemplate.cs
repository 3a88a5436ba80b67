/*
 * Builds the demo pop-up's node tree and registers the builder under its name. Build puts a
 * full-size backdrop under a card, gives each its own tween, and hands the title, close button and
 * both tweens to the DemoPopup component on the root.
 */
using MahjongTamberlo.App.Demo;
using MahjongTamberlo.Engine;
using static MahjongTamberlo.TemplateParts;

namespace MahjongTamberlo;

/// <summary>"ViewsDemoPopup": a backdrop that fades in and a card that springs open, with three buttons.</summary>
public static class ViewsDemoPopupTemplate
{
    public const string Name = "ViewsDemoPopup";

    public static void Register() => Templates.Register(Name, Build);

    public static Node Build()
    {
        var root = new Node(Name);
        root.SetAnchors(new Vec2(0, 0), new Vec2(1, 1));
        // Added before the buttons, because two of them bind to this component's methods.
        var popup = root.AddComponent<DemoPopup>();

        var backdrop = Stretch(root, "Backdrop");
        Tint(backdrop, new Color(0, 0, 0, 0));
        var fade = backdrop.AddComponent<TweenAnimation>();
        fade.Type = TweenAnimationType.Fade;
        fade.StartValue = new Vec3(0, 0, 0);
        // Only x changes between start and end, so it carries the opacity, from 0 to 0.45.
        fade.EndValue = new Vec3(0.45f, 0, 0);
        fade.Duration = 0.15f;
        fade.Ease = Ease.Linear;

        var card = Box(root, "Card", new Vec2(0.5f, 0.5f), new Vec2(0, 0), new Vec2(520, 560));
        Tint(card, ViewsDemo.Paper);
        // Matches the tween's start value, so the card is already small before the first step.
        card.LocalScale = new Vec3(0.6f, 0.6f, 1);
        var spring = card.AddComponent<TweenAnimation>();
        spring.Type = TweenAnimationType.Scale;
        spring.StartValue = new Vec3(0.6f, 0.6f, 1);
        spring.EndValue = new Vec3(1, 1, 1);
        spring.Duration = 0.3f;
        spring.Ease = Ease.OutBack;

        var band = Box(card, "Band", ViewsDemo.Top, new Vec2(0, -60), new Vec2(520, 120));
        Tint(band, ViewsDemo.Jade, raycast: false);
        popup.title = Text(Stretch(band, "Title"), "Pop-up", 46, ViewsDemo.Paper, BoldFont);

        ViewsDemo.DemoButton(card, "OpenAnother", "Open another", new Vec2(0, -200), ViewsDemo.Sky, popup.OpenAnother);
        ViewsDemo.DemoButton(card, "Jump", "Other screen", new Vec2(0, -320), ViewsDemo.Plum, popup.JumpToOtherScreen);
        // The click handler does nothing; the button reaches the pop-up through mCloseBtn.
        var close = ViewsDemo.DemoButton(card, "Close", "Close", new Vec2(0, -440), ViewsDemo.Coral, () => { });
        popup.mCloseBtn = [close];
        popup.anims = [fade, spring];
        return root;
    }
}
