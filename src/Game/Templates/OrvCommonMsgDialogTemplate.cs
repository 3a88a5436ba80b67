using GameEngine;
using Orv;
using static MahjongTamberlo.UiKit;

namespace MahjongTamberlo;

/// <summary>
/// "OrvCommonMsgDialog": a dimmed backdrop that swallows taps, the kit's pop-up frame with the title on its
/// ribbon and the text in an inset, and a row that the dialog fills with copies of its hidden button.
/// </summary>
public static class OrvCommonMsgDialogTemplate
{
    public static void Register() => Templates.Register(OrvCommonMsgDialog.TemplateName, Build);

    public static Node Build()
    {
        var root = new Node(OrvCommonMsgDialog.TemplateName);
        root.SetAnchors(new Vec2(0, 0), new Vec2(1, 1));
        Tint(root, UiKit.DeepPurple with { A = 0.6f });

        var card = Box(root, "Card", new Vec2(0.5f, 0.5f), new Vec2(0, 0), new Vec2(620, 460));
        UiKit.Art(card, "UI/Panels/popup", UiKit.Cream, UiKit.PopupBorder, raycast: true);

        var ribbon = Box(card, "Ribbon", new Vec2(0.5f, 1f), new Vec2(0, 0), new Vec2(460, 100));
        UiKit.Art(ribbon, "UI/Panels/popup_header", UiKit.Purple, UiKit.RibbonBorder);
        var title = Stretch(ribbon, "Title");
        title.AnchoredPosition = new Vec2(0, 4);
        var uiTitle = PlainText(title, string.Empty, 40, Color.White, BoldFont);

        var inset = Box(card, "Inset", new Vec2(0.5f, 0.5f), new Vec2(0, 35), new Vec2(540, 190));
        UiKit.Art(inset, "UI/Panels/inner", UiKit.Ink with { A = 0.08f }, UiKit.InnerBorder);
        var content = Stretch(inset, "Content");
        content.OffsetMin = new Vec2(28, 16);
        content.OffsetMax = new Vec2(-28, -16);
        var uiContent = PlainText(content, string.Empty, 30, UiKit.Ink);

        var row = Box(card, "Buttons", new Vec2(0.5f, 0f), new Vec2(0, 82), new Vec2(580, 100));
        var layout = row.AddComponent<HorizontalLayout>();
        layout.ChildAlignment = LayoutAlignment.MiddleCenter;

        var btnItem = BuildButton();
        btnItem.SetParent(card);
        btnItem.SetActive(false);
        NodeCopy.MarkCopyable(btnItem, BuildButton);

        var dialog = root.AddComponent<OrvCommonMsgDialog>();
        dialog.uiTitle = uiTitle;
        dialog.uiContent = uiContent;
        dialog.btnItem = btnItem;
        dialog.btnLayoutGroup = layout;
        return root;
    }

    // The dialog tints each button with its own colour, so the face is a white button of the kit's shape.
    private static Node BuildButton()
    {
        var button = new Node("BtnItem") { SizeDelta = new Vec2(220, 90) };
        var image = Tint(button, new Color(0, 0, 0, 1));
        image.Picture = WhiteButton;
        image.Type = ImageType.Sliced;
        image.Border = UiKit.ButtonBorder;
        button.AddComponent<Button>();
        var label = Stretch(button, "Text");
        label.AnchoredPosition = new Vec2(0, 3);
        PlainText(label, string.Empty, 35, Color.White, BoldFont);
        return button;
    }

    private static Picture? _whiteButton;

    /// <summary>
    /// A 220 x 128 px button at the kit's density and nine-slice: a rounded face with a light top, a darker
    /// edge 6 units deep below it and a thin rim, all in greys so that a tint gives its colour.
    /// </summary>
    private static Picture WhiteButton => _whiteButton ??= DrawWhiteButton(220, 128);

    private static Picture DrawWhiteButton(int w, int h)
    {
        const float radius = 40, edge = 12, rim = 3;
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                float cx = x + 0.5f, cy = y + 0.5f;
                var body = RoundedDistance(cx, cy, 2, 2, w - 2, h - 2, radius);
                var face = RoundedDistance(cx, cy, 2, 2, w - 2, h - 2 - edge, radius);
                var a = Math.Clamp(0.5f - body, 0f, 1f);
                float shade;
                if (face > -rim)
                {
                    // Rim and edge below the face: darker, and darker still at the very bottom.
                    var t = Math.Clamp((cy - (h - 2 - edge - radius)) / (edge + radius), 0f, 1f);
                    shade = face > 0 ? 0.62f - (0.08f * t) : 0.7f;
                }
                else
                {
                    // The face brightens towards the top, with a soft gloss band.
                    var t = cy / (h - edge);
                    shade = 1f - (0.12f * t);
                    if (cy < h * 0.42f && face < -10)
                        shade = MathF.Min(1f, shade + 0.06f);
                }
                var v = (byte)(Math.Clamp(shade, 0f, 1f) * 255);
                var i = ((y * w) + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = v;
                px[i + 3] = (byte)(a * 255);
            }
        return GameEngine.Picture.FromRgba("Generated/msg_button", w, h, px);
    }

    // Signed distance from (x, y) to a rounded rectangle: negative inside.
    private static float RoundedDistance(float x, float y, float left, float top, float right, float bottom, float r)
    {
        float hw = (right - left) / 2, hh = (bottom - top) / 2;
        float qx = MathF.Abs(x - (left + hw)) - (hw - r);
        float qy = MathF.Abs(y - (top + hh)) - (hh - r);
        var outside = MathF.Sqrt((MathF.Max(qx, 0) * MathF.Max(qx, 0)) + (MathF.Max(qy, 0) * MathF.Max(qy, 0)));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }
}
