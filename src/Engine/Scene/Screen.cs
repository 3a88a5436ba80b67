namespace GameEngine;

/// <summary>The current loop's screen, in the names game code uses (pixels; the safe area has a top-left origin).</summary>
public static class Screen
{
    public static int width => (int)EngineLoop.Current.Canvas.ScreenSize.X;
    public static int height => (int)EngineLoop.Current.Canvas.ScreenSize.Y;
    public static Rect safeArea => EngineLoop.Current.Canvas.SafeArea;
}
