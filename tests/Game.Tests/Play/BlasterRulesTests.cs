/*
 * Checks the blasters' rules on small levels built from records. A test describes a queue with
 * Blaster, Rope or Chain, loads it or hands it to the queue, and then looks the controller up by
 * its record or its cell, because the controller exists only after that. The targeting tests
 * replace the level with a bare TestBoard from Targets before ShooterAt fills the queue. Whatever
 * takes time, such as a turn or a chain's release, needs the host stepped before its result can be
 * read.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Level;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Play.PlayLevels;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>Which blasters may leave the queue, which target a blaster picks, how it aims and which animation it plays.</summary>
public sealed class BlasterRulesTests : GameFixture
{
    /// <summary>
    /// The property shares its name with the Queue(...) method that builds a level; where arguments
    /// follow, the compiler takes the method.
    /// </summary>
    private static PlaceableManager Queue => PlaceableManager.Instance!;

    /// <summary>
    /// Single throws when the cell is empty or held twice, so a wrong level fails here. Row 0 is
    /// the front.
    /// </summary>
    private BlasterController At(int column, int row) => (BlasterController)Queue.PlaceablesInQueue.Single(p => p.Column == column && p.Row == row);

    private void Load(SoLevelData level) => Host.RunOnMainThread(() => LevelManager.Instance!.LoadLevel(level));

    private TestBooster Booster(CurrencyType type)
    {
        var booster = new GameObject("booster").AddComponent<TestBooster>();
        booster.Activate(type);
        return booster;
    }

    /// <summary>
    /// The two flags are IsSelfPlaceable and IsPlaceable. They part in two ways: an entering
    /// blaster passes the first but not the second, and the win sequence lets the second pass over
    /// row, ice and trap while the first still says no. Entering holds a blaster back even in the
    /// win sequence, as the last case shows. The helpers nest, so the innermost one builds the
    /// level and the outer ones change its state.
    /// </summary>
    public static TheoryData<string, Func<BlasterRulesTests, BlasterController>, bool, bool> SelfRules => new()
    {
        { "a front blaster", t => t.Front(Blaster()), true, true },
        { "a second-row blaster", t => t.Second(Blaster()), false, false },
        { "a second-row blaster with the magnet active", t => t.Magnet(t.Second(Blaster())), true, true },
        { "a front blaster while a magnet pull runs", t => t.Pulling(t.Front(Blaster())), false, false },
        { "an iced blaster", t => t.Front(new BlasterData { color = ColorType.Red, bulletCount = 3, iceHp = 1 }), false, false },
        { "a blaster behind a closed trap", t => t.Front(new BlasterData { color = ColorType.Red, bulletCount = 3, hasTrap = true }), false, false },
        { "a blaster behind an open trap", t => t.Front(new BlasterData { color = ColorType.Red, bulletCount = 3, hasTrap = true, isTrapOpen = true }), true, true },
        { "a blaster in a shut colour barrel", t => t.Front(new BlasterData { color = ColorType.Red, bulletCount = 3, hasColorBarrel = true, colorBarrelHp = 1 }), false, false },
        { "a destroyed blaster", t => t.Destroyed(t.Front(Blaster())), false, false },
        { "a blaster entering the queue", t => t.Entering(t.Front(Blaster())), true, false },
        { "a second-row blaster in the win sequence", t => t.Winning(t.Second(Blaster(), docks: 0)), false, true },
        { "an iced blaster in the win sequence", t => t.Winning(t.Front(new BlasterData { color = ColorType.Red, bulletCount = 3, iceHp = 2 }, docks: 0)), false, true },
        { "a trapped blaster in the win sequence", t => t.Winning(t.Front(new BlasterData { color = ColorType.Red, bulletCount = 3, hasTrap = true }, docks: 0)), false, true },
        { "an entering blaster in the win sequence", t => t.Entering(t.Winning(t.Front(Blaster(), docks: 0))), true, false },
    };

    /// <summary>The record's blaster in the front row; a dock row of none keeps the win sequence from placing it.</summary>
    private BlasterController Front(BlasterData record, int docks = 5)
    {
        // Columns are listed front to back, so a record alone in its column stands in row 0.
        Load(Queue(docks, [record], [Blaster()]));
        return Queue.FindPlaceableByData(record)!;
    }

    private BlasterController Second(BlasterData record, int docks = 5)
    {
        Load(Queue(docks, [Blaster(), record]));
        return Queue.FindPlaceableByData(record)!;
    }

    private BlasterController Magnet(BlasterController blaster)
    {
        Booster(CurrencyType.Booster1);
        return blaster;
    }

    private BlasterController Pulling(BlasterController blaster)
    {
        // A pull under way is the opposite of an active magnet: it holds even a front blaster
        // back.
        MagnetBoosterController.IsMagnetInUsage = true;
        return blaster;
    }

    private BlasterController Destroyed(BlasterController blaster)
    {
        Host.RunOnMainThread(blaster.Destroy);
        return blaster;
    }

    private BlasterController Entering(BlasterController blaster)
    {
        blaster.IsEnteringQueue = true;
        return blaster;
    }

    private BlasterController Winning(BlasterController blaster)
    {
        Host.RunOnMainThread(LevelStateManager.Instance!.TriggerWinSequence);
        return blaster;
    }

    [Theory]
    [MemberData(nameof(SelfRules))]
    public void A_blaster_may_leave_the_queue_by_the_rules_in_their_order(string what, Func<BlasterRulesTests, BlasterController> make, bool selfPlaceable, bool placeable)
    {
        var blaster = make(this);
        Assert.True(selfPlaceable == blaster.IsSelfPlaceable(), what + ": self");
        Assert.True(placeable == blaster.IsPlaceable(), what + ": group");
    }

    /// <summary>
    /// A rope group leaves only as a whole: either each member is in row 0, or the members fill one
    /// column from row 0 without a gap. With rows 0, 1 and 3 the blaster in row 2 is no member, so
    /// the group stays.
    /// </summary>
    [Theory]
    [InlineData("a rope stack in rows 0, 1 and 2 of one column", new[] { 0, 0, 0 }, new[] { 0, 1, 2 }, true)]
    [InlineData("a rope stack in rows 0, 1 and 3 (a gap)", new[] { 0, 0, 0 }, new[] { 0, 1, 3 }, false)]
    [InlineData("a rope pair across two front rows", new[] { 0, 1 }, new[] { 0, 0 }, true)]
    [InlineData("a rope pair across two columns, one behind", new[] { 0, 1 }, new[] { 0, 1 }, false)]
    public void A_rope_group_leaves_together_from_the_front_or_as_a_gapless_column_stack(string what, int[] columns, int[] rows, bool placeable)
    {
        var grid = new List<BlasterData>[2] { new(), new() };
        for (var c = 0; c < 2; c++)
        {
            for (var r = 0; r < 4; r++) grid[c].Add(Blaster());
        }

        var members = columns.Select((c, i) => grid[c][rows[i]]).ToArray();
        // Ropes are tied in the records before the level is loaded from them. Tying neighbours in
        // the list is enough, since the group is gathered along the links.
        for (var i = 1; i < members.Length; i++) Rope(members[i - 1], members[i]);
        Load(Queue(5, grid[0].ToArray(), grid[1].ToArray()));
        var first = Queue.FindPlaceableByData(members[0])!;

        // Space and membership count the whole group whether or not it may leave. Three members at
        // most fit the five docks, so the dock row's answer depends on the placing rule alone.
        Assert.Equal(members.Length, first.NeededPlaceableSpace());
        Assert.Equal(members.Length, first.AllConnectedBlasters.Count);
        Assert.True(placeable == first.IsPlaceable(), what);
        Assert.True(placeable == DockManager.Instance!.CanPlaceBlaster(first), what + " (dock row)");
    }

    [Fact]
    public void Chained_blasters_stay_until_their_chains_break()
    {
        var a = Blaster();
        var b = Blaster();
        Chain(a, b);
        Load(Queue(5, [a], [b]));
        var first = Queue.FindPlaceableByData(a)!;
        var second = Queue.FindPlaceableByData(b)!;
        Assert.True(first.IsChainConnected && second.IsChainConnected);
        Assert.Equal(2, first.AllChainedBlasters.Count);
        // Each side holds its own chain towards the other; only the side made first draws the links.
        Assert.Equal((1, 1), (first.ChainConnections.Count, second.ChainConnections.Count));
        Assert.Equal([true, false], new[] { first.ChainConnections[0].ShouldSpawnChains, second.ChainConnections[0].ShouldSpawnChains });
        Assert.False(first.IsPlaceable());

        // Broken from the second blaster's side, though the first is asked about below: one break
        // has to free both ends.
        Host.RunOnMainThread(() => second.BreakChains(false));

        // The break holds both a while longer, then lets them go.
        Assert.True(first.IsChainConnected && second.IsChainConnected);
        Assert.False(first.IsPlaceable());
        Host.StepSeconds(BlasterLinks.ChainReleaseDelay + 0.05f);
        Assert.False(first.IsChainConnected || second.IsChainConnected);
        Assert.True(first.IsPlaceable());
    }

    /// <summary>
    /// The order of the arguments is the order in VisibleTargetables, which decides between equally
    /// near targets. Each voxel is made visible and on screen as well as listed, so that colour,
    /// distance and health are what is left to choose by.
    /// </summary>
    private TestBoard Targets(params (ColorType Color, Vector3Int Cell)[] targets)
    {
        ClearLevel();
        var board = TestBoard.Begin();
        foreach (var (color, cell) in targets)
        {
            var voxel = board.AddVoxel(cell);
            voxel.UpdateColor(color);
            voxel.SetVisibility(true);
            voxel.SetVisibleOnScreen(true);
            board.Grid.VisibleTargetables.Add(voxel);
        }

        return board;
    }

    private BlasterController ShooterAt(Vector3 position, ColorType color)
    {
        var record = Blaster(color, 3);
        // Only the queue is filled, without LoadLevel, so the board made by Targets stays in use.
        Host.RunOnMainThread(() => Queue.Initialize(Queue(5, [record])));
        var blaster = Queue.FindPlaceableByData(record)!;
        blaster.Transform.Position = position;
        return blaster;
    }

    /// <summary>
    /// The blue voxel at distance 1 is passed over for its colour. The reds at 3 and -3 tie ahead
    /// of the one at 4, and the one listed first wins. Once it is depleted, its twin at -3 is next.
    /// </summary>
    [Fact]
    public void The_nearest_target_of_the_blasters_colour_by_its_first_cell_is_chosen_and_the_first_of_equals_wins()
    {
        var board = Targets((ColorType.Blue, new Vector3Int(0, 0, 1)), (ColorType.Red, new Vector3Int(3, 0, 0)), (ColorType.Red, new Vector3Int(-3, 0, 0)), (ColorType.Red, new Vector3Int(0, 0, 4)));
        var blaster = ShooterAt(Vector3.Zero, ColorType.Red);

        Assert.True(blaster.TryFindTarget(out var target));
        Assert.Same(board.Voxels[new Vector3Int(3, 0, 0)], target);

        board.Voxels[new Vector3Int(3, 0, 0)].OnHealthDepleted();
        Assert.True(blaster.TryFindTarget(out target));
        Assert.Same(board.Voxels[new Vector3Int(-3, 0, 0)], target);
    }

    /// <summary>
    /// Red skips the green voxel at distance 1 and takes its own colour at 6. The piggy is blue,
    /// which would rule a voxel out, yet it is chosen and counts as valid for red.
    /// </summary>
    [Fact]
    public void A_visible_piggy_wins_over_a_nearer_target_and_a_rainbow_blaster_takes_any_colour()
    {
        var board = Targets((ColorType.Green, new Vector3Int(1, 0, 0)), (ColorType.Red, new Vector3Int(6, 0, 0)));
        var red = ShooterAt(Vector3.Zero, ColorType.Red);
        Assert.True(red.TryFindTarget(out var target));
        Assert.Same(board.Voxels[new Vector3Int(6, 0, 0)], target);

        var piggy = new GameObject("piggy").AddComponent<TestPiggy>();
        piggy.UpdateColor(ColorType.Blue);
        piggy.SetVisibility(true);
        piggy.SetVisibleOnScreen(true);
        board.Grid.VisibleTargetables.Add(piggy);
        Assert.True(red.TryFindTarget(out target));
        Assert.Same(piggy, target);
        Assert.True(red.IsTargetableValid(piggy));

        // The piggy leaves the list so that it cannot win again and the rainbow blaster has to
        // choose between voxels.
        board.Grid.VisibleTargetables.Remove(piggy);
        var rainbow = ShooterAt(Vector3.Zero, ColorType.Rainbow);
        Assert.True(rainbow.TryFindTarget(out target));
        Assert.Same(board.Voxels[new Vector3Int(1, 0, 0)], target);
        Assert.False(red.IsTargetableValid(board.Voxels[new Vector3Int(1, 0, 0)]));
        Assert.False(red.IsTargetableValid(null));
    }

    [Fact]
    public void A_target_that_is_not_targetable_is_skipped_and_none_left_finds_nothing()
    {
        var board = Targets((ColorType.Red, new Vector3Int(1, 0, 0)), (ColorType.Red, new Vector3Int(5, 0, 0)));
        var blaster = ShooterAt(Vector3.Zero, ColorType.Red);
        board.Voxels[new Vector3Int(1, 0, 0)].OnHealthDepleted();
        Assert.True(blaster.TryFindTarget(out var target));
        Assert.Same(board.Voxels[new Vector3Int(5, 0, 0)], target);

        board.Voxels[new Vector3Int(5, 0, 0)].OnHealthDepleted();
        Assert.False(blaster.TryFindTarget(out target));
        Assert.Null(target);
    }

    /// <summary>
    /// Headings are degrees clockwise from +Z, kept between 0 and 360: x = -5, z = 5 is -45, given
    /// as 315. The target's height of 7 must not tilt the blaster, so the X and Z angles stay 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f)]
    [InlineData(5f, 5f, 45f)]
    [InlineData(-5f, 5f, 315f)]
    [InlineData(0f, -5f, 180f)]
    public void Aiming_turns_only_about_the_vertical_axis_to_the_targets_heading(float x, float z, float heading)
    {
        Assert.Equal(heading, BlasterController.HeadingTo(Vector3.Zero, new Vector3(x, 7f, z)), 3);
        Load(Queue(5, [Blaster()]));
        var blaster = At(0, 0);
        var from = blaster.Transform.Position;
        Host.RunOnMainThread(() => blaster.Rotate(from + new Vector3(x, 7f, z)));
        Host.StepSeconds(blaster.timeBetweenShoots + 0.05f);

        var euler = Quat.ToEuler(blaster.Transform.Rotation);
        Assert.Equal(0f, euler.X, 2);
        Assert.Equal(0f, euler.Z, 2);
        // Euler angles may come back negative, so -45 is brought to 315 before comparing.
        Assert.Equal(heading % 360f, (euler.Y + 360f) % 360f, 1);
    }

    [Fact]
    public void The_animation_state_machine_replays_nothing_for_the_current_state_keeps_ice_idle_and_refuses_states_without_a_clip()
    {
        Load(Queue(5, [Blaster()], [new BlasterData { color = ColorType.Red, bulletCount = 2, iceHp = 1 }]));
        var blaster = At(0, 0);
        var iced = At(1, 0);
        Assert.Equal(BlasterController.AnimationState.ActiveIdle, blaster.CurrentAnimationState);
        Assert.Equal(BlasterController.ActiveIdleClip, StateName(blaster));
        // Ten frames move the clip off its start; a replay would set the time back and show in the
        // comparison below.
        Host.Step(10);
        var time = blaster.animator!.GetCurrentAnimatorStateInfo(0).NormalizedTime;

        blaster.UpdateAnimationState(BlasterController.AnimationState.ActiveIdle);
        Assert.Equal(time, blaster.animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);

        // While iced, the request is ignored without an error and the state stays QueueIdle.
        iced.UpdateAnimationState(BlasterController.AnimationState.DockShooting);
        Assert.Equal(BlasterController.AnimationState.QueueIdle, iced.CurrentAnimationState);

        // These three have no clip to play, so asking for one is a caller's mistake and throws.
        foreach (var state in new[] { BlasterController.AnimationState.None, BlasterController.AnimationState.IceHit, BlasterController.AnimationState.IceBreak })
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => blaster.UpdateAnimationState(state));
        }

        blaster.UpdateAnimationState(BlasterController.AnimationState.Destruction);
        Assert.Equal(BlasterController.SlotToDieClip, StateName(blaster));
    }

    /// <summary>
    /// The highlight belongs to the object that set it. Another caller's clear is ignored, and the
    /// owner's brings back the colour the text had before.
    /// </summary>
    [Fact]
    public void The_count_shows_the_bullets_and_only_the_caller_holding_its_highlight_can_clear_it()
    {
        Load(Queue(5, [Blaster(ColorType.Red, 7), Blaster()]));
        var blaster = At(0, 0);
        var rear = At(0, 1);
        var text = blaster.bulletCountText!;
        Assert.Equal("7", text.Value);
        var normal = text.Color;
        object guide = new(), other = new();

        blaster.SetBulletCountHighlighted(true, Color.Yellow, guide);
        Assert.Equal(Color.Yellow.WithOpacity(normal.A), text.Color);
        blaster.SetBulletCountHighlighted(false, Color.Clear, other);
        Assert.Equal(Color.Yellow.WithOpacity(normal.A), text.Color);
        blaster.SetBulletCountHighlighted(false, Color.Clear, guide);
        Assert.Equal(normal, text.Color);

        // The blaster in row 1 shows its count at the rear row's opacity and is drawn by its
        // static mesh, whose third material is the outline.
        Assert.Equal(BlasterController.RearRowTextOpacity, rear.bulletCountText!.Color.A, 3);
        Assert.Same(rear.staticMeshRenderer, rear.blasterRenderer);
        Assert.Equal(VoxelVolley.Game.Level.Effects.BlasterColorDataSo.Instance!.BlasterStaticBodyOutlineMaterial, rear.staticMeshRenderer!.SharedMaterials[2]);
    }

    private static string StateName(BlasterController blaster) => blaster.animator!.GetCurrentAnimatorStateInfo(0).Name;
}
