using MahjongTamberlo.Engine;
using Orv;
using static MahjongTamberlo.TemplateParts;

namespace MahjongTamberlo;

/// <summary>
/// "OrvCommonMsgDialog": a dimmed backdrop that swallows taps, a centred card with title and text, and a row
/// that the dialog fills with copies of its hidden button.
/// </summary>
public static class OrvCommonMsgDialogTemplate
{
    public static void Register() => Templates.Register(OrvCommonMsgDialog.TemplateName, Build);

    public static Node Build()
    {
        var root = new Node(OrvCommonMsgDialog.TemplateName);
        root.SetAnchors(new Vec2(0, 0), new Vec2(1, 1));
        Tint(root, new Color(0, 0, 0, 0.6f));

        var card = Box(root, "Card", new Vec2(0.5f, 0.5f), new Vec2(0, 0), new Vec2(620, 440));
        Tint(card, Color.FromRgba32(0xF7F3EAFF));

        var title = Box(card, "Title", new Vec2(0.5f, 1f), new Vec2(0, -60), new Vec2(560, 70));
        var uiTitle = Text(title, string.Empty, 44, Color.FromRgba32(0x3B2F2AFF), BoldFont);

        var content = Box(card, "Content", new Vec2(0.5f, 0.5f), new Vec2(0, 20), new Vec2(540, 170));
        var uiContent = Text(content, string.Empty, 32, Color.FromRgba32(0x5A4A42FF));

        var row = Box(card, "Buttons", new Vec2(0.5f, 0f), new Vec2(0, 80), new Vec2(580, 100));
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

    private static Node BuildButton()
    {
        var button = new Node("BtnItem") { SizeDelta = new Vec2(220, 90) };
        Tint(button, new Color(0, 0, 0, 1));
        button.AddComponent<Button>();
        var label = Stretch(button, "Text");
        Text(label, string.Empty, 35, Color.White, BoldFont);
        return button;
    }
}
