using GameEngine;

namespace Orv;

/// <summary>
/// Marks a node that is copied at run time (a list button, a page, a page dot) with the factory that built it,
/// so a copy is a fresh build of the same parts with the sample's current look. Templates add it to every sample
/// they make.
/// </summary>
public sealed class CopySource : Component
{
    public Func<Node>? Factory { get; set; }
}

public static class NodeCopy
{
    /// <summary>Gives <paramref name="node"/> the factory that copies of it are made with; returns the node.</summary>
    public static Node MarkCopyable(Node node, Func<Node> factory)
    {
        var source = node.GetComponent<CopySource>() ?? node.AddComponent<CopySource>();
        source.Factory = factory;
        return node;
    }

    /// <summary>
    /// A new node built like <paramref name="sample"/>, with the sample's name, rectangle and active flag; not
    /// attached anywhere. Null (and one log line) for a node that was not marked copyable.
    /// </summary>
    public static Node? Instantiate(Node sample)
    {
        var factory = sample.GetComponent<CopySource>()?.Factory;
        if (factory == null)
        {
            OrvLog.Error("Cannot copy " + sample.Name + ": it has no copy source");
            return null;
        }
        var copy = factory();
        MarkCopyable(copy, factory);
        copy.Name = sample.Name;
        copy.AnchorMin = sample.AnchorMin;
        copy.AnchorMax = sample.AnchorMax;
        copy.Pivot = sample.Pivot;
        copy.AnchoredPosition = sample.AnchoredPosition;
        copy.SizeDelta = sample.SizeDelta;
        copy.LocalScale = sample.LocalScale;
        copy.SetActive(sample.ActiveSelf);
        CopyLook(sample, copy);
        return copy;
    }

    // What code changes on a sample after it was built (texts, tints, pictures, shown parts) carries over to
    // the copy, walking both trees side by side.
    private static void CopyLook(Node from, Node to)
    {
        if (from.GetComponent<Label>() is { } a && to.GetComponent<Label>() is { } b)
        {
            b.Text = a.Text;
            b.Font = a.Font;
            b.FontSize = a.FontSize;
            b.Color = a.Color;
            b.Alignment = a.Alignment;
        }
        if (from.GetComponent<Image>() is { } c && to.GetComponent<Image>() is { } d)
        {
            d.Picture = c.Picture;
            d.Color = c.Color;
        }
        var n = Math.Min(from.ChildCount, to.ChildCount);
        for (var i = 0; i < n; i++)
        {
            var f = from.Children[i];
            var t = to.Children[i];
            if (t.ActiveSelf != f.ActiveSelf)
                t.SetActive(f.ActiveSelf);
            CopyLook(f, t);
        }
    }
}
