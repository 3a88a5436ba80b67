using System.Numerics;

namespace GameEngine;

/// <summary>
/// The root of the shown tree with a reference-resolution scaler.
/// Coordinates: inside the canvas everything is in reference units with Y up (a positive anchored Y moves a node
/// up); the screen, input and the draw list use pixels with the origin at the top-left and Y down.
/// The root node spans the canvas: ScreenSize / ScaleFactor reference units, pivot at its centre.
/// </summary>
public sealed class Canvas
{
    private Vec2 _screenSize;
    private Vec2 _referenceResolution = new(720, 1280);
    private float _match;
    private Rect? _safeArea;

    public Canvas(Vec2 screenSize)
    {
        Root = new Node("Canvas") { ownerCanvas = this };
        Root.Pivot = Vec2.Half;
        Root.AnchorMin = Vec2.Zero;
        Root.AnchorMax = Vec2.Zero;
        ScreenSize = screenSize;
    }

    public Canvas(float width, float height) : this(new Vec2(width, height)) { }

    public Node Root { get; }

    public Vec2 ReferenceResolution
    {
        get => _referenceResolution;
        set { _referenceResolution = value; Refresh(); }
    }

    /// <summary>0 matches the reference width, 1 the reference height; values between blend logarithmically.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set { _match = Mathf.Clamp01(value); Refresh(); }
    }

    /// <summary>The window's drawable size in pixels.</summary>
    public Vec2 ScreenSize
    {
        get => _screenSize;
        set
        {
            if (value.X <= 0 || value.Y <= 0) throw new ArgumentOutOfRangeException(nameof(value), "Screen size must be positive.");
            _screenSize = value;
            Refresh();
        }
    }

    /// <summary>Screen pixels per reference unit.</summary>
    public float ScaleFactor { get; private set; } = 1;

    /// <summary>The canvas size in reference units.</summary>
    public Vec2 Size => Root.SizeDelta;

    /// <summary>The part of the screen clear of notches and bars, in screen pixels (top-left origin); the whole screen unless set.</summary>
    public Rect SafeArea
    {
        get => _safeArea ?? new Rect(0, 0, _screenSize.X, _screenSize.Y);
        set => _safeArea = value;
    }

    /// <summary>The safe area in the root's units (Y up, origin at the canvas centre), for laying out against it.</summary>
    public Rect SafeAreaInCanvas
    {
        get
        {
            var s = SafeArea;
            var a = ScreenToCanvas(new Vec2(s.X, s.YMax));
            var b = ScreenToCanvas(new Vec2(s.XMax, s.Y));
            return Rect.FromMinMax(a, b);
        }
    }

    /// <summary>Converts a screen point to canvas root coordinates (reference units, Y up, origin at the centre).</summary>
    public Vec2 ScreenToCanvas(Vec2 screen) => Root.ScreenToLocal(screen);

    public Vec2 CanvasToScreen(Vec2 canvas) => Root.LocalToScreen(canvas);

    private void Refresh()
    {
        // Blend in log space so that matching halfway between width and height stays symmetric.
        float logW = MathF.Log2(_screenSize.X / _referenceResolution.X);
        float logH = MathF.Log2(_screenSize.Y / _referenceResolution.Y);
        ScaleFactor = MathF.Pow(2, logW + (logH - logW) * _match);
        Root.SizeDelta = new Vec2(_screenSize.X / ScaleFactor, _screenSize.Y / ScaleFactor);
        Root.MarkDirty();
    }

    internal Matrix3x2 RootToScreen(Rect rootRect)
    {
        float s = ScaleFactor;
        return new Matrix3x2(s, 0, 0, -s, -rootRect.X * s, rootRect.YMax * s);
    }
}
