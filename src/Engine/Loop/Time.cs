namespace GameEngine;

/// <summary>Frame timing of the running loop, in the names game code uses.</summary>
public static class Time
{
    public const float FixedStep = 0.02f;

    /// <summary>Seconds since the previous frame (inside a fixed step: the fixed step).</summary>
    public static float deltaTime => EngineLoop.Current.DeltaTimeForCaller;

    /// <summary>Seconds of game time since the loop started, at the start of this frame.</summary>
    public static float time => (float)EngineLoop.Current.GameTime;

    public static double timeAsDouble => EngineLoop.Current.GameTime;

    public static int frameCount => EngineLoop.Current.FrameCount;

    public static float fixedDeltaTime => FixedStep;

    /// <summary>Seconds since the loop started, by the clock, unaffected by catch-up limits.</summary>
    public static float realtimeSinceStartup => (float)EngineLoop.Current.RealTime;

    public static float unscaledDeltaTime => EngineLoop.Current.DeltaTime;
}
