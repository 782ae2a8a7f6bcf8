/*
 * Checks colour arithmetic in two directions: the CIEDE2000 difference between two Lab triples,
 * and the decoding of display values to linear light. The theories feed known number pairs, while
 * the fact runs whole colours through Lab, with white, black and red as fixed points.
 */
namespace VoxelVolley.Engine.Tests.Colors;

public sealed class ColorDifferenceTests
{
    // Pairs and results from Sharma, Wu and Dalal's published CIEDE2000 test data.
    [Theory]
    [InlineData(50.0, 2.6772, -79.7751, 50.0, 0.0, -82.7485, 2.0425)]
    [InlineData(50.0, 0.0, 0.0, 50.0, -1.0, 2.0, 2.3669)]
    [InlineData(50.0, 2.5, 0.0, 73.0, 25.0, -18.0, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(22.7233, 20.0904, -46.6940, 23.0331, 14.9730, -42.5619, 2.0373)]
    [InlineData(50.0, 2.49, -0.001, 50.0, -2.49, 0.0011, 7.2195)]
    public void The_difference_of_two_lab_colours_matches_the_published_values(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        // Four decimals match the precision of the listed results. The second call swaps the
        // colours, since the difference must not depend on their order.
        Assert.Equal(expected, ColorDifference.Ciede2000(l1, a1, b1, l2, a2, b2), 4);
        Assert.Equal(expected, ColorDifference.Ciede2000(l2, a2, b2, l1, a1, b1), 4);
    }

    [Fact]
    public void Display_colours_go_through_lab_white_is_100_and_equal_colours_do_not_differ()
    {
        var (l, a, b) = ColorDifference.ToLab(Color.White);
        Assert.Equal(100.0, l, 2);
        Assert.Equal(0.0, a, 2);
        Assert.Equal(0.0, b, 2);
        Assert.Equal(0.0, ColorDifference.Ciede2000(Color.Red, Color.Red), 6);
        // Zero decimals compares whole numbers, so 99.6 would pass here.
        Assert.Equal(100.0, ColorDifference.Ciede2000(Color.Black, Color.White), 0);
    }

    [Theory]
    [InlineData(0.5f, 0.2140f)]
    [InlineData(0.02f, 0.02f / 12.92f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    public void Display_values_decode_to_linear_light_and_back(float display, float linear)
    {
        // 0.02 lies on the straight part of the curve (value / 12.92), 0.5 on the power part.
        // Alpha must come through undecoded.
        var decoded = new Color(display, display, display, 0.3f).ToLinear();
        Assert.Equal(linear, decoded.R, 4);
        Assert.Equal(0.3f, decoded.A);
        Assert.Equal(display, decoded.ToGamma().G, 4);
    }
}
