using GameEngine;

namespace MahjongTamberlo.Desktop.Gallery;

/// <summary>
/// The builders of the demo scenes, in the game's palette and fonts (<see cref="UiKit"/>). Pictures come from the
/// art kit where it has them; the soft panel, shadow and backdrop are drawn here in memory so the gallery never
/// depends on a file.
/// </summary>
internal static class Kit
{
    // The two ends of the backdrop drawn where the art kit has no picture for it.
    private static readonly Color BackdropTop = Color.FromHtml("#7B5CC0");
    private static readonly Color BackdropBottom = Color.FromHtml("#2A7A86");

    private static Picture? _rounded, _shadow, _backdrop, _dot, _tileShadow;

    // Pictures drawn here follow the kit's density: 2 pixels per canvas unit.

    /// <summary>A white rounded rectangle for tinted nine-slice chips and bars (border 48 px, 24 units).</summary>
    public static Picture Rounded => _rounded ??= RoundedRect("Gallery/rounded", 128, 128, 44, 0f, Color.White);

    /// <summary>A blurred dark rounded rectangle drawn under panels (border 80 px).</summary>
    public static Picture Shadow => _shadow ??= RoundedRect("Gallery/shadow", 192, 192, 60, 28f, new Color(0, 0, 0, 0.45f));

    /// <summary>A soft shadow the shape of a tile, drawn under each tile.</summary>
    public static Picture TileShadow => _tileShadow ??= RoundedRect("Gallery/tileshadow", 62, 80, 10, 5f, new Color(0, 0, 0, 0.45f));

    public static Picture Dot => _dot ??= RoundedRect("Gallery/dot", 48, 48, 24, 0f, Color.White);

    public static Picture Backdrop => _backdrop ??= Art("UI/bg_common") ?? Gradient("Gallery/backdrop", 8, 256, BackdropTop, BackdropBottom);

    /// <summary>A picture of the kit, or (where it is missing) the generated rounded rectangle.</summary>
    public static (Picture Picture, Border Border) Sliced(string path, Border border) =>
        Art(path) is { } p ? (p, border) : (Rounded, new Border(48, 48, 48, 48));

    /// <summary>A picture of the art kit by resource path, or null where the kit does not have it.</summary>
    public static Picture? Art(string path) => Resources.LoadPicture(path);

