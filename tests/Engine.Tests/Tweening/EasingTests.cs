/*
 * Checks the easing functions as pure maths, with no game host or clock. One theory runs over the
 * whole enum for the rules shared by all eases, a table pins known values, and two more compare
 * eases with each other through symmetry. The last test samples the back eases finely to measure
 * how far they leave the 0 to 1 range.
 */
using Nightstep.Engine.Tweening;

namespace Nightstep.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Reads the members from the enum itself, so a newly added ease is tested at its ends without
    /// an edit here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_exactly_0_and_ends_at_exactly_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Input outside 0 to 1 is clamped: -0.5 gives the start value and 2 gives the end value.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 2f));
        // Continuous near the ends: no jump just inside the range.
        Assert.InRange(Easing.Evaluate(ease, 1e-4f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-4f), 0.99f, 1.01f);
    }

    /// <summary>
    /// Expected values come from the power and sine formulas, compared to 4 decimals. For example
    /// InOutCubic at 0.25 is 4 × 0.25³ = 0.0625, and OutQuad at 0.5 is 1 - 0.5² = 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Midpoints_match_the_ease_formula(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutBounce)]
    public void In_out_eases_are_point_symmetric_about_the_middle(Ease ease)
    {
        // Repeated adding of 0.05f gathers rounding error, hence 3 decimals. InOutQuad shows the
        // rule: 0.125 at 0.25 plus 0.875 at 0.75 makes 1.
        for (var t = 0.05f; t < 1f; t += 0.05f)
            Assert.Equal(1f, Easing.Evaluate(ease, t) + Easing.Evaluate(ease, 1f - t), 3);
    }

    [Theory]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    public void Out_is_in_played_backwards(Ease inEase, Ease outEase)
    {
        // Out(t) must equal 1 - In(1 - t). For the quad pair at 0.25 that is 1 - 0.75² = 0.4375.
        for (var t = 0.05f; t < 1f; t += 0.05f)
            Assert.Equal(1f - Easing.Evaluate(inEase, 1f - t), Easing.Evaluate(outEase, t), 3);
    }

    [Fact]
    public void Back_pulls_back_before_it_starts_and_overshoots_at_the_end()
    {
        // Both start inside the normal range, so the asserts can pass only if a sample really goes
        // below 0 or above 1.
        var minIn = 1f;
        var maxOut = 0f;
        for (var t = 0.01f; t < 1f; t += 0.01f)
        {
            minIn = MathF.Min(minIn, Easing.Evaluate(Ease.InBack, t));
            maxOut = MathF.Max(maxOut, Easing.Evaluate(Ease.OutBack, t));
        }
        Assert.InRange(minIn, -0.11f, -0.09f);   // the classic 10 % pull-back
        Assert.InRange(maxOut, 1.09f, 1.11f);
    }
}
