using GameEngine;

namespace MahjongTamberlo.Desktop.Gallery;

/// <summary>Static widgets: panels of several sizes (nine-slice), buttons, a tap counter, rich and wrapped text.</summary>
internal static class WidgetsScene
{
    public static void Build(Node root, GalleryNavigator nav)
    {
        var body = Kit.Frame(root, "Widgets", nav.Back);

        // Buttons and a counter: each tap adds one (the real-window tests click it).
        var card = Kit.Box(body, "ButtonsCard", 0, 400, 640, 300);
        Kit.Card(card);
        Kit.Text(Kit.Box(card, "Heading", 0, 105, 560, 50), "Buttons", 36, UiKit.Ink, TextAlign.MiddleLeft, bold: true);
        var counter = Kit.Box(card, "Counter", 140, 105, 280, 50);
        var counterLabel = Kit.Text(counter, "Taps: 0", 32, UiKit.Teal, TextAlign.MiddleRight, bold: true);
        int taps = 0;
        Kit.Button(card, "TapMe", "Tap me", -155, 10, 250, 90, "green", () => counterLabel.Text = $"Taps: {++taps}");
        Kit.Button(card, "Reset", "Reset", 155, 10, 250, 90, "red", () => counterLabel.Text = $"Taps: {taps = 0}");
        var disabled = Kit.Button(card, "Disabled", "Disabled", 0, -95, 250, 70, "blue", () => { });
        disabled.Interactable = false;
        if (Kit.Art("UI/Buttons/btn_blue_disabled") is { } off)
        {
            var img = disabled.GetComponent<Image>()!;
            img.Picture = off;
            disabled.DisabledTint = Color.White; // the kit's disabled picture already looks disabled
        }

        // Rich text and alignment.
        var text = Kit.Box(body, "TextCard", 0, 40, 640, 360);
        Kit.Card(text);
        Kit.Text(Kit.Box(text, "Heading", 0, 140, 560, 50), "Text", 36, UiKit.Ink, TextAlign.MiddleLeft, bold: true);
        var rich = Kit.Text(Kit.Box(text, "Rich", 0, 85, 560, 50),
            "Score <color=#F2B544FF>1,250</color>   Best <color=#E86A5BFF>980</color>", 32, UiKit.Ink, TextAlign.MiddleLeft);
        rich.RichText = true;
        Kit.Text(Kit.Box(text, "Wrapped", 0, 5, 560, 100),
            "Long lines wrap at spaces inside their rectangle, so a tip or a rule fits any panel.",
            26, new Color(0.17f, 0.13f, 0.2f, 0.8f), TextAlign.UpperLeft);
        string[] names = ["UL", "UC", "UR", "ML", "MC", "MR", "LL", "LC", "LR"];
        var grid = Kit.Box(text, "Alignments", 0, -105, 560, 110);
        Kit.Panel(grid, new Color(0.17f, 0.13f, 0.2f, 0.08f));
        for (int i = 0; i < 9; i++)
        {
            var cell = Kit.Fill(grid, "Align" + names[i]);
            cell.OffsetMin = new Vec2(12, 6);
            cell.OffsetMax = new Vec2(-12, -6);
            Kit.Text(cell, names[i], 22, UiKit.Purple, (TextAlign)i, bold: true);
        }

        // Nine-slice panels: corners keep their size whatever the panel's shape.
        var sizes = Kit.Box(body, "PanelsCard", 0, -330, 640, 320);
        Kit.Card(sizes);
        Kit.Text(Kit.Box(sizes, "Heading", 0, 115, 560, 50), "Nine-slice", 36, UiKit.Ink, TextAlign.MiddleLeft, bold: true);
        Kit.Panel(Kit.Box(sizes, "Small", -220, -20, 90, 90), UiKit.Gold);
        Kit.Panel(Kit.Box(sizes, "Wide", 20, 20, 330, 60), UiKit.Blue);
        Kit.Panel(Kit.Box(sizes, "Tall", 240, -25, 70, 190), UiKit.Purple);
        // A plain colour block, no picture: the tests look for its colour where the tree puts it.
        Kit.Rect(Kit.Box(sizes, "Swatch", 20, -75, 330, 70), UiKit.Coral);
    }
}
