using MahjongTamberlo.Engine;

namespace MahjongTamberlo.Desktop.Gallery;

/// <summary>Pop-up panels as the game's dialogs do them: a dimmer fades in, the panel springs open, closes back.</summary>
internal static class PopupsScene
{
    public static void Build(Node root, GalleryNavigator nav)
    {
        var body = Kit.Frame(root, "Pop-ups", nav.Back);
        Kit.Text(Kit.Box(body, "Hint", 0, 300, 600, 120),
            "Open a dialog: it fades its backdrop in and springs to size; closing plays it backwards.",
            30, new Color(1, 1, 1, 0.85f));
        Kit.Button(body, "OpenWin", "Level won", 0, 80, 420, 110, Kit.Jade, () => Open(root, "Well done!", "3 stars  ·  01 : 42", Kit.Gold, Ease.OutBack));
        Kit.Button(body, "OpenPause", "Pause", 0, -70, 420, 110, Kit.Sky, () => Open(root, "Paused", "The timer waits for you.", Kit.Sky, Ease.OutCirc));
        Kit.Button(body, "OpenTip", "No more pairs", 0, -220, 420, 110, Kit.Coral, () => Open(root, "No more pairs", "Shuffle the board to go on.", Kit.Coral, Ease.OutSine));
    }

    private static void Open(Node root, string title, string message, Color accent, Ease ease)
    {
        var layer = Kit.Fill(root, "Popup");
        var group = layer.AddComponent<Group>();
        group.Alpha = 0;
        var dim = Kit.Rect(Kit.Fill(layer, "Dimmer"), new Color(0, 0, 0, 0.55f));
        dim.RaycastTarget = true; // taps behind the dialog do nothing
        var panel = Kit.Box(layer, "Panel", 0, 0, 560, 520);
        var shadow = Kit.ShadowFor(layer, panel, 26, 14);
        Kit.Panel(panel, Kit.Paper);
        var band = Kit.Box(panel, "Band", 0, 195, 560, 130);
        Kit.Panel(band, accent);
        Kit.Text(Kit.Fill(band, "Title"), title, 48, Kit.Paper, bold: true);
        Kit.Text(Kit.Box(panel, "Message", 0, 20, 480, 140), message, 34, Kit.Ink);
        panel.LocalScale = new Vec3(0.6f, 0.6f, 1);
        shadow.LocalScale = panel.LocalScale;
        group.DoFade(1, 0.25f);
        panel.DoScale(1, 0.45f).SetEase(ease);
        shadow.DoScale(1, 0.45f).SetEase(ease);
        Kit.Button(panel, "Close", "Close", 0, -180, 300, 96, accent, () =>
        {
            group.DoFade(0, 0.2f).SetDelay(0.1f).OnComplete(layer.Destroy);
            panel.DoScale(0.7f, 0.3f).SetEase(Ease.InBack);
            shadow.DoScale(0.7f, 0.3f).SetEase(Ease.InBack);
        });
    }
}
