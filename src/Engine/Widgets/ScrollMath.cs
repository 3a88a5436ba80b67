namespace GameEngine;

/// <summary>Spring and friction helpers behind the scroll view.</summary>
internal static class ScrollMath
{
    /// <summary>
    /// Critically damped spring towards <paramref name="target"/>; never overshoots.
    /// <paramref name="velocity"/> is carried between calls.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        float result = target + (change + temp) * decay;
        // Landing on the far side of the target means we passed it: stop there.
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = dt > 0f ? (result - target) / dt : 0f;
        }
        return result;
    }

    /// <summary>
    /// How far content follows the pointer when it is dragged <paramref name="overStretch"/> units past its bound:
    /// the further out, the less it follows, and never more than the view's size.
    /// </summary>
    public static float RubberDelta(float overStretch, float viewSize)
    {
        if (viewSize <= 0f) return 0f;
        return (1f - 1f / (MathF.Abs(overStretch) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretch);
    }

    /// <summary>Friction over <paramref name="dt"/> seconds: the velocity keeps rate^dt of itself.</summary>
    public static float Decelerate(float velocity, float rate, float dt)
    {
        if (rate <= 0f) return 0f;
        return velocity * MathF.Pow(MathF.Min(rate, 1f), dt);
    }
}
