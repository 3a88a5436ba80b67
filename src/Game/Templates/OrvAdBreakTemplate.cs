using GameEngine;
using Orv;

namespace MahjongTamberlo;

/// <summary>
/// "OrvAdBreak": the whole screen dimmed and blocked to taps, with a small card that says an ad comes next, so the
/// interstitial never lands on a player in mid-tap.
/// </summary>
public static class OrvAdBreakTemplate
{
    public static void Register() => Templates.Register(OrvAdBreak.TemplateName, Build);

    public static Node Build()
    {
        var root = new Node(OrvAdBreak.TemplateName);
        root.SetAnchors(new Vec2(0, 0), new Vec2(1, 1));
        UiKit.Tint(root, UiKit.DeepPurple with { A = 0.82f });

        var card = UiKit.Box(root, "Card", new Vec2(0.5f, 0.5f), new Vec2(0, 0), new Vec2(520, 300));
        UiKit.Art(card, "UI/Panels/popup", UiKit.Cream, UiKit.PopupBorder);

        var icon = UiKit.Box(card, "Icon", new Vec2(0.5f, 0.5f), new Vec2(0, 62), new Vec2(96, 96));
        UiKit.Art(icon, "UI/Icons/icon_play", UiKit.Purple);

        UiKit.Text(UiKit.Box(card, "Title", new Vec2(0.5f, 0.5f), new Vec2(0, -28), new Vec2(460, 60)), "Ad break", 46, UiKit.Ink, bold: true);
        UiKit.Text(UiKit.Box(card, "Hint", new Vec2(0.5f, 0.5f), new Vec2(0, -84), new Vec2(460, 44)), "Your game continues right after", 28, UiKit.Ink with { A = 0.7f });

        root.AddComponent<OrvAdBreak>();
        return root;
    }
}
