/*
 * Checks that MathUtil.AddSaturating stops at the limits of int and float instead of wrapping
 * round or reaching infinity.
 */
using Chalkline.Engine;

namespace Chalkline.Tests.Engine.Core;

public class SaturatingCountTests
{
    /// <summary>
    /// int.MaxValue - 2 plus 5 would pass the limit by 3 and wrap to a negative number.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 5)]
    [InlineData(-3, 5, 2)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 2, 5, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(int.MaxValue, -1, int.MaxValue - 1)]
    public void An_int_count_stops_at_the_ends_of_its_type(int count, int amount, int expected) =>
        Assert.Equal(expected, MathUtil.AddSaturating(count, amount));

    /// <summary>
    /// float.MaxValue is about 3.4e38, so adding 1e38 would otherwise give infinity.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f, 1.25f)]
    [InlineData(float.MaxValue, float.MaxValue, float.MaxValue)]
    [InlineData(float.MaxValue, 1e38f, float.MaxValue)]
    [InlineData(float.MinValue, -1e38f, float.MinValue)]
    public void A_float_count_stops_at_the_largest_finite_value(float count, float amount, float expected) =>
        Assert.Equal(expected, MathUtil.AddSaturating(count, amount));
}
