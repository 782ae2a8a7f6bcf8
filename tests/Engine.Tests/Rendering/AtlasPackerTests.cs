/*
 * Checks that AtlasPacker hands out places inside its page that do not overlap, and gives a freed
 * place out again. One test feeds it the size lists of Mixes and compares each accepted rectangle
 * with those accepted before it. The other takes one 64 x 64 page from full to freed to refilled,
 * so the order of its calls decides the answers.
 */
namespace VoxelVolley.Engine.Tests.Rendering;

public sealed class AtlasPackerTests
{
    /// <summary>Sprite-like and glyph-like sizes in a mixed order, as a UI asks for them.</summary>
    public static TheoryData<int, int[]> Mixes() => new()
    {
        { 256, [96, 96, 128, 64, 32, 132, 100, 68, 36, 132, 132, 20, 12, 40] },
        { 512, [10, 40, 12, 60, 14, 80, 16, 100, 18, 120, 20, 140, 22, 160, 24, 180] },
        { 128, [128, 1, 1, 64, 64, 64, 3, 127] },
    };

    [Theory]
    [MemberData(nameof(Mixes))]
    public void Placed_rectangles_stay_inside_the_page_and_never_overlap(int pageSize, int[] sides)
    {
        var packer = new AtlasPacker(pageSize, pageSize);
        var placed = new List<(int X, int Y, int W, int H)>();
        for (var round = 0; round < 6; round++)
        {
            foreach (var side in sides)
            {
                // Whole-number division makes 96 x 64 out of 96, but would make a height of 0 out
                // of 1, which Math.Max lifts to 1.
                var (w, h) = (side, Math.Max(1, side * 2 / 3));
                // Six rounds ask for more area than the page has, so refusals are expected and
                // only accepted places are judged.
                if (!packer.TryPlace(w, h, out var x, out var y)) continue;
                Assert.InRange(x, 0, pageSize - w);
                Assert.InRange(y, 0, pageSize - h);
                foreach (var other in placed)
                {
                    var apart = x + w <= other.X || other.X + other.W <= x || y + h <= other.Y || other.Y + other.H <= y;
                    Assert.True(apart, $"{w} x {h} at ({x}, {y}) overlaps {other.W} x {other.H} at ({other.X}, {other.Y})");
                }

                placed.Add((x, y, w, h));
            }
        }

        Assert.NotEmpty(placed);
    }

    [Fact]
    public void A_full_page_refuses_and_a_freed_place_is_given_to_one_that_fits_in_it()
    {
        var packer = new AtlasPacker(64, 64);
        for (var i = 0; i < 4; i++) Assert.True(packer.TryPlace(32, 32, out _, out _));
        Assert.False(packer.TryPlace(32, 32, out _, out _));
        Assert.False(packer.TryPlace(65, 1, out _, out _));
        Assert.False(packer.TryPlace(0, 4, out _, out _));

        packer.Free(32, 0, 32, 32);
        // The freed place is 32 wide, so 33 is refused. Once 30 x 20 sits in its corner, strips of
        // 2 and 12 remain, too narrow for another.
        Assert.False(packer.TryPlace(33, 10, out _, out _));
        Assert.True(packer.TryPlace(30, 20, out var x, out var y));
        Assert.Equal((32, 0), (x, y));
        Assert.False(packer.TryPlace(30, 20, out _, out _));
    }
}
