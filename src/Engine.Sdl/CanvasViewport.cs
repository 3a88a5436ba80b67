namespace GameEngine.Sdl;

/// <summary>
/// Where the 9:16 canvas sits inside a window of any shape: the largest rectangle of the canvas's
/// aspect that fits, centred, with bars above and below (letterbox) or left and right (pillarbox).
/// All values are in window pixels (not points), so they stay exact on high-density displays.
/// </summary>
public readonly record struct CanvasViewport(int X, int Y, int Width, int Height)
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    public static CanvasViewport Fit(int windowPixelWidth, int windowPixelHeight)
    {
        if (windowPixelWidth <= 0 || windowPixelHeight <= 0)
            return new CanvasViewport(0, 0, Math.Max(windowPixelWidth, 1), Math.Max(windowPixelHeight, 1));
        // Compare cross products in 64 bits to avoid rounding the ratio itself.
        long wide = (long)windowPixelWidth * AspectHeight;
        long tall = (long)windowPixelHeight * AspectWidth;
        int width, height;
        if (wide > tall)
        {
            height = windowPixelHeight;
            width = (int)Math.Round(height * (double)AspectWidth / AspectHeight);
        }
        else
        {
            width = windowPixelWidth;
            height = (int)Math.Round(width * (double)AspectHeight / AspectWidth);
        }
        width = Math.Clamp(width, 1, windowPixelWidth);
        height = Math.Clamp(height, 1, windowPixelHeight);
        return new CanvasViewport((windowPixelWidth - width) / 2, (windowPixelHeight - height) / 2, width, height);
    }

    /// <summary>Window pixel position to canvas screen pixels (may fall outside the canvas, on a bar).</summary>
    public (float X, float Y) ToCanvas(float windowPixelX, float windowPixelY) => (windowPixelX - X, windowPixelY - Y);
}
