/*
 * Pins the easing curves that tweens use, through the single entry point Easing.Evaluate. Fixed
 * points check individual formulas, and the other tests check relations that hold between curves:
 * exact ends, mirror symmetry and the joining of halves. A curve added to the enum is picked up by
 * the end-point test on its own, but has to be added by hand to the rest.
 */
using GameEngine;

namespace GameEngine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// The values follow from the formulas: InQuad at 0.5 is 0.5² = 0.25, and InExpo is 2^-5 =
    /// 0.03125. The Back curves leave the range 0 to 1 on purpose, so results must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25, 0.25)]
    [InlineData(Ease.InSine, 0.5, 0.2928932)]
    [InlineData(Ease.OutSine, 0.5, 0.7071068)]
    [InlineData(Ease.InOutSine, 0.25, 0.1464466)]
    [InlineData(Ease.InQuad, 0.5, 0.25)]
    [InlineData(Ease.OutQuad, 0.5, 0.75)]
    [InlineData(Ease.InOutQuad, 0.25, 0.125)]
    [InlineData(Ease.InOutQuad, 0.75, 0.875)]
    [InlineData(Ease.InCubic, 0.5, 0.125)]
    [InlineData(Ease.OutCubic, 0.5, 0.875)]
    [InlineData(Ease.InOutCubic, 0.25, 0.0625)]
    [InlineData(Ease.InCirc, 0.5, 0.1339746)]
    [InlineData(Ease.OutCirc, 0.5, 0.8660254)]
    [InlineData(Ease.InOutCirc, 0.25, 0.0669873)]
    [InlineData(Ease.InBack, 0.5, -0.0876975)]
    [InlineData(Ease.OutBack, 0.5, 1.0876975)]
    [InlineData(Ease.InOutBack, 0.25, -0.0996818)]
    [InlineData(Ease.InExpo, 0.5, 0.03125)]
    [InlineData(Ease.OutBounce, 0.5, 0.765625)]
    public void Curve_values(Ease ease, double t, double expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, (float)t), 5);

    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_zero_and_ends_at_one(Ease ease)
    {
        // The ends are compared without tolerance, so a tween lands exactly on its target. A bare
        // 2^(10(t-1)) would start InExpo at about 0.001. Times outside 0 to 1 give the nearer end.
        Assert.Equal(0, Easing.Evaluate(ease, 0));
        Assert.Equal(1, Easing.Evaluate(ease, 1));
        Assert.Equal(0, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1, Easing.Evaluate(ease, 1.5f));
    }

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic, Ease.InOutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart, Ease.InOutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint, Ease.InOutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo, Ease.InOutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc, Ease.InOutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack, Ease.InOutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic, Ease.InOutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce, Ease.InOutBounce)]
    public void Out_mirrors_in_and_in_out_is_symmetric(Ease inEase, Ease outEase, Ease inOut)
    {
        foreach (var t in new[] { 0.1f, 0.3f, 0.5f, 0.7f, 0.9f })
        {
            // For the quadratic pair at t = 0.3: 1 - 0.7² = 0.51, which is also OutQuad(0.3).
            Assert.Equal(1 - Easing.Evaluate(inEase, 1 - t), Easing.Evaluate(outEase, t), 4);
            Assert.Equal(1 - Easing.Evaluate(inOut, 1 - t), Easing.Evaluate(inOut, t), 4);
        }
        Assert.Equal(0.5f, Easing.Evaluate(inOut, 0.5f), 4);
    }

    /// <summary>
    /// Back is absent because its in-out form overshoots more than its halves do: at 0.25 it gives
    /// -0.0997, while half of InBack(0.5) is -0.0438.
    /// </summary>
    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic, Ease.InOutCubic)]
    [InlineData(Ease.InCirc, Ease.OutCirc, Ease.InOutCirc)]
    [InlineData(Ease.InBounce, Ease.OutBounce, Ease.InOutBounce)]
    public void In_out_joins_the_in_and_out_halves(Ease inEase, Ease outEase, Ease inOut)
    {
        foreach (var t in new[] { 0.1f, 0.3f, 0.7f, 0.9f })
        {
            // With the quadratic curves, t = 0.3 gives 0.6² / 2 = 0.18 and t = 0.7 gives 0.5 +
            // 0.64 / 2 = 0.82.
            float expected = t < 0.5f ? Easing.Evaluate(inEase, 2 * t) / 2 : 0.5f + Easing.Evaluate(outEase, 2 * t - 1) / 2;
            Assert.Equal(expected, Easing.Evaluate(inOut, t), 3);
        }
    }
}