    private static Picture RoundedRect(string name, int w, int h, float radius, float blur, Color color)
    {
        var px = new byte[w * h * 4];
        float inset = blur;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Signed distance to a rounded rectangle, then a soft edge one pixel wide (or blur wide).
                float cx = x + 0.5f, cy = y + 0.5f;
                float qx = MathF.Abs(cx - w / 2f) - (w / 2f - inset - radius);
                float qy = MathF.Abs(cy - h / 2f) - (h / 2f - inset - radius);
                float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
                float d = outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
                float edge = MathF.Max(blur, 1f);
                float a = Math.Clamp(0.5f - d / edge, 0f, 1f);
                if (blur > 0) a = a * a * (3 - 2 * a);
                int i = (y * w + x) * 4;
                px[i] = (byte)(color.R * 255);
                px[i + 1] = (byte)(color.G * 255);
                px[i + 2] = (byte)(color.B * 255);
                px[i + 3] = (byte)(color.A * a * 255);
            }
        return Picture.FromRgba(name, w, h, px);
    }

    private static Picture Gradient(string name, int w, int h, Color top, Color bottom)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            var c = Color.Lerp(top, bottom, y / (float)(h - 1));
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                px[i] = (byte)(c.R * 255); px[i + 1] = (byte)(c.G * 255); px[i + 2] = (byte)(c.B * 255); px[i + 3] = 255;
            }
        }
        return Picture.FromRgba(name, w, h, px);
    }

    // ---- building blocks ----

    public static Node Child(Node parent, string name)
    {
        var n = new Node(name);
        parent.AddChild(n);
        return n;
    }

    /// <summary>A node anchored at the parent's centre with the given size and position (reference units, Y up).</summary>
    public static Node Box(Node parent, string name, float x, float y, float w, float h)
    {
        var n = Child(parent, name);
        n.AnchorMin = n.AnchorMax = new Vec2(0.5f, 0.5f);
        n.Pivot = new Vec2(0.5f, 0.5f);
        n.SizeDelta = new Vec2(w, h);
        n.AnchoredPosition = new Vec2(x, y);
        return n;
    }

    /// <summary>Stretches the node over its parent.</summary>
    public static Node Fill(Node parent, string name)
    {
        var n = Child(parent, name);
        n.AnchorMin = Vec2.Zero;
        n.AnchorMax = new Vec2(1, 1);
        n.SizeDelta = Vec2.Zero;
        n.AnchoredPosition = Vec2.Zero;
        return n;
    }

    public static Image Rect(Node n, Color color, Picture? picture = null)
    {
        var img = n.AddComponent<Image>();
        img.Picture = picture;
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A tinted rounded block (chips, tracks, swatches).</summary>
    public static Image Panel(Node n, Color color)
    {
        var img = Rect(n, color, Rounded);
        img.Type = ImageType.Sliced;
        img.Border = new Border(48, 48, 48, 48);
        return img;
    }

    /// <summary>A nine-slice picture of the kit.</summary>
    public static Image KitPanel(Node n, string path, Border border, Color? tint = null)
    {
        var (pic, b) = Sliced(path, border);
        var img = Rect(n, tint ?? Color.White, pic);
        img.Type = ImageType.Sliced;
        img.Border = b;
        return img;
    }

    /// <summary>A white card (list rows, cells), with its own soft shadow.</summary>
    public static Image Card(Node n) => KitPanel(n, "UI/Panels/row", new Border(48, 52, 48, 44));

    /// <summary>The pop-up frame: cream body, purple rim, shadow.</summary>
    public static Image PopupFrame(Node n) => KitPanel(n, "UI/Panels/popup", UiKit.PopupBorder);

    /// <summary>A soft shadow under a panel: a sibling drawn first, a little larger and lower.</summary>
    public static Node ShadowFor(Node parent, Node panel, float spread = 18, float drop = 10)
    {
        var s = Box(parent, panel.Name + "Shadow", panel.AnchoredPosition.X, panel.AnchoredPosition.Y - drop,
            panel.SizeDelta.X + spread * 2, panel.SizeDelta.Y + spread * 2);
        s.SetSiblingIndex(panel.SiblingIndex);
        var img = Rect(s, Color.White, Shadow);
        img.Type = ImageType.Sliced;
        img.Border = new Border(80, 80, 80, 80);
        return s;
    }

    public static Label Text(Node n, string text, float size, Color color, TextAlign align = TextAlign.MiddleCenter, bool bold = false)
    {
        var l = n.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Alignment = align;
        l.Font = bold ? UiKit.BoldFont : UiKit.Font;
        return l;
    }

    /// <summary>A kit button: colour is one of green, blue, orange, red, purple, teal.</summary>
    public static Button Button(Node parent, string name, string caption, float x, float y, float w, float h, string colour, Action onClick)
    {
        var n = Box(parent, name, x, y, w, h);
        var img = Art($"UI/Buttons/btn_{colour}_normal") is null
            ? Panel(n, ColourOf(colour))
            : KitPanel(n, $"UI/Buttons/btn_{colour}_normal", UiKit.ButtonBorder);
        img.RaycastTarget = true;
        var b = n.AddComponent<Button>();
        b.OnClick += onClick;
        var label = Fill(n, "Label");
        label.OffsetMin = new Vec2(0, 6); // the kit's button face sits above its edge
        Text(label, caption, Math.Min(34, h * 0.4f), Color.White, bold: true);
        return b;
    }

    public static Color ColourOf(string colour) => colour switch
    {
        "green" => UiKit.Green,
        "blue" => UiKit.Blue,
        "orange" => UiKit.Gold,
        "red" => UiKit.Coral,
        "purple" => UiKit.Purple,
        _ => UiKit.Teal,
    };

    /// <summary>A round kit button with a white pictogram.</summary>
    public static Button IconButton(Node parent, string name, string icon, float x, float y, string colour, Action onClick)
    {
        var n = Box(parent, name, x, y, 68, 72);
        var face = Art($"UI/Buttons/btn_round_{colour}_normal");
        var img = face is null ? Panel(n, ColourOf(colour)) : Rect(n, Color.White, face);
        img.RaycastTarget = true;
        var b = n.AddComponent<Button>();
        b.OnClick += onClick;
        var i = Box(n, "Icon", 0, 3, 44, 44);
        if (Art("UI/Icons/icon_" + icon) is { } pic) Rect(i, Color.White, pic);
        else Text(i, icon[..1].ToUpperInvariant(), 30, Color.White, bold: true);
        return b;
    }

    /// <summary>The common frame of a demo scene: backdrop, a title bar with a back button.</summary>
    public static Node Frame(Node root, string title, Action? back)
    {
        var bg = Fill(root, "Backdrop");
        Rect(bg, Color.White, Backdrop);
        var bar = Child(root, "TitleBar");
        bar.AnchorMin = new Vec2(0, 1);
        bar.AnchorMax = new Vec2(1, 1);
        bar.Pivot = new Vec2(0.5f, 1);
        bar.SizeDelta = new Vec2(-24, 110);
        bar.AnchoredPosition = new Vec2(0, -12);
        KitPanel(bar, "UI/Panels/hud", UiKit.HudBorder, Art("UI/Panels/hud") is null ? new Color(0, 0, 0, 0.25f) : Color.White);
        var t = Fill(bar, "Title");
        Text(t, title, 52, Color.White, bold: true);
        if (back is not null)
        {
            var b = IconButton(bar, "Back", "back", 0, 0, "purple", back);
            b.Node.AnchorMin = b.Node.AnchorMax = new Vec2(0, 0.5f);
            b.Node.AnchoredPosition = new Vec2(62, 0);
        }
        var body = Fill(root, "Body");
        body.OffsetMax = new Vec2(0, -130);
        return body;
    }
}
