/*
 * Checks the angle, stepping and interpolation helpers of MathUtil against hand-worked values.
 * Angles are in degrees, and the rows concentrate on wrap-around, clamping and empty ranges.
 */
using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Tests.Engine;

public class MathUtilTests
{
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]    // turning right is positive
    [InlineData(0f, 0f, 1f, -1f, 0f, 0f, -90f)]
    [InlineData(-0.01f, 0f, -1f, 0.01f, 0f, -1f, -1.146f)] // across the ±180 seam behind
    [InlineData(1f, 5f, 0f, 1f, -3f, 0f, 0f)]    // height does not count
    public void Signed_angle_about_up_is_the_short_way_round(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        // In the seam row the headings are about -179.43 and 179.43; their plain difference,
        // 358.85, wraps to -1.146.
        Assert.Equal(expected, MathUtil.SignedAngleY(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 2);
    }

    [Theory]
    [InlineData(10f, 30f, 20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(0f, -190f, 170f)]
    public void Delta_angle_wraps_into_plus_minus_180(float from, float to, float expected)
    {
        // For example 350 to 10 gives -340, plus 360 is 20. A half turn comes out as +180, as 540
        // does.
        Assert.Equal(expected, MathUtil.DeltaAngle(from, to), 3);
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(5f, -5f, 2f, 3f)]
    [InlineData(5f, 5f, 2f, 5f)]
    public void Move_towards_steps_without_overshooting(float from, float to, float step, float expected)
    {
        Assert.Equal(expected, MathUtil.MoveTowards(from, to, step));
        // The vector overload must agree with the scalar one. With equal ends there is no
        // direction, and normalising a zero vector would give NaN.
        var v = MathUtil.MoveTowards(new Vector3(from, 0, 0), new Vector3(to, 0, 0), step);
        Assert.Equal(expected, v.X, 5);
    }

    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, -5f, 0f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(3f, 3f, 3f, 0f)]
    public void Inverse_lerp_is_clamped_and_safe_on_an_empty_range(float a, float b, float v, float expected)
    {
        // A reversed range works too: (2.5 - 10) / (0 - 10) = 0.75. With a equal to b the division
        // would be 0 / 0, so 0 is expected.
        Assert.Equal(expected, MathUtil.InverseLerp(a, b, v), 5);
    }

    [Fact]
    public void Lerp_and_smooth_step_clamp_their_factor()
    {
        Assert.Equal(10f, MathUtil.Lerp(0f, 10f, 2f));
        Assert.Equal(0f, MathUtil.Lerp(0f, 10f, -1f));
        Assert.Equal(20f, MathUtil.LerpUnclamped(0f, 10f, 2f));
        Assert.Equal(5f, MathUtil.SmoothStep(0f, 10f, 0.5f));
        Assert.Equal(10f, MathUtil.SmoothStep(0f, 10f, 3f));
    }
}
