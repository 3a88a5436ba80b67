using GameEngine;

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

/// <summary>Switches, bars and the coin label of the menus and their pop-ups.</summary>
public static class UiKitMenus
{
    /// <summary>
    /// An on/off switch of the art kit: the green track with its knob on the right when on, the grey one with
    /// the knob on the left when off. It starts off and without listeners.
    /// </summary>
    public static Toggle Switch(Node parent, string name, Vec2 anchor, Vec2 position)
    {
        Node node = UiKit.Box(parent, name, anchor, position, new Vec2(152, 88));
        UiKit.Tint(node, new Color(1, 1, 1, 0));
        Node on = UiKit.Stretch(node, "On");
        UiKit.Art(on, "UI/Toggle/toggle_on", UiKit.Green);
        Node off = UiKit.Stretch(node, "Off");
        UiKit.Art(off, "UI/Toggle/toggle_off", new Color(0.6f, 0.6f, 0.65f, 1));
        var toggle = node.AddComponent<Toggle>();
        toggle.Graphic = on;
        toggle.OffGraphic = off;
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }

    /// <summary>A row of a settings pop-up: a pictogram, a caption and a switch at the right.</summary>
    public static Toggle SwitchRow(Node parent, string name, float y, string icon, string caption, float width)
    {
        Node row = UiKit.Box(parent, name, new Vec2(0.5f, 0.5f), new Vec2(0, y), new Vec2(width, 100));
        UiKit.Art(row, "UI/Panels/row", new Color(1, 1, 1, 0.5f), UiKit.InnerBorder);
        Node pic = UiKit.Box(row, "Icon", new Vec2(0, 0.5f), new Vec2(56, 0), new Vec2(60, 60));
        UiKit.Art(pic, "UI/Icons/" + icon, UiKit.Purple).Color = UiKit.Purple;
        UiKit.Text(UiKit.Box(row, "Caption", new Vec2(0, 0.5f), new Vec2(110 + 120, 0), new Vec2(240, 60)), caption, 34, UiKit.Ink, bold: true, TextAlign.MiddleLeft);
        return Switch(row, "Switch", new Vec2(1, 0.5f), new Vec2(-100, 0));
    }

    /// <summary>A progress bar: the track and, over it, the fill that grows from the left; the fill image is returned.</summary>
    public static Image Bar(Node parent, string name, Vec2 anchor, Vec2 position, Vec2 size, string fill = "UI/Progress/fill_green")
    {
        Node node = UiKit.Box(parent, name, anchor, position, size);
        UiKit.Art(node, "UI/Progress/track", new Color(0, 0, 0, 0.25f), new Border(22, 22, 22, 22));
        Node front = UiKit.Stretch(node, "Fill");
        Image image = UiKit.Art(front, fill, UiKit.Green);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0;
        return image;
    }

    /// <summary>The coin counter of a screen's top bar: a plate, the coin and its rich-text label.</summary>
    public static Label Coins(Node parent, string name, Vec2 anchor, Vec2 position)
    {
        Node coins = UiKit.Box(parent, name, anchor, position, new Vec2(190, 64));
        UiKit.Art(coins, "UI/Panels/hud", new Color(0.1f, 0.05f, 0.2f, 0.55f), UiKit.HudBorder);
        UiKit.Art(UiKit.Box(coins, "Coin", new Vec2(0, 0.5f), new Vec2(34, 0), new Vec2(44, 44)), "UI/Items/coin", UiKit.Gold);
        Label text = UiKit.Text(UiKit.Box(coins, "Count", new Vec2(0, 0.5f), new Vec2(122, 0), new Vec2(124, 50)), "", 30, Color.White, bold: true, TextAlign.MiddleLeft);
        text.RichText = true;
        return text;
    }

