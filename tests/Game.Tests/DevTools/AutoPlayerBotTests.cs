using VoxelVolley.Engine;
using VoxelVolley.Game.DevTools;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Play;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Play.PlayLevels;

namespace VoxelVolley.Game.Tests.DevTools;

/// <summary>The auto-player in a running game: what it taps (the column rule, its greediness), what it leaves alone, and its range run.</summary>
public sealed class AutoPlayerBotTests : GameFixture
{
    private readonly Dictionary<BlasterData, int> _columnOf = new();

    /// <summary>Loads a queue over red, blue and yellow voxels and lets the level start; every record's column is remembered.</summary>
    private void Load(int docks, (int Red, int Blue, int Yellow) voxels, params BlasterData[][] columns)
    {
        for (var c = 0; c < columns.Length; c++)
        {
            foreach (var blaster in columns[c]) _columnOf[blaster] = c;
        }

        var board = new List<(ColorType, int)>();
        if (voxels.Red > 0) board.Add((ColorType.Red, voxels.Red));
        if (voxels.Blue > 0) board.Add((ColorType.Blue, voxels.Blue));
        if (voxels.Yellow > 0) board.Add((ColorType.Yellow, voxels.Yellow));
        PlayKit.LoadExternally(Host, WithBoard(Queue(docks, columns), board.ToArray()));
        Host.StepSeconds(1f);
    }

    /// <summary>The columns of the blasters docked while <paramref name="play"/> runs, in the order they reached a dock.</summary>
    private List<int> DockedColumns(Action play)
    {
        var docked = new List<int>();
        void Filled(BaseDockController dock)
        {
            if (dock.DockedPlaceable is BlasterController { Data: { } data } && _columnOf.TryGetValue(data, out var column)) docked.Add(column);
        }

        EventManager.OnDockFilled += Filled;
        try
        {
            play();
        }
        finally
        {
            EventManager.OnDockFilled -= Filled;
        }

        return docked;
    }

    private AutoPlayerBot StartBot(Action<AutoPlayerBot>? configure = null)
    {
        AutoPlayerBot bot = null!;
        Host.RunOnMainThread(() => bot = AutoPlayerBot.Start(configure));
        return bot;
    }

    private static BlasterData[] Reds(int count) => Enumerable.Range(0, count).Select(_ => Blaster(ColorType.Red, 10)).ToArray();

    [Theory]
    // Two taps in column 2 (the most red on show) and the third goes elsewhere; then column 2 again.
    [InlineData(3, 2, new[] { 2, 2, 0, 2 })]
    // The rule turned off: the best column every time.
    [InlineData(3, 0, new[] { 2, 2, 2, 2 })]
    // With no other column to go to, the same column is tapped again.
    [InlineData(1, 2, new[] { 0, 0, 0, 0 })]
    public void After_two_taps_in_one_column_the_next_goes_to_another_column_while_one_has_a_candidate(int columnCount, int maxSameColumn, int[] expected)
    {
        if (columnCount == 1) Load(5, (40, 0, 0), Reds(4));
        else Load(5, (40, 3, 1), [Blaster(ColorType.Blue, 3)], [Blaster(ColorType.Yellow, 1)], Reds(4));

        AutoPlayerBot bot = null!;
        var docked = DockedColumns(() =>
        {
            bot = StartBot(b => b.maxSameColumnInARow = maxSameColumn);
            Host.StepUntil(() => bot.Moves >= expected.Length, 2000);
        });

        Assert.Equal(expected, docked.Take(expected.Length));
    }

    [Fact]
    public void A_candidate_that_becomes_unplaceable_while_the_hand_travels_is_not_tapped_and_the_bot_decides_again()
    {
        // One dock; the red blaster scores 12 to the blue one's 1, so the bot goes for red.
        var red = Blaster(ColorType.Red, 12);
        var blue = Blaster(ColorType.Blue, 1);
        Load(1, (12, 1, 0), [red], [blue]);
        var haptics = (VoxelVolley.Platform.Haptics.RecordingHapticsService)VibrationManager.Service;
        var bot = StartBot();
        Host.Step(2);
        Assert.Equal(0, bot.ChosenColumn);

        // While the hand is on its way the blue blaster takes the only dock.
        var blueBlaster = PlaceableManager.Instance!.FindPlaceableByData(blue)!;
        Host.RunOnMainThread(() => Assert.True(DockManager.Instance!.TryPlaceBlaster(blueBlaster)));
        var redBlaster = PlaceableManager.Instance!.FindPlaceableByData(red)!;
        Host.StepSeconds(bot.clickHand!.moveDuration + 0.1f);

        Assert.Equal(0, bot.Moves);
        Assert.True(PlaceableManager.Instance!.IsInQueue(redBlaster));
        Assert.False(redBlaster.IsWarningAnimationPlaying);
        Assert.Equal(0, haptics.Count(VoxelVolley.Platform.Haptics.HapticPreset.Warning));

        // Blue shoots its one bullet and frees the dock; the bot looks again and takes red.
        Assert.True(Host.StepUntil(() => bot.Moves == 1, 1000));
        Assert.Same(redBlaster, DockManager.Instance!.BlasterDocks[0].DockedPlaceable);
    }

