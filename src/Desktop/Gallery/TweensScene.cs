/*
 * Shows easing curves side by side, one row per entry of Shown, with a name, a track and a dot
 * that loops without end. All dots share the same distance, duration and delay, so any difference
 * in motion comes from the curve alone.
 */
using GameEngine;

namespace MahjongTamberlo.Desktop.Gallery;

/// <summary>One dot per easing curve, running to and fro, with the curve's name.</summary>
internal static class TweensScene
{
    private static readonly Ease[] Shown =
    [
        Ease.Linear, Ease.InSine, Ease.OutSine, Ease.InOutSine, Ease.InCirc, Ease.OutCirc, Ease.InOutCirc,
        Ease.InQuad, Ease.OutQuad, Ease.InOutCubic, Ease.InBack, Ease.OutBack, Ease.InOutBack,
        Ease.OutElastic, Ease.OutBounce, Ease.InOutExpo,
    ];

    public static void Build(Node root, GalleryNavigator nav)
    {
        var body = Kit.Frame(root, "Tweens and eases", nav.Back);
        var card = Kit.Box(body, "Card", 0, 20, 660, 1070);
        Kit.Card(card);
        Color[] colors = [UiKit.Green, UiKit.Coral, UiKit.Blue, UiKit.Purple, UiKit.Gold];
        // Sixteen rows run from 470 down to 470 - 15 * 62 = -460, inside the card's half height of
        // 535. A longer list needs a smaller step or a taller card.
        float top = 470, step = 62;
        for (int i = 0; i < Shown.Length; i++)
        {
            float y = top - i * step;
            var name = Kit.Box(card, "Name_" + Shown[i], -215, y, 190, 50);
            Kit.Text(name, Shown[i].ToString(), 24, UiKit.Ink, TextAlign.MiddleRight);
            var track = Kit.Box(card, "Track_" + Shown[i], 80, y, 380, 8);
            Kit.Panel(track, new Color(0.17f, 0.13f, 0.2f, 0.12f));
            var dot = Kit.Box(card, "Dot_" + Shown[i], -110, y, 40, 40);
            Kit.Rect(dot, colors[i % colors.Length], Kit.Dot);
            // The track is 380 wide around 80, so its ends are -110 and 270, the dot's start and
            // target. Curves that overshoot, such as OutBack, carry the dot past those ends.
            dot.DoAnchorPosX(270, 1.6f).SetEase(Shown[i]).SetDelay(0.3f).SetLoops(-1, LoopType.Yoyo);
        }
    }
}