    /// <summary>
    /// A vertical list between the screen's top bar and its foot: it takes drags and the wheel anywhere inside,
    /// clips what scrolls out, and returns its content, anchored along its top edge and as wide as the list.
    /// </summary>
    public static (ScrollView View, Node Content) ScrollList(Node parent, string name, float top, float bottom, float sides)
    {
        Node view = UiKit.Stretch(parent, name);
        view.SizeDelta = new Vec2(-2 * sides, -(top + bottom));
        view.AnchoredPosition = new Vec2(0, (bottom - top) / 2);
        UiKit.Tint(view, new Color(1, 1, 1, 0));
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        Node content = UiKit.Child(view, "Content");
        content.AnchorMin = new Vec2(0, 1);
        content.AnchorMax = new Vec2(1, 1);
        content.Pivot = new Vec2(0.5f, 1);
        content.SizeDelta = Vec2.Zero;
        content.AnchoredPosition = Vec2.Zero;
        scroll.Content = content;
        return (scroll, content);
    }
    /// <summary>
    /// Makes <paramref name="button"/> its pop-up's default, the one Enter presses, and marks it with a soft halo of
    /// its own shape just behind it.
    /// </summary>
    public static App.UIButton Default(App.UIFloatDialog dialog, App.UIButton button, string picture)
    {
        Node node = button.Node;
        Node halo = UiKit.Box(node.Parent!, node.Name + "Focus", node.AnchorMin, node.AnchoredPosition, node.SizeDelta + new Vec2(16, 16));
        Image image = UiKit.Art(halo, picture, Color.White, picture.Contains("round", StringComparison.Ordinal) ? null : UiKit.ButtonBorder);
        image.Color = new Color(1, 0.95f, 0.6f, 0.55f);
        halo.SetSiblingIndex(node.SiblingIndex);
        dialog.mDefaultButton = button;
        return button;
    }

    /// <summary>A full screen's root: it fills the canvas and fades in and out as a whole.</summary>
    public static Node ScreenRoot(string name, out TweenAnimation fade)
    {
        var root = new Node(name);
        root.SetAnchors(Vec2.Zero, Vec2.One);
        root.SizeDelta = Vec2.Zero;
        root.AddComponent<Group>();
        fade = root.AddComponent<TweenAnimation>();
        fade.Type = TweenAnimationType.Fade;
        fade.StartValue = Vec3.Zero;
        fade.EndValue = Vec3.One;
        fade.Duration = 0.2f;
        fade.Ease = Ease.OutSine;
        return root;
    }

    /// <summary>The title at the top centre of a full screen.</summary>
    public static Label ScreenTitle(Node root, string text) =>
        UiKit.Text(UiKit.Box(root, "Title", new Vec2(0.5f, 1), new Vec2(0, -70), new Vec2(380, 80)), text, 50, Color.White, bold: true);

    /// <summary>The back button at the top left of a full screen.</summary>
    public static App.UIButton BackButton(Node root) =>
        UiKit.Button<App.UIButton>(root, "BackBtn", new Vec2(0, 1), new Vec2(60, -70), new Vec2(68, 72), "purple", "", "icon_back");

    /// <summary>A plate with a star and the total of stars beside it; the number label is returned.</summary>
    public static Label StarTotal(Node root, Vec2 anchor, Vec2 position)
    {
        Node plate = UiKit.Box(root, "StarTotal", anchor, position, new Vec2(190, 64));
        UiKit.Art(plate, "UI/Panels/hud", new Color(0.1f, 0.05f, 0.2f, 0.55f), UiKit.HudBorder);
        UiKit.Art(UiKit.Box(plate, "Star", new Vec2(0, 0.5f), new Vec2(34, 2), new Vec2(46, 44)), "UI/Stars/star_small_on", UiKit.Gold);
        return UiKit.Text(UiKit.Box(plate, "Count", new Vec2(0, 0.5f), new Vec2(122, 0), new Vec2(124, 50)), "0", 30, Color.White, bold: true, TextAlign.MiddleLeft);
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
