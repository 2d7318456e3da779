/*
 * Compares the easing curves with a table of known values and checks their behaviour at and beyond
 * the ends of the 0 to 1 range. One test runs once per row of Reference and samples the curve at
 * the positions in s_at. The other ensures that the table has a row for each EaseType, so a new
 * curve cannot go untested. Easing.Evaluate is called without any set-up, so order does not
 * matter.
 */
using Showroom.Engine.Tweening;
using Xunit;

namespace Showroom.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Position i here belongs to column i of each Reference row, so both must change together. The
    /// points lie symmetrically around 0.5, which makes rows easy to check by hand: an ease-out is
    /// 1 minus the ease-in at 1 - t, as with cubic 0.001 at 0.1 and 0.999 at 0.9.
    /// </summary>
    private static readonly float[] s_at = { 0.1f, 0.25f, 0.5f, 0.75f, 0.9f };

    // Reference values from the classic closed forms (computed separately in double precision).
    public static TheoryData<EaseType, float[]> Reference => new()
    {
        { EaseType.Linear, new[] { 0.100000f, 0.250000f, 0.500000f, 0.750000f, 0.900000f } },
        { EaseType.EaseInQuad, new[] { 0.010000f, 0.062500f, 0.250000f, 0.562500f, 0.810000f } },
        { EaseType.EaseOutQuad, new[] { 0.190000f, 0.437500f, 0.750000f, 0.937500f, 0.990000f } },
        { EaseType.EaseInOutQuad, new[] { 0.020000f, 0.125000f, 0.500000f, 0.875000f, 0.980000f } },
        { EaseType.EaseInCubic, new[] { 0.001000f, 0.015625f, 0.125000f, 0.421875f, 0.729000f } },
        { EaseType.EaseOutCubic, new[] { 0.271000f, 0.578125f, 0.875000f, 0.984375f, 0.999000f } },
        { EaseType.EaseInOutCubic, new[] { 0.004000f, 0.062500f, 0.500000f, 0.937500f, 0.996000f } },
        { EaseType.EaseInQuart, new[] { 0.000100f, 0.003906f, 0.062500f, 0.316406f, 0.656100f } },
        { EaseType.EaseOutQuart, new[] { 0.343900f, 0.683594f, 0.937500f, 0.996094f, 0.999900f } },
        { EaseType.EaseInOutQuart, new[] { 0.000800f, 0.031250f, 0.500000f, 0.968750f, 0.999200f } },
        { EaseType.EaseInQuint, new[] { 0.000010f, 0.000977f, 0.031250f, 0.237305f, 0.590490f } },
        { EaseType.EaseOutQuint, new[] { 0.409510f, 0.762695f, 0.968750f, 0.999023f, 0.999990f } },
        { EaseType.EaseInOutQuint, new[] { 0.000160f, 0.015625f, 0.500000f, 0.984375f, 0.999840f } },
        { EaseType.EaseInSine, new[] { 0.012312f, 0.076120f, 0.292893f, 0.617317f, 0.843566f } },
        { EaseType.EaseOutSine, new[] { 0.156434f, 0.382683f, 0.707107f, 0.923880f, 0.987688f } },
        { EaseType.EaseInOutSine, new[] { 0.024472f, 0.146447f, 0.500000f, 0.853553f, 0.975528f } },
        { EaseType.EaseInExpo, new[] { 0.001953f, 0.005524f, 0.031250f, 0.176777f, 0.500000f } },
        { EaseType.EaseOutExpo, new[] { 0.500000f, 0.823223f, 0.968750f, 0.994476f, 0.998047f } },
        { EaseType.EaseInOutExpo, new[] { 0.001953f, 0.015625f, 0.500000f, 0.984375f, 0.998047f } },
        { EaseType.EaseInCirc, new[] { 0.005013f, 0.031754f, 0.133975f, 0.338562f, 0.564110f } },
        { EaseType.EaseOutCirc, new[] { 0.435890f, 0.661438f, 0.866025f, 0.968246f, 0.994987f } },
        { EaseType.EaseInOutCirc, new[] { 0.010102f, 0.066987f, 0.500000f, 0.933013f, 0.989898f } },
        { EaseType.EaseInBack, new[] { -0.014314f, -0.064137f, -0.087698f, 0.182590f, 0.591172f } },
        { EaseType.EaseOutBack, new[] { 0.408828f, 0.817410f, 1.087697f, 1.064137f, 1.014314f } },
        { EaseType.EaseInOutBack, new[] { -0.037519f, -0.099682f, 0.500000f, 1.099682f, 1.037519f } },
        { EaseType.EaseInElastic, new[] { 0.001953f, -0.005524f, -0.015625f, 0.088388f, -0.250000f } },
        { EaseType.EaseOutElastic, new[] { 1.250000f, 0.911612f, 1.015625f, 1.005524f, 0.998047f } },
        { EaseType.EaseInOutElastic, new[] { 0.000339f, 0.011969f, 0.500000f, 0.988031f, 0.999661f } },
        { EaseType.EaseInBounce, new[] { 0.011875f, 0.027344f, 0.234375f, 0.527344f, 0.924375f } },
        { EaseType.EaseOutBounce, new[] { 0.075625f, 0.472656f, 0.765625f, 0.972656f, 0.988125f } },
        { EaseType.EaseInOutBounce, new[] { 0.030000f, 0.117188f, 0.500000f, 0.882812f, 0.970000f } },
    };

    [Theory]
    [MemberData(nameof(Reference))]
    public void CurveMatchesReferenceAndEndsAtZeroAndOne(EaseType type, float[] expected)
    {
        // The ends must be exact, without tolerance, so that a finished tween lands on its target.
        // Some formulas miss them: 2^(10(t - 1)) for EaseInExpo gives about 0.00098 at t = 0.
        Assert.Equal(0f, Easing.Evaluate(type, 0f));
        Assert.Equal(1f, Easing.Evaluate(type, 1f));
        // The tolerance is absolute and covers the table's rounding to six decimals plus float
        // error. For example, EaseOutQuad at 0.25 is 1 - 0.75² = 0.4375.
        for (int i = 0; i < s_at.Length; i++)
            Assert.True(MathF.Abs(Easing.Evaluate(type, s_at[i]) - expected[i]) < 2e-5f,
                $"{type} at {s_at[i]}: {Easing.Evaluate(type, s_at[i])} instead of {expected[i]}");
    }

    [Fact]
    public void EveryCurveHasReferenceValuesAndOutOfRangeInputIsClamped()
    {
        var covered = Reference.Select(row => (EaseType)row[0]).ToHashSet();
        // Comparing sets fails in both directions, for a curve without a row and for a row without
        // a curve.
        Assert.Equal(Enum.GetValues<EaseType>().ToHashSet(), covered);
        foreach (var type in Enum.GetValues<EaseType>())
        {
            Assert.Equal(0f, Easing.Evaluate(type, -3f));
            // NaN fails every ordered comparison and passes through Math.Clamp, so the range check
            // needs to catch it explicitly; here it counts as the start.
            Assert.Equal(0f, Easing.Evaluate(type, float.NaN));
            Assert.Equal(1f, Easing.Evaluate(type, 7f));
        }
    }
}
