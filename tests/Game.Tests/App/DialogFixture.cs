/*
 * Builds small dialogs with known timing. PopupWithSlide registers a template whose builder adds a
 * close button and at most one Slide animation, and X reads how far such an animation has moved.
 * TestDialog logs its show and close hooks in call order, while TestPopup is a concrete pop-up
 * type that adds no behaviour.
 */
using MahjongTamberlo.App;
using GameEngine;
using MahjongTamberlo.Game.Tests.Orv;

namespace MahjongTamberlo.Game.Tests.App;

internal static class DialogFixture
{
    /// <summary>A move of a fresh child node along X from 0 to 100 over <paramref name="seconds"/>.</summary>
    public static TweenAnimation Slide(Node parent, string name, float seconds)
    {
        var node = new Node(name);
        node.SetParent(parent);
        var anim = node.AddComponent<TweenAnimation>();
        anim.Type = TweenAnimationType.Move;
        anim.StartValue = new Vec3(0, 0, 0);
        anim.EndValue = new Vec3(100, 0, 0);
        anim.Duration = seconds;
        // With linear ease the position shows the elapsed share directly: 0.25 s into a 0.5 s
        // slide, X is 50.
        anim.Ease = Ease.Linear;
        return anim;
    }

    public static float X(TweenAnimation anim) => anim.Node.AnchoredPosition.X;

    /// <summary>A registered pop-up template whose one entry animation lasts <paramref name="seconds"/> (none when 0).</summary>
    public static string PopupWithSlide<T>(float seconds)
        where T : UIFloatDialog, new()
    {
        return ViewFixture.PopupTemplate<T>(node =>
        {
            // The template must have put the component on the node before this callback runs.
            var popup = node.GetComponent<T>()!;
            popup.anims = seconds > 0 ? [Slide(node, "Slide", seconds)] : [];
            var close = new Node("Close");
            close.SetParent(node);
            close.AddComponent<Image>();
            popup.mCloseBtn = [close.AddComponent<UIButton>()];
        });
    }
}

internal sealed class TestDialog : UIDialog
{
    public List<string> Calls { get; } = new();

    public override void AfterShow() => Calls.Add("AfterShow");

    public override void AfterClose() => Calls.Add("AfterClose");
}

internal sealed class TestPopup : UIFloatDialog
{
}
