using System.Numerics;

namespace GameEngine;

public enum DrawKind : byte { Image, Text, PushClip, PopClip }

public enum ImageType : byte { Simple, Sliced, Filled }

/// <summary>Nine-slice borders in picture pixels.</summary>
public readonly record struct Border(float Left, float Bottom, float Right, float Top)
{
    public static readonly Border None;
    public bool IsEmpty => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}

/// <summary>
/// One thing to draw. Geometry: <see cref="LocalRect"/> is in the node's space (reference units, Y up, origin at
/// the pivot) and <see cref="Transform"/> maps that space to screen pixels (origin top-left, Y down); the four
/// corners are that rectangle already mapped. Colours already include the alpha of enclosing groups.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1051", Justification = "Filled and read once per node per frame: fields keep the hot path free of copies through properties.")]
public struct DrawCommand
{
    public DrawKind Kind;
    public Node? Node;
    public Matrix3x2 Transform;
    public Rect LocalRect;
    public Vec2 TopLeft, TopRight, BottomRight, BottomLeft;
    /// <summary>Screen pixels per reference unit along the node's axes (for rasterising text and borders crisply).</summary>
    public float PixelScale;
    public Color Color;
    /// <summary>Product of the enclosing groups' alpha; text runs with their own colour multiply by it.</summary>
    public float Alpha;

    // Image
    public Picture? Picture;
    public ImageType ImageType;
    public Border Border;
    /// <summary>Part of the picture to show, 0..1 with the origin at the picture's top-left.</summary>
    public Rect Uv;

    // Text
    public string? Text;
    public IReadOnlyList<TextRun>? Runs;
    public string? Font;
    public float FontSize;
    public TextAlign Alignment;
    public bool WordWrap;

    // Clip
    /// <summary>The clip rectangle in screen pixels (PushClip), already intersected with the enclosing clips.</summary>
    public Rect Clip;
}

/// <summary>The frame's draw commands in painting order; reused from frame to frame.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];

    public int Count { get; private set; }

    public ref readonly DrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    public ReadOnlySpan<DrawCommand> Commands => _items.AsSpan(0, Count);

    public void Clear()
    {
        // Drop references so pictures and nodes of old frames can be collected.
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    public void Add(in DrawCommand command)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = command;
    }

    /// <summary>Commands produced by one node (tests).</summary>
    public IEnumerable<DrawCommand> ForNode(Node node)
    {
        for (int i = 0; i < Count; i++)
            if (ReferenceEquals(_items[i].Node, node)) yield return _items[i];
    }
}

/// <summary>A backend that paints a frame's draw list.</summary>
public interface IRenderer
{
    void Render(DrawList list);
}

/// <summary>What a component sees while it draws: its node, the list and the alpha of the groups above.</summary>
public sealed class DrawContext
{
    // Open clips, innermost last; reused from frame to frame.
    private readonly List<Rect> _clips = new(8);

    internal DrawContext(DrawList list) { List = list; }

    /// <summary>Starts a new frame: no clip is open.</summary>
    internal void Begin() => _clips.Clear();

    /// <summary>The innermost open clip in screen pixels, or null when nothing clips.</summary>
    public Rect? CurrentClip => _clips.Count > 0 ? _clips[^1] : null;

    public DrawList List { get; }
    public Node Node { get; internal set; } = null!;
    public float Alpha { get; internal set; } = 1;

    /// <summary>Fills in the geometry fields of a command for a rectangle in the current node's space.</summary>
    public DrawCommand Geometry(DrawKind kind, Rect localRect) => Geometry(kind, localRect, Node.LocalToScreenMatrix);

    /// <summary>As <see cref="Geometry(DrawKind, Rect)"/>, for a rectangle in a space that <paramref name="m"/> maps to the screen.</summary>
    public DrawCommand Geometry(DrawKind kind, Rect localRect, Matrix3x2 m)
    {
        var cmd = new DrawCommand
        {
            Kind = kind,
            Node = Node,
            Transform = m,
            LocalRect = localRect,
            TopLeft = Map(m, localRect.XMin, localRect.YMax),
            TopRight = Map(m, localRect.XMax, localRect.YMax),
            BottomRight = Map(m, localRect.XMax, localRect.YMin),
            BottomLeft = Map(m, localRect.XMin, localRect.YMin),
            PixelScale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21)),
            Alpha = Alpha,
        };
        return cmd;
    }

    /// <summary>
    /// Asks the backend to clip what follows to the current node's rectangle (screen bounds) within any enclosing
    /// clip, so a backend can set the rectangle as it stands.
    /// </summary>
    public void PushClip()
    {
        var cmd = Geometry(DrawKind.PushClip, Node.Rect);
        var clip = Node.ScreenBounds;
        if (_clips.Count > 0) clip = clip.Intersect(_clips[^1]);
        cmd.Clip = clip;
        _clips.Add(clip);
        List.Add(cmd);
    }

    public void PopClip()
    {
        if (_clips.Count > 0) _clips.RemoveAt(_clips.Count - 1);
        List.Add(new DrawCommand { Kind = DrawKind.PopClip, Node = Node });
    }

    private static Vec2 Map(Matrix3x2 m, float x, float y)
    {
        var v = Vector2.Transform(new Vector2(x, y), m);
        return new Vec2(v.X, v.Y);
    }
}
