/*
 * Checks that Utils.MapInterval rescales a value from one range to another and stops at the ends.
 */
using Gunfray.Core;

namespace Gunfray.Tests.Headless;

public class UtilsTests
{
    /// <summary>
    /// For the empty source range 3 to 3, 3 gives dstMax and 2 gives dstMin; NaN gives dstMin.
    /// </summary>
    [Theory]
    [InlineData(540f, 0f, 1080f, 0f, 1920f, 960f)]
    [InlineData(-5f, 0f, 10f, 100f, 200f, 100f)]
    [InlineData(15f, 0f, 10f, 100f, 200f, 200f)]
    [InlineData(3f, 3f, 3f, 0f, 1f, 1f)]
    [InlineData(2f, 3f, 3f, 0f, 1f, 0f)]
    [InlineData(2.5f, 0f, 10f, 1f, -1f, 0.5f)]
    [InlineData(float.NaN, 0f, 10f, 4f, 8f, 4f)]
    public void MapInterval_maps_and_clamps(float val, float srcMin, float srcMax, float dstMin, float dstMax, float expected)
    {
        Assert.Equal(expected, Utils.MapInterval(val, srcMin, srcMax, dstMin, dstMax), 5);
    }
}
