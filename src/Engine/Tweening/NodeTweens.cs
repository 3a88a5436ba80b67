/*
 * Starts tweens of the properties of a Node and of its Group, Image or Label. The Do* tween
 * methods end in a Tweens.Make overload, which gets a getter and a setter closure plus the owning
 * node as target, and registers the tween with the current loop's manager, which then plays it.
 * The getter is read when the tween is first applied, after any delay, not when the method is
 * called. The target lets DoKill find the tween and lets the manager kill it once the node is
 * destroyed. A tween placed in a Sequence leaves the manager's list, so DoKill no longer finds it.
 */
namespace GameEngine;

/// <summary>
/// Tweens of node properties. DoMove* move the pivot in screen pixels (WorldPosition), DoLocalMove* move it in
/// the parent's units (LocalPosition), DoAnchorPos* move AnchoredPosition.
/// </summary>
public static class NodeTweens
{
    /// <summary>
    /// Because the start is read late, moves appended to a sequence chain up: the second starts
    /// from where the first left the node, not from where the node stood when both were made.
    /// </summary>
    public static Tweener<Vec2> DoMove(this Node n, Vec2 target, float duration) =>
        Tweens.Make(() => n.WorldPosition, v => n.WorldPosition = v, target, duration, n);

    /// <summary>
    /// The setter rereads WorldPosition on each write and replaces X alone, so DoMoveX and DoMoveY
    /// can run together on one node. Writing back a position stored at the start would undo the
    /// other axis.
    /// </summary>
    public static Tweener<float> DoMoveX(this Node n, float x, float duration) =>
        Tweens.Make(() => n.WorldPosition.X, v => n.WorldPosition = n.WorldPosition with { X = v }, x, duration, n);

    public static Tweener<float> DoMoveY(this Node n, float y, float duration) =>
        Tweens.Make(() => n.WorldPosition.Y, v => n.WorldPosition = n.WorldPosition with { Y = v }, y, duration, n);

    public static Tweener<Vec3> DoLocalMove(this Node n, Vec3 target, float duration) =>
        Tweens.Make(() => n.LocalPosition, v => n.LocalPosition = v, target, duration, n);

    /// <summary>
    /// Y and Z come from the node at each write, so changes made to them while the tween runs
    /// survive.
    /// </summary>
    public static Tweener<float> DoLocalMoveX(this Node n, float x, float duration) =>
        Tweens.Make(() => n.LocalPosition.X, v => n.LocalPosition = n.LocalPosition with { X = v }, x, duration, n);

    public static Tweener<float> DoLocalMoveY(this Node n, float y, float duration) =>
        Tweens.Make(() => n.LocalPosition.Y, v => n.LocalPosition = n.LocalPosition with { Y = v }, y, duration, n);

    public static Tweener<Vec2> DoAnchorPos(this Node n, Vec2 target, float duration) =>
        Tweens.Make(() => n.AnchoredPosition, v => n.AnchoredPosition = v, target, duration, n);

    public static Tweener<float> DoAnchorPosX(this Node n, float x, float duration) =>
        Tweens.Make(() => n.AnchoredPosition.X, v => n.AnchoredPosition = n.AnchoredPosition with { X = v }, x, duration, n);

    public static Tweener<float> DoAnchorPosY(this Node n, float y, float duration) =>
        Tweens.Make(() => n.AnchoredPosition.Y, v => n.AnchoredPosition = n.AnchoredPosition with { Y = v }, y, duration, n);

    public static Tweener<Vec2> DoSizeDelta(this Node n, Vec2 target, float duration) =>
        Tweens.Make(() => n.SizeDelta, v => n.SizeDelta = v, target, duration, n);

    /// <summary>
    /// The scale is an end value for each axis, not a factor: a node at (1, 2, 1) given 2 ends at
    /// (2, 2, 2).
    /// </summary>
    public static Tweener<Vec3> DoScale(this Node n, float scale, float duration) => n.DoScale(new Vec3(scale, scale, scale), duration);

    public static Tweener<Vec3> DoScale(this Node n, Vec3 scale, float duration) =>
        Tweens.Make(() => n.LocalScale, v => n.LocalScale = v, scale, duration, n);

    public static Tweener<float> DoScaleX(this Node n, float x, float duration) =>
        Tweens.Make(() => n.LocalScale.X, v => n.LocalScale = n.LocalScale with { X = v }, x, duration, n);

    public static Tweener<float> DoScaleY(this Node n, float y, float duration) =>
        Tweens.Make(() => n.LocalScale.Y, v => n.LocalScale = n.LocalScale with { Y = v }, y, duration, n);

    /// <summary>Rotation about Z to an angle in degrees.</summary>
    public static Tweener<float> DoRotate(this Node n, float degrees, float duration) =>
        Tweens.Make(() => n.LocalRotation, v => n.LocalRotation = v, degrees, duration, n);

    /// <summary>Fades the node's Group if it has one, else its Image, else its Label.</summary>
    public static Tweener<float> DoFade(this Node n, float alpha, float duration)
    {
        // The component is looked up once, at the call, and the tween stays bound to it; a Group
        // added later does not take over a running fade.
        if (n.GetComponent<Group>() is { } g) return g.DoFade(alpha, duration);
        if (n.GetComponent<Image>() is { } i) return i.DoFade(alpha, duration);
        if (n.GetComponent<Label>() is { } l) return l.DoFade(alpha, duration);
        // Thrown before a tween is made, so a failed call leaves nothing registered.
        throw new InvalidOperationException($"'{n.Name}' has nothing to fade (no Group, Image or Label).");
    }

    /// <summary>Tweens the colour of the node's Image, else its Label.</summary>
    public static Tweener<Color> DoColor(this Node n, Color color, float duration)
    {
        // A Group is not considered here, unlike in DoFade: a node with a Group and an Image fades
        // the Group but colours the Image.
        if (n.GetComponent<Image>() is { } i) return i.DoColor(color, duration);
        if (n.GetComponent<Label>() is { } l) return l.DoColor(color, duration);
        throw new InvalidOperationException($"'{n.Name}' has no Image or Label to colour.");
    }

    public static Tweener<float> DoFade(this Group g, float alpha, float duration) =>
        Tweens.Make(() => g.Alpha, v => g.Alpha = v, alpha, duration, g.Node);

    /// <summary>
    /// Only alpha is replaced, on the colour the image has at that moment. DoColor writes alpha
    /// too, so when both run on one image, the one updated later in the frame decides it.
    /// </summary>
    public static Tweener<float> DoFade(this Image i, float alpha, float duration) =>
        Tweens.Make(() => i.Color.A, v => i.Color = i.Color with { A = v }, alpha, duration, i.Node);

    public static Tweener<float> DoFade(this Label l, float alpha, float duration) =>
        Tweens.Make(() => l.Color.A, v => l.Color = l.Color with { A = v }, alpha, duration, l.Node);

    /// <summary>
    /// The colour is an absolute end value: SetRelative has no effect, as colour tweens are made
    /// without an addition.
    /// </summary>
    public static Tweener<Color> DoColor(this Image i, Color color, float duration) =>
        Tweens.Make(() => i.Color, v => i.Color = v, color, duration, i.Node);

    public static Tweener<Color> DoColor(this Label l, Color color, float duration) =>
        Tweens.Make(() => l.Color, v => l.Color = v, color, duration, l.Node);

    /// <summary>Kills the tweens on this node (not on its children).</summary>
    public static int DoKill(this Node n, bool complete = false) => EngineLoop.Current.Tweens.Kill(n, complete);
}
