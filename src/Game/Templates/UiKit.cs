using MahjongTamberlo.Engine;

namespace MahjongTamberlo;

/// <summary>
/// The game screens' building blocks over the art kit (assets/UI). A picture the kit lacks falls back to a
/// tinted box of the same place and size, so a screen always shows its layout.
/// </summary>
internal static class UiKit
{
    public static readonly Color Purple = Color.FromHtml("#6B3FA0");
    public static readonly Color DeepPurple = Color.FromHtml("#3D2370");
    public static readonly Color Teal = Color.FromHtml("#17A2A0");
    public static readonly Color Gold = Color.FromHtml("#F2B33D");
    public static readonly Color Coral = Color.FromHtml("#EF5B5B");
    public static readonly Color Green = Color.FromHtml("#3FB35A");
    public static readonly Color Blue = Color.FromHtml("#3A86D8");
    public static readonly Color Cream = Color.FromHtml("#FFF6E5");
    public static readonly Color Ink = Color.FromHtml("#3A2A55");

    public static readonly Border ButtonBorder = new(52, 60, 52, 48);
    public static readonly Border PopupBorder = new(72, 80, 72, 72);
    public static readonly Border RibbonBorder = new(100, 56, 100, 56);
    public static readonly Border InnerBorder = new(40, 40, 40, 40);
    public static readonly Border HudBorder = new(36, 36, 36, 36);

    public static Picture? Picture(string path) => Resources.Exists(path) ? Resources.LoadPicture(path) : null;

    /// <summary>A picture of the kit on <paramref name="node"/>, sliced when a border is given; the tint when it is missing.</summary>
    public static Image Art(Node node, string path, Color fallback, Border? border = null, bool raycast = false)
    {
        var image = node.AddComponent<Image>();
        image.RaycastTarget = raycast;
        Picture? picture = Picture(path);
        if (picture is null)
        {
            image.Color = fallback;
            return image;
        }
        image.Picture = picture;
        if (border is { } b)
        {
            image.Type = ImageType.Sliced;
            image.Border = b;
        }
        return image;
    }

    public static Node Child(Node parent, string name) => TemplateParts.Child(parent, name);

    public static Node Stretch(Node parent, string name) => TemplateParts.Stretch(parent, name);

    /// <summary>A child of a fixed size, centred on a point given relative to an anchor of its parent.</summary>
    public static Node Box(Node parent, string name, Vec2 anchor, Vec2 position, Vec2 size) =>
        TemplateParts.Box(parent, name, anchor, position, size);

    public static Label Text(Node node, string text, float size, Color color, bool bold = false, TextAlign align = TextAlign.MiddleCenter)
    {
        Label label = TemplateParts.Text(node, text, size, color, bold ? TemplateParts.BoldFont : TemplateParts.Font);
        label.Alignment = align;
        label.WordWrap = false;
        return label;
    }

    /// <summary>A coloured kit button with a bold caption (or a pictogram when <paramref name="icon"/> is given).</summary>
    public static T Button<T>(Node parent, string name, Vec2 anchor, Vec2 position, Vec2 size, string colour, string caption, string? icon = null)
        where T : Button, new()
    {
        Node node = Box(parent, name, anchor, position, size);
        Color fallback = colour switch
        {
            "green" => Green,
            "blue" => Blue,
            "red" => Coral,
            "orange" => Gold,
            "teal" => Teal,
            _ => Purple,
        };
        bool round = icon is not null && caption.Length == 0;
        Art(node, round ? $"UI/Buttons/btn_round_{colour}_normal" : $"UI/Buttons/btn_{colour}_normal", fallback,
            round ? null : ButtonBorder, raycast: true);
        if (icon is not null)
        {
            float side = round ? size.X * 0.6f : size.Y * 0.5f;
            float x = caption.Length == 0 ? 0 : -size.X / 2 + side * 0.5f + 16;
            Node pic = Box(node, "Icon", new Vec2(0.5f, 0.5f), new Vec2(x, 3), new Vec2(side, side));
            Art(pic, "UI/Icons/" + icon, new Color(1, 1, 1, 0));
        }
        if (caption.Length > 0)
        {
            Node text = Stretch(node, "Caption");
            text.AnchoredPosition = new Vec2(icon is null ? 0 : size.Y * 0.34f, 3);
            Text(text, caption, icon is null ? 34 : 30, Color.White, bold: true);
        }
        return node.AddComponent<T>();
    }
}