    [Theory]
    [InlineData(0f, 1f / 3f)]
    [InlineData(0.5f, 2f / 3f)]
    [InlineData(1f, 1f)]
    public void Greediness_is_the_share_of_best_picks_and_the_rest_are_uniform(float greediness, float bestShare)
    {
        // Red (column 2) has the most targets on show, then blue, then yellow.
        Load(5, (12, 3, 1), [Blaster(ColorType.Blue, 3)], [Blaster(ColorType.Yellow, 1)], [Blaster(ColorType.Red, 12)]);
        AutoPlayerBot bot = null!;
        var picks = new int[3];
        const int draws = 1200;
        Host.RunOnMainThread(() =>
        {
            var host = new GameObject("idle bot");
            host.SetActive(false);
            bot = host.AddComponent<AutoPlayerBot>();
            bot.greediness = greediness;
            for (var i = 0; i < draws; i++)
            {
                Assert.True(bot.TryChooseBlaster(DockManager.Instance!, out _));
                picks[bot.ChosenColumn]++;
            }
        });

        var rest = (1f - bestShare) / 2f;
        Assert.InRange(picks[2], (bestShare - 0.06f) * draws, (bestShare + 0.06f) * draws);
        Assert.InRange(picks[0], (rest - 0.06f) * draws, (rest + 0.06f) * draws);
        Assert.InRange(picks[1], (rest - 0.06f) * draws, (rest + 0.06f) * draws);
    }

    [Fact]
    public void The_best_pick_counts_both_colours_of_a_two_colour_blaster_and_draws_among_ties()
    {
        var twoColour = Blaster(ColorType.Blue, 3);
        twoColour.secondaryColor = ColorType.Yellow;
        Load(5, (4, 3, 2), [Blaster(ColorType.Red, 4)], [twoColour], [Blaster(ColorType.Red, 4)]);
        var picks = new int[3];
        Host.RunOnMainThread(() =>
        {
            var host = new GameObject("idle bot");
            host.SetActive(false);
            var bot = host.AddComponent<AutoPlayerBot>();
            for (var i = 0; i < 300; i++)
            {
                Assert.True(bot.TryChooseBlaster(DockManager.Instance!, out _));
                picks[bot.ChosenColumn]++;
            }
        });

        // Blue and yellow together (5) beat red (4).
        Assert.Equal([0, 300, 0], picks);
    }

    [Fact]
    public void The_best_pick_leaves_out_listed_targets_already_shot_whose_bullets_are_still_on_their_way()
    {
        Load(5, (12, 3, 1), [Blaster(ColorType.Blue, 3)], [Blaster(ColorType.Yellow, 1)], [Blaster(ColorType.Red, 12)]);
        // Ten red voxels are hit in data: they stay in their cells, and on the visible list, until their bullets land.
        Host.RunOnMainThread(() =>
        {
            foreach (var voxel in GridManager.Instance!.VisibleTargetables.Where(t => t.ColorType == ColorType.Red).Distinct().Take(10).ToList()) voxel.DecreaseHealthData();
        });
        Host.Step(6);
        Assert.Equal(10, GridManager.Instance!.VisibleTargetables.Count(t => t.IsDestroyed));
        var picks = new int[3];
        Host.RunOnMainThread(() =>
        {
            var host = new GameObject("idle bot");
            host.SetActive(false);
            var bot = host.AddComponent<AutoPlayerBot>();
            bot.greediness = 1f;
            for (var i = 0; i < 100; i++)
            {
                Assert.True(bot.TryChooseBlaster(DockManager.Instance!, out _));
                picks[bot.ChosenColumn]++;
            }
        });

        // Two red left to shoot against three blue.
        Assert.Equal([100, 0, 0], picks);
    }
}
