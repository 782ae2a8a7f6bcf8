/*
 * Follows a generator from its load in the queue until its last inner blaster is docked, and
 * checks how the win sequence counts and places those blasters. Tests build columns from plain
 * blaster data, load them through the fixture and then reach the live generator through the queue.
 * An inner blaster leaves by a tap, by being emptied or through the win sequence. The first two
 * differ in timing: a tap is followed by a delay before the next offer, emptying is not.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Play.PlayLevels;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>The blaster generator: its inner blasters offered one at a time from the front row, taken by taps.</summary>
public sealed class GeneratorTests : QueueFixture
{
    /// <summary>
    /// Each inner blaster holds 2 bullets, which is why consuming 2 of its colour empties it.
    /// </summary>
    private static BlasterData Generator(params ColorType[] inner) => new()
    {
        Type = BlasterType.Generator,
        InnerBlasters = inner.Select(c => Blaster(c, 2)).ToList(),
    };

    /// <summary>
    /// Looks the generator up in the queue and throws unless there is exactly one. Tests keep the
    /// result in a local, since a collapsed generator is no longer in the queue.
    /// </summary>
    private BlasterGeneratorController TheGenerator => Queue.PlaceablesInQueue.OfType<BlasterGeneratorController>().Single();

    [Fact]
    public void A_generator_of_three_offers_them_in_turn_a_tenth_of_a_second_apart_then_collapses_and_its_column_moves_up()
    {
        var behind = Blaster(ColorType.Yellow);
        Load(Queue(5, [Generator(ColorType.Red, ColorType.Blue, ColorType.Green), behind]));
        var generator = TheGenerator;
        // Ids combine the column letter with the row counted from one, and inner blasters add
        // their own place after a dot. They are set at load and survive moves: a generator loaded
        // third in its column still offers "a3.1" at the front.
        Assert.Equal("a1", generator.Id);
        Assert.Equal(["a1.1", "a1.2", "a1.3"], generator.RemainingBlasters.Select(b => b.Id));
        Assert.Equal("3", generator.remainingBlastersText!.Value);
        Assert.All(generator.RemainingBlasters.Skip(1), b => Assert.False(b.GameObject.ActiveSelf));

        // Each pair is the id on offer and the number left once it has been taken.
        foreach (var (label, left) in new[] { ("a1.1", 2), ("a1.2", 1), ("a1.3", 0) })
        {
            var offered = generator.ExposedBlaster!;
            Assert.Equal(label, offered.Id);
            Assert.True(offered.GameObject.ActiveSelf);
            PlayKit.Tap(Host, generator);
            // The tap docks the blaster and releases it from its owner straight away, leaving the
            // generator with nothing on offer until the delay has run out.
            Assert.NotNull(offered.CurrentDock);
            Assert.Null(offered.Owner);
            Assert.Null(generator.ExposedBlaster);
            // Brackets the delay: 0.05 s before it ends nothing is offered, and the next step
            // lands 0.02 s after it, when the text has counted down and the next blaster is out.
            Host.StepSeconds(BlasterGeneratorController.ExposeDelay - 0.05f);
            Assert.Null(generator.ExposedBlaster);
            Host.StepSeconds(0.07f);
            Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), generator.remainingBlastersText!.Value);
            if (left > 0) Assert.NotNull(generator.ExposedBlaster);
            // Leaves a gap before the next tap; after the last round it gives the collapse and the
            // column's move time to finish.
            Host.StepSeconds(0.3f);
        }

        Assert.False(generator.IsAlive());
        Assert.DoesNotContain(generator, Queue.PlaceablesInQueue);
        Assert.Equal(0, Queue.FindPlaceableByData(behind)!.Row);
    }

    [Fact]
    public void Emptying_the_offered_blaster_from_outside_offers_the_next_one_at_once()
    {
        Load(Queue(5, [Generator(ColorType.Red, ColorType.Blue)], [Blaster()]));
        var generator = TheGenerator;
        var first = generator.ExposedBlaster!;

        // Two bullets are all the first blaster has. No time is stepped before the checks, so the
        // next offer has to come from the emptying itself.
        Host.RunOnMainThread(() => first.ConsumeBulletsExternally(ColorType.Red, 2));

        Assert.Equal("a1.2", generator.ExposedBlaster?.Id);
        // The remaining count includes the blaster on offer, so "a1.2" is the one counted.
        Assert.Equal(1, generator.RemainingBlasterCount);
        Assert.Equal("1", generator.remainingBlastersText!.Value);
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void A_generator_behind_the_front_row_offers_nothing_until_it_reaches_it()
    {
        Load(Queue(5, [Blaster(), Blaster(), Generator(ColorType.Red, ColorType.Blue)]));
        var generator = TheGenerator;
        Assert.Equal(2, generator.Row);
        Assert.Null(generator.ExposedBlaster);
        Assert.False(generator.IsReadyToEject());

        // The generator starts at row 2, so the first departure brings it only to row 1, where it
        // must still offer nothing; the second brings it to the front.
        LeaveColumn(0);
        Host.StepSeconds(1f);
        Assert.Null(generator.ExposedBlaster);

        LeaveColumn(0);
        Host.StepSeconds(1f);
        Assert.Equal("a3.1", generator.ExposedBlaster?.Id);
        Assert.True(generator.IsReadyToEject());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_win_sequence_places_every_blaster_of_a_generator_even_one_that_offers_none_yet(bool behindABlaster)
    {
        var generatorData = Generator(ColorType.Red, ColorType.Blue, ColorType.Green);
        Load(Queue(5, behindABlaster ? [Blaster(ColorType.Yellow, 2), generatorData] : [generatorData]));
        var generator = TheGenerator;
        // Copied up front, because the generator's own list shrinks as its blasters are placed.
        var inner = generator.RemainingBlasters.ToList();

        Host.RunOnMainThread(() => LevelStateManager.Instance!.TriggerWinSequence());
        Host.StepSeconds(4f);

        Assert.All(inner, b => Assert.NotNull(b.CurrentDock));
        Assert.False(generator.IsAlive());
        Assert.Empty(Queue.PlaceablesInQueue);
    }

    /// <summary>
    /// Each row gives the columns, the number of blaster docks and whether everything fits. A
    /// generator counts by its inner blasters, so a generator of 2 beside a blaster needs 3 docks.
    /// Pilots are counted against the pilot docks alone: two fit with 0 blaster docks, and a third
    /// fails even with 5 free.
    /// </summary>
    public static TheoryData<string, BlasterData[][], int, bool> Sufficiency => new()
    {
        { "a generator of 3 with 3 docks free", [[Generator(ColorType.Red, ColorType.Blue, ColorType.Green)]], 3, true },
        { "a generator of 3 with 2 docks free", [[Generator(ColorType.Red, ColorType.Blue, ColorType.Green)]], 2, false },
        { "a generator of 2 and a blaster with 3 docks free", [[Generator(ColorType.Red, ColorType.Blue)], [Blaster()]], 3, true },
        { "a generator of 2 and a blaster with 2 docks free", [[Generator(ColorType.Red, ColorType.Blue)], [Blaster()]], 2, false },
        { "two pilots with no blaster docks at all", [[Pilot()], [Pilot()]], 0, true },
        { "three pilots for the two pilot docks", [[Pilot()], [Pilot()], [Pilot()]], 5, false },
        { "a pilot and a blaster with one blaster dock", [[Pilot()], [Blaster()]], 1, true },
    };

    private static BlasterData Pilot() => new() { color = ColorType.Red, bulletCount = 2, isPilot = true };

    [Theory]
    [MemberData(nameof(Sufficiency))]
    public void The_win_sequence_fits_the_queue_into_the_empty_docks_counting_a_generator_s_blasters_and_pilots_in_their_own_docks(string what, BlasterData[][] columns, int docks, bool fits)
    {
        Load(Queue(docks, columns));
        // The pilot rows of the table rest on there being exactly two pilot docks, so that is
        // checked first.
        Assert.Equal(2, DockManager.Instance!.PilotBlasterDocks.Length);
        Assert.True(fits == LevelStateManager.Instance!.IsEmptyDockCountSufficientForQueuedBlasters(), what);
    }
}
