/*
 * Shows three buttons that each open a dialog with its own texts, accent and easing curve. Open
 * builds the dialog as a full-size layer of the scene root, animates it in, and wires a Close
 * button that animates it out and destroys the layer. The fade acts on the whole layer through its
 * Group, while the scaling acts on the panel alone.
 */
using GameEngine;

namespace MahjongTamberlo.Desktop.Gallery;

/// <summary>Pop-up panels as the game's dialogs do them: a dimmer fades in, the panel springs open, closes back; with sounds.</summary>
internal static class PopupsScene
{
    public static void Build(Node root, GalleryNavigator nav)
    {
        var body = Kit.Frame(root, "Pop-ups", nav.Back);
        Kit.Text(Kit.Box(body, "Hint", 0, 300, 600, 120),
            "Open a dialog: it fades its backdrop in and springs to size; closing plays it backwards.",
            30, new Color(1, 1, 1, 0.85f));
        Kit.Button(body, "OpenWin", "Level won", 0, 80, 420, 110, "green", () => Open(root, "Well done!", "Time 01:42   Best 01:58", "orange", Ease.OutBack, stars: 3));
        Kit.Button(body, "OpenPause", "Pause", 0, -70, 420, 110, "blue", () => Open(root, "Paused", "The timer waits for you.", "blue", Ease.OutCirc));
        Kit.Button(body, "OpenTip", "No more pairs", 0, -220, 420, 110, "red", () => Open(root, "No more pairs", "Shuffle the board to go on.", "red", Ease.OutSine));
    }

    private static void Open(Node root, string title, string message, string accent, Ease ease, int stars = 0)
    {
        Audio.PlayEffect(stars > 0 ? "Sound/congratulation" : "Sound/btn_click");
        var layer = Kit.Fill(root, "Popup");
        var group = layer.AddComponent<Group>();
        group.Alpha = 0;
        var dim = Kit.Rect(Kit.Fill(layer, "Dimmer"), new Color(0.1f, 0.05f, 0.2f, 0.6f));
        dim.RaycastTarget = true; // taps behind the dialog do nothing
        var panel = Kit.Box(layer, "Panel", 0, 0, 560, 520);
        Kit.PopupFrame(panel);
        var band = Kit.Box(panel, "Ribbon", 0, 255, 480, 120);
        Kit.KitPanel(band, "UI/Panels/popup_header", new Border(100, 56, 100, 56));
        var caption = Kit.Fill(band, "Title");
        caption.OffsetMin = new Vec2(0, 8);
        Kit.Text(caption, title, 40, Color.White, bold: true);
        // With stars the message moves down and gets shorter: its top is then at -10, clear of the
        // outer stars, whose lower edge is at 17.
        Kit.Text(Kit.Box(panel, "Message", 0, stars > 0 ? -50 : 30, 460, stars > 0 ? 80 : 160), message, 34, UiKit.Ink);
        // Stars pop in one after another once the panel has opened.
        var on = Kit.Art("UI/Stars/star_on");
        for (int i = 0; i < stars; i++)
        {
            // Laid out for three stars, at x -140, 0 and 140, with the middle one 20 higher.
            var star = Kit.Box(panel, "Star" + i, (i - 1) * 140, i == 1 ? 90 : 70, 110, 106);
            if (on is not null) Kit.Rect(star, Color.White, on);
            else Kit.Panel(star, UiKit.Gold);
            star.LocalScale = new Vec3(0, 0, 1);
            // The delays are 0.4, 0.58 and 0.76 s, so the first star starts as the panel's 0.45 s
            // spring ends. Each sound waits for its star to reach full size.
            star.DoScale(1, 0.35f).SetEase(Ease.OutBack).SetDelay(0.4f + i * 0.18f)
                .OnComplete(() => Audio.PlayEffect("Sound/getstar"));
        }
        panel.LocalScale = new Vec3(0.6f, 0.6f, 1);
        group.DoFade(1, 0.25f);
        panel.DoScale(1, 0.45f).SetEase(ease);
        Kit.Button(panel, "Close", "Close", 0, -180, 300, 96, accent, () =>
        {
            Audio.PlayEffect("Sound/btn_click");
            // The fade ends at 0.1 + 0.2 = 0.3 s, together with the panel's shrinking, so the
            // layer is destroyed once both have played out.
            group.DoFade(0, 0.2f).SetDelay(0.1f).OnComplete(layer.Destroy);
            panel.DoScale(0.7f, 0.3f).SetEase(Ease.InBack);
        });
    }
}
