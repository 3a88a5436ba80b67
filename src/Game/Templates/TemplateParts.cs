using MahjongTamberlo.Engine;

namespace MahjongTamberlo;

/// <summary>Small builders the view templates share: stretched panels, tinted boxes and labels.</summary>
internal static class TemplateParts
{
    public const string Font = "Main";
    public const string BoldFont = "Main-Bold";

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

    /// <summary>A child of a fixed size at an anchor point of its parent.</summary>
    public static Node Box(Node parent, string name, Vec2 anchor, Vec2 position, Vec2 size)
    {
        var node = Child(parent, name);
        node.SetAnchors(anchor, anchor);
        node.AnchoredPosition = position;
        node.SizeDelta = size;
        return node;
    }

    public static Image Tint(Node node, Color color, bool raycast = true)
    {
        var image = node.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Label Text(Node node, string text, float size, Color color, string font = Font)
    {
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Font = font;
        return label;
    }
}
