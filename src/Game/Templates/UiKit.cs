using MahjongTamberlo.Engine;

namespace MahjongTamberlo;

/// <summary>
/// The one kit every screen and pop-up is built with: the palette, the slice borders of the art kit
/// (assets/UI), node builders, labels, buttons and the pop-up frame. A picture the kit lacks falls back to a
/// tinted box of the same place and size, so a screen always shows its layout.
/// </summary>
public static class UiKit
{
    public const string Font = "Main";
    public const string BoldFont = "Main-Bold";

    public static readonly Color Purple = Color.FromHtml("#6B3FA0");
    public static readonly Color DeepPurple = Color.FromHtml("#3D2370");
    public static readonly Color Teal = Color.FromHtml("#17A2A0");
    public static readonly Color Gold = Color.FromHtml("#F2B33D");
    public static readonly Color Coral = Color.FromHtml("#EF5B5B");
    public static readonly Color Green = Color.FromHtml("#3FB35A");
    public static readonly Color Blue = Color.FromHtml("#3A86D8");
    public static readonly Color Cream = Color.FromHtml("#FFF6E5");
    public static readonly Color Ink = Color.FromHtml("#3A2A55");
    public static readonly Color BoardGreen = Color.FromHtml("#1F5F62");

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

    /// <summary>A plain tinted box.</summary>
    public static Image Tint(Node node, Color color, bool raycast = true)
    {
        var image = node.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Node Child(Node parent, string name)
    {
        var node = new Node(name);
        node.SetParent(parent);
        return node;
    }

    /// <summary>A child that fills its parent.</summary>
    public static Node Stretch(Node parent, string name)
    {
        var node = Child(parent, name);
        node.SetAnchors(new Vec2(0, 0), new Vec2(1, 1));
        node.SizeDelta = new Vec2(0, 0);
        return node;
    }

    /// <summary>A child of a fixed size, centred on a point given relative to an anchor of its parent.</summary>
    public static Node Box(Node parent, string name, Vec2 anchor, Vec2 position, Vec2 size)
    {
        var node = Child(parent, name);
        node.SetAnchors(anchor, anchor);
        node.AnchoredPosition = position;
        node.SizeDelta = size;
        return node;
    }

    /// <summary>A child pinned by its top-left corner to its parent's top-left corner.</summary>
    public static Node TopLeft(Node parent, string name, Vec2 size)
    {
        var node = Child(parent, name);
        node.AnchorMin = new Vec2(0, 1);
        node.AnchorMax = new Vec2(0, 1);
        node.Pivot = new Vec2(0, 1);
        node.SizeDelta = size;
        return node;
    }

    /// <summary>A label as it comes: wrapped, aligned by its own defaults.</summary>
    public static Label PlainText(Node node, string text, float size, Color color, string font = Font)
    {
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Font = font;
        return label;
    }

    /// <summary>A one-line label, centred unless told otherwise.</summary>
    public static Label Text(Node node, string text, float size, Color color, bool bold = false, TextAlign align = TextAlign.MiddleCenter)
    {
        Label label = PlainText(node, text, size, color, bold ? BoldFont : Font);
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

    /// <summary>
    /// A pop-up's root (fills the canvas, takes every touch, dims what lies under it) and its framed body with
    /// the title ribbon; the body's scale-in is returned for the dialog's entry animation.
    /// </summary>
    public static (Node Root, Node Body, TweenAnimation Entry) PopupFrame(string name, string title, Vec2 size)
    {
        var root = new Node(name);
        root.SetAnchors(Vec2.Zero, Vec2.One);
        root.SizeDelta = Vec2.Zero;
        Image dim = Art(root, "UI/Panels/dim", new Color(0, 0, 0, 0.6f), new Border(2, 2, 2, 2), raycast: true);
        if (dim.Picture is null)
            dim.Color = new Color(0.05f, 0.02f, 0.1f, 0.6f);

        Node body = Box(root, "Body", new Vec2(0.5f, 0.5f), new Vec2(0, 20), size);
        Art(body, "UI/Panels/popup", Cream, PopupBorder, raycast: true);
        Node ribbon = Box(body, "Ribbon", new Vec2(0.5f, 1), new Vec2(0, 0), new Vec2(size.X * 0.8f, 110));
        Art(ribbon, "UI/Panels/popup_header", Purple, RibbonBorder);
        Text(Box(ribbon, "Title", new Vec2(0.5f, 0.5f), new Vec2(0, 6), new Vec2(size.X * 0.7f, 80)), title, 40, Color.White, bold: true);

        var entry = body.AddComponent<TweenAnimation>();
        entry.Type = TweenAnimationType.Scale;
        entry.StartValue = new Vec3(0.6f, 0.6f, 1);
        entry.EndValue = Vec3.One;
        entry.Duration = 0.25f;
        entry.Ease = Ease.OutBack;
        return (root, body, entry);
    }
}

/// <summary>Builders of the theme screen, the store and the reward pop-ups, shared with any screen that shows coins.</summary>
public static class UiKitShop
{
    /// <summary>A pill with the coin picture and the coin count; returns the count's label.</summary>
    public static Label CoinLabel(Node parent, string name, Vec2 anchor, Vec2 position, float width = 220)
    {
        Node pill = UiKit.Box(parent, name, anchor, position, new Vec2(width, 64));
        UiKit.Art(pill, "UI/Panels/hud", UiKit.DeepPurple, UiKit.HudBorder);
        Node coin = UiKit.Box(pill, "Coin", new Vec2(0, 0.5f), new Vec2(34, 0), new Vec2(56, 56));
        UiKit.Art(coin, "UI/Items/coin", UiKit.Gold);
        Node count = UiKit.Box(pill, "Count", new Vec2(0.5f, 0.5f), new Vec2(28, 2), new Vec2(width - 80, 56));
        return UiKit.Text(count, "0", 34, Color.White, bold: true);
    }

    /// <summary>The caption label of a kit button.</summary>
    public static Label Caption(Button button) => button.Node.FindDeep("Caption")!.GetComponent<Label>()!;

    /// <summary>A centred block of text that wraps.</summary>
    public static Label Message(Node parent, string name, Vec2 position, Vec2 size, string text, float fontSize = 30)
    {
        Node node = UiKit.Box(parent, name, new Vec2(0.5f, 0.5f), position, size);
        Label label = UiKit.PlainText(node, text, fontSize, UiKit.Ink);
        label.Alignment = TextAlign.MiddleCenter;
        return label;
    }

    /// <summary>The round close button in a pop-up body's top-right corner.</summary>
    public static App.UIButton CloseButton(Node body) =>
        UiKit.Button<App.UIButton>(body, "CloseBtn", new Vec2(1, 1), new Vec2(-20, -20), new Vec2(68, 72), "red", "", "icon_close");
}
