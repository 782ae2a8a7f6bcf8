/*
 * Checks the seeded generator by itself and as the source behind the static GameRandom. Several
 * tests compare a generator with a fresh twin of the same seed, so both must have made the same
 * draws. GameRandom.Source is shared by the whole process, so each test instance remembers it on
 * creation and puts it back in Dispose.
 */
namespace VoxelVolley.Engine.Tests;

public sealed class SeededRandomTests : IDisposable
{
    private readonly IRandomSource _original = GameRandom.Source;

    public void Dispose() => GameRandom.Source = _original;

    [Fact]
    public void One_seed_repeats_its_sequence_and_a_kept_state_replays_from_there()
    {
        var first = new SeededRandom(42);
        var second = new SeededRandom(42);
        for (var i = 0; i < 100; i++) Assert.Equal(first.Next(int.MinValue, int.MaxValue), second.Next(int.MinValue, int.MaxValue));

        var kept = first.State;
        // ToList is needed: a lazy query would draw only when compared, after the state had been
        // rewound.
        var ahead = Enumerable.Range(0, 20).Select(_ => first.NextFloat()).ToList();
        first.State = kept;
        Assert.Equal(ahead, Enumerable.Range(0, 20).Select(_ => first.NextFloat()));
        Assert.NotEqual(new SeededRandom(43).Next(0, 1_000_000), new SeededRandom(42).Next(0, 1_000_000));
    }

    /// <summary>
    /// The upper bound is exclusive, so (1, 2) can only give 1. The full int range is 4294967295
    /// wide, which overflows an int if the width is computed as one.
    /// </summary>
    [Theory]
    [InlineData(0, 2147483647)]
    [InlineData(-2147483648, -1)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(1, 2)]
    [InlineData(100, 1000)]
    public void Draws_stay_in_their_range(int min, int max)
    {
        var source = new SeededRandom(7);
        for (var i = 0; i < 5000; i++)
        {
            var value = source.Next(min, max);
            Assert.InRange(value, min, max - 1);
            // The largest float below 1, so 1 itself is never allowed.
            Assert.InRange(source.NextFloat(), 0f, 0.99999994f);
        }
    }

    [Fact]
    public void A_seeded_use_leaves_the_game_sequence_where_it_was_for_any_source()
    {
        GameRandom.Source = new SeededRandom(5);
        var expected = new SeededRandom(5);
        // Keeps the twin level with the single draw made from GameRandom, so its next value is the
        // one the game must continue with after the nested seeded blocks.
        expected.Next(0, 100);
        GameRandom.Range(0, 100);

        int inside;
        using (GameRandom.Seeded(99))
        {
            inside = GameRandom.Range(0, 1000);
            using (GameRandom.Seeded(1)) GameRandom.Range(0, 10);
            Assert.Equal(new SeededRandom(99).Next(0, 1000), inside);
        }

        Assert.Equal(expected.Next(0, 1000), GameRandom.Range(0, 1000));

        var scripted = new ScriptedRandomSource(3);
        GameRandom.Source = scripted;
        using (GameRandom.Seeded(8)) GameRandom.Range(0, 50);
        Assert.Same(scripted, GameRandom.Source);
        // The scripted 3 is still next, so the draw inside the block did not come from this
        // source.
        Assert.Equal(3, GameRandom.Range(0, 10));
    }

    [Fact]
    public void An_all_zero_state_cannot_stall_the_generator()
    {
        // The initializer runs after the constructor and replaces the seeded state. Ten draws from
        // 1000 values would practically never all be zero unless the generator were stuck.
        var source = new SeededRandom(1) { State = default };
        Assert.Contains(Enumerable.Range(0, 10).Select(_ => source.Next(0, 1000)), value => value != 0);
    }
}
