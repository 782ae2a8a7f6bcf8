/*
 * Checks the geometry helpers of SpritePainter at points whose answers can be worked out by hand.
 * The distance shapes share one theory: a row names a shape, Distance builds it and evaluates it
 * at the point, and the test compares the sign of the result. Rotate, Bezier and
 * RegularPolygonPoints return points instead, so they have tests of their own with expected
 * coordinates. Angles are in degrees and run counter-clockwise from +x throughout.
 */
using System.Numerics;

namespace VoxelVolley.Engine.Tests.UI;

public sealed class SpritePainterShapeTests
{
    /// <summary>
    /// Serves both ways: an edge point must lie within this distance of zero, and an inside or
    /// outside point must be further from zero than this, so a result close to zero cannot pass for
    /// either side.
    /// </summary>
    private const float EdgeTolerance = 0.05f;

    // The shapes the table below probes; each is lopsided or turned so a swapped axis or a wrong turn shows.
    private static float Distance(string shape, Vector2 p) => shape switch
    {
        // 8 wide along x, 3 tall along y, round (10, 20).
        "ellipse" => SpritePainter.Ellipse(p, new Vector2(10f, 20f), new Vector2(8f, 3f)),
        // The same long shape turned a quarter counter-clockwise, so it stands along y.
        "oval 90" => SpritePainter.Oval(p, Vector2.Zero, new Vector2(8f, 2f), 90f),
        // Turned an eighth counter-clockwise: it lies along (1, 1), not along (1, -1).
        "oval 45" => SpritePainter.Oval(p, Vector2.Zero, new Vector2(8f, 2f), 45f),
        // A quarter circle of radius 10 from +x counter-clockwise to +y, 2 thick.
        "arc 0-90" => SpritePainter.Arc(p, Vector2.Zero, 10f, 1f, 0f, 90f),
        // An arc round -x, across the angle where atan2 wraps.
        "arc 150-210" => SpritePainter.Arc(p, Vector2.Zero, 10f, 1f, 150f, 210f),
        // Bands 5 wide every 10 along x, from x = 2.5 to 7.5.
        "stripes 0" => SpritePainter.Stripes(p, 10f, 0f),
        // The same bands running along y.
        "stripes 90" => SpritePainter.Stripes(p, 10f, 90f),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, null),
    };

    /// <summary>
    /// The points are chosen to catch particular mistakes. Ellipse (17, 20) is 7 along x, inside
    /// the half width of 8 but outside if the axes were swapped, and (14, 23) gives 0.25 + 1 =
    /// 1.25, just outside. For oval 45, (4, 4) lies 5.7 along the long axis and (4, -4) lies 5.7
    /// across it, where only 2 is allowed. For arc 0-90, (0, 10) is inside and (10, -1) on the
    /// edge, so the ends are round caps of radius 1 and not flat cuts.
    /// </summary>
    [Theory]
    [InlineData("ellipse", 10f, 20f, -1)]
    [InlineData("ellipse", 17f, 20f, -1)]
    [InlineData("ellipse", 10f, 24f, 1)]
    [InlineData("ellipse", 14f, 23f, 1)]
    [InlineData("ellipse", 18f, 20f, 0)]
    [InlineData("ellipse", 2f, 20f, 0)]
    [InlineData("ellipse", 10f, 23f, 0)]
    [InlineData("ellipse", 10f, 17f, 0)]
    [InlineData("oval 90", 0f, 7f, -1)]
    [InlineData("oval 90", 7f, 0f, 1)]
    [InlineData("oval 90", 0f, -8f, 0)]
    [InlineData("oval 90", 2f, 0f, 0)]
    [InlineData("oval 45", 4f, 4f, -1)]
    [InlineData("oval 45", 4f, -4f, 1)]
    [InlineData("oval 45", 0f, 0f, -1)]
    [InlineData("arc 0-90", 7.0710678f, 7.0710678f, -1)]
    [InlineData("arc 0-90", 0f, 10f, -1)]
    [InlineData("arc 0-90", 0f, 11f, 0)]
    [InlineData("arc 0-90", 0f, 9f, 0)]
    [InlineData("arc 0-90", 10f, -1f, 0)]
    [InlineData("arc 0-90", 0f, 0f, 1)]
    [InlineData("arc 0-90", -7.0710678f, 7.0710678f, 1)]
    [InlineData("arc 0-90", 7.0710678f, -7.0710678f, 1)]
    [InlineData("arc 150-210", -10f, 0f, -1)]
    [InlineData("arc 150-210", 10f, 0f, 1)]
    [InlineData("arc 150-210", 0f, 10f, 1)]
    [InlineData("stripes 0", 5f, 0f, -1)]
    [InlineData("stripes 0", 15f, 3f, -1)]
    [InlineData("stripes 0", 0f, 5f, 1)]
    [InlineData("stripes 0", 10f, 5f, 1)]
    [InlineData("stripes 0", 2.5f, 0f, 0)]
    [InlineData("stripes 0", 7.5f, 0f, 0)]
    [InlineData("stripes 90", 0f, 5f, -1)]
    [InlineData("stripes 90", 5f, 0f, 1)]
    [InlineData("stripes 90", 0f, 7.5f, 0)]
    public void A_shape_is_negative_inside_zero_on_its_edge_and_positive_outside(string shape, float x, float y, int sign)
    {
        // An unknown shape name throws in Distance, so a mistyped row fails instead of being
        // judged by some default shape.
        var d = Distance(shape, new Vector2(x, y));
        if (sign == 0) Assert.InRange(d, -EdgeTolerance, EdgeTolerance);
        else if (sign < 0) Assert.True(d < -EdgeTolerance, $"{shape} at ({x}, {y}): {d}, expected inside");
        else Assert.True(d > EdgeTolerance, $"{shape} at ({x}, {y}): {d}, expected outside");
    }

    /// <summary>
    /// A quarter turn takes (x, y) to (-y, x), so (3, -2) becomes (2, 3). That row has two
    /// different non-zero coordinates, which shows up a swapped axis or a wrong sign that the unit
    /// vectors could hide.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f, 0f, 1f)]
    [InlineData(0f, 1f, 90f, -1f, 0f)]
    [InlineData(3f, -2f, 90f, 2f, 3f)]
    [InlineData(1f, 0f, -90f, 0f, -1f)]
    [InlineData(2f, 0f, 180f, -2f, 0f)]
    public void Rotate_turns_counter_clockwise_by_degrees(float x, float y, float degrees, float expectedX, float expectedY)
    {
        // Compared with a tolerance because the sine and cosine of these angles are not exact in
        // floating point.
        var turned = SpritePainter.Rotate(new Vector2(x, y), degrees);
        Assert.Equal(expectedX, turned.X, 1e-5f);
        Assert.Equal(expectedY, turned.Y, 1e-5f);
    }

    [Fact]
    public void A_bezier_starts_and_ends_on_its_end_points_and_bends_towards_the_control_point()
    {
        var a = new Vector2(2f, 3f);
        var control = new Vector2(10f, 30f);
        var b = new Vector2(20f, -4f);
        // The end points are compared exactly: at 0 and 1 the weights of the other points are
        // zero, so no rounding is allowed for.
        Assert.Equal(a, SpritePainter.Bezier(a, control, b, 0f));
        Assert.Equal(b, SpritePainter.Bezier(a, control, b, 1f));
        var middle = SpritePainter.Bezier(a, control, b, 0.5f);
        // Halfway, a quadratic curve weighs its points 1/4, 1/2, 1/4: x is 0.5 + 5 + 5 = 10.5 and
        // y is 0.75 + 15 - 1 = 14.75.
        Assert.Equal(10.5f, middle.X, 1e-5f);
        Assert.Equal(14.75f, middle.Y, 1e-5f);
    }

    [Fact]
    public void A_regular_polygon_has_its_corners_on_the_circle_the_first_at_the_given_angle()
    {
        var centre = new Vector2(5f, -3f);
        var corners = SpritePainter.RegularPolygonPoints(centre, 4f, 6, 0f);
        Assert.Equal(6, corners.Length);
        // Angle 0 puts the first corner straight to the right of the centre, at 5 + 4 = 9.
        Assert.Equal(9f, corners[0].X, 1e-4f);
        Assert.Equal(-3f, corners[0].Y, 1e-4f);
        // Counter-clockwise: the second corner is above the first.
        Assert.True(corners[1].Y > corners[0].Y);
        foreach (var corner in corners) Assert.Equal(4f, Vector2.Distance(corner, centre), 1e-4f);
        // Ties the corners to Polygon, which must accept them as an outline and be negative at the
        // centre.
        Assert.True(SpritePainter.Polygon(centre, corners) < 0f);
    }
}
