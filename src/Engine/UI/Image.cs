namespace GameEngine;

public enum FillMethod : byte { Horizontal, Vertical }

/// <summary>A picture (or a plain rectangle when there is none) tinted by a colour.</summary>
public class Image : Component
{
    public Picture? Picture { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this image.</summary>
    public bool RaycastTarget { get; set; } = true;

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Nine-slice borders (left, bottom, right, top) in picture pixels, for Sliced.</summary>
    public Border Border { get; set; }

    /// <summary>For Filled: how much is shown, 0..1, from the left (Horizontal) or bottom (Vertical).</summary>
    public float FillAmount { get; set; } = 1;

    public FillMethod FillMethod { get; set; }

    /// <summary>Keep the picture's proportions inside the rectangle (Simple only).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Multiplied into the colour when drawn (buttons use it for their pressed and disabled looks).</summary>
    internal Color StateTint { get; set; } = Color.White;

    public override bool IsRaycastTarget => RaycastTarget;

    /// <summary>Sizes the node to the picture's pixel size (one reference unit per picture pixel).</summary>
    public void SetNativeSize()
    {
        if (Picture is null) return;
        Node.SetSize(new Vec2(Picture.Width, Picture.Height));
    }

    public override void Draw(DrawContext context)
    {
        var color = Color * StateTint;
        color = color with { A = color.A * context.Alpha };
        if (color.A <= 0) return;
        var r = Node.Rect;
        var uv = new Rect(0, 0, 1, 1);
        if (Type == ImageType.Filled)
        {
            float f = Mathf.Clamp01(FillAmount);
            if (f <= 0) return;
            if (FillMethod == FillMethod.Horizontal)
            {
                r = r with { Width = r.Width * f };
                uv = uv with { Width = f };
            }
            else
            {
                r = r with { Height = r.Height * f };
                uv = new Rect(0, 1 - f, 1, f); // uv origin is the picture's top
            }
        }
        else if (PreserveAspect && Type == ImageType.Simple && Picture is { Width: > 0, Height: > 0 } p)
        {
            float pa = (float)p.Width / p.Height, ra = r.Width / r.Height;
            if (ra > pa) { float w = r.Height * pa; r = new Rect(r.Center.X - w / 2, r.Y, w, r.Height); }
            else { float h = r.Width / pa; r = new Rect(r.X, r.Center.Y - h / 2, r.Width, h); }
        }
        var cmd = context.Geometry(DrawKind.Image, r);
        cmd.Picture = Picture;
        cmd.Color = color;
        cmd.ImageType = Type;
        cmd.Border = Type == ImageType.Sliced ? Border : Border.None;
        cmd.Uv = uv;
        context.List.Add(cmd);
    }
}
