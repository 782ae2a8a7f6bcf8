/*
 * Checks how the three blockers lose their points and give their grid cells back. Each test builds
 * a level record, adds one blocker's data, calls Load, and then drives the blocker by its own
 * trigger: a colour box by OnBulletsConsumed, an ice wrapper by placeables leaving the queue, a
 * gift wrapper by DecreaseHp, AnimateCut and Destroy. Points change at once, while shattering,
 * opening and hiding take time, so tests assert first and then step the host. Tests that need the
 * queue initialise it after Load and clear it at their end.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Level.Board.BoardLevels;
using static VoxelVolley.Game.Tests.Level.Board.SpecialRecords;

namespace VoxelVolley.Game.Tests.Level.Board;

/// <summary>The colour box and its planks, the gift wrapper and the ice wrapper.</summary>
[CasesApart]
public sealed class BlockerTests : BoardFixture
{
    /// <summary>
    /// Splinter requests in the order they were raised. xUnit makes a new instance for each test
    /// case, so a case counts only from its own start.
    /// </summary>
    private readonly List<(ColorType Color, Vector3 Position)> _splinters = new();

    /// <summary>
    /// Subscribes before any level is loaded, so a request raised by the very first hit is already
    /// recorded.
    /// </summary>
    public BlockerTests()
    {
        EventManager.OnColorBoxPlankShatterRequested += (color, position, _, _) => _splinters.Add((color, position));
    }

    /// <summary>
    /// Traces 5 points: red 4 leaves 5, green 3 leaves 2, green 1 leaves 1, and green 4 overshoots
    /// but stops at 0.
    /// </summary>
    [Fact]
    public void A_colour_box_loses_a_point_per_bullet_of_its_colour_spent_anywhere_and_ignores_other_colours()
    {
        var level = Record();
        level.ColorBoxData = [ColorBox(ColorType.Green, 5, new Vector3Int(0, 0, 0), new Vector3Int(3, 3, 3))];
        Load(level);
        var box = Single<ColorBoxController>();
        // An inner cell answers with the box too, so the box fills its whole range of cells and
        // not just a corner.
        Assert.Same(box, Grid.GetGridCellContent<ColorBoxController>(new Vector3Int(1, 1, 1)));

        BlasterController.OnBulletsConsumed.Raise(ColorType.Red, 4);
        Assert.Equal(5, box.CurrentHp);
        BlasterController.OnBulletsConsumed.Raise(ColorType.Green, 3);
        Assert.Equal(2, box.CurrentHp);
        Assert.Equal("2", box.HealthTexts[0].Value);
        BlasterController.OnBulletsConsumed.Raise(ColorType.Green, 1);
        // Four bullets against the one point left: the count must not go below 0, and the final
        // break still plays once.
        BlasterController.OnBulletsConsumed.Raise(ColorType.Green, 4);

        Assert.Equal(0, box.CurrentHp);
        Assert.Equal(1, Played(SoundType.ColorBoxFinalBreak));
        // The cells are free as soon as the last point goes, before any time is stepped; the
        // object itself is only checked to be inactive 1.1 s later.
        Assert.Null(Grid.GetGridCellContent<ColorBoxController>(new Vector3Int(1, 1, 1)));
        Host.StepSeconds(1.1f);
        Assert.False(box.GameObject.ActiveSelf);
        // Bullets of its colour spent after the burst must leave the emptied box alone.
        BlasterController.OnBulletsConsumed.Raise(ColorType.Green, 2);
        Assert.Equal(0, box.CurrentHp);
    }

    /// <summary>
    /// Each face is 4 x 4 cells and a plank's row is two cells wide, which gives 2 planks a face
    /// and 2 * 6 = 12 in all. The half size of 2 times the cover scale 1.05 puts every plank 2.1
    /// out from the centre.
    /// </summary>
    [Fact]
    public void A_four_cell_cube_is_clad_in_12_planks_two_a_face_laid_flush_with_its_edges()
    {
        var level = Record();
        level.ColorBoxData = [ColorBox(ColorType.Blue, 3, new Vector3Int(0, 0, 0), new Vector3Int(3, 3, 3))];
        Load(level);
        var layer = Single<ColorBoxController>().plankLayer!;

        Assert.Equal(12, layer.TotalPlanks);
        Assert.Empty(layer.ReservedPlanks); // the labelled face holds only 2 planks
        for (var face = 0; face < ColorBoxPlankLayer.FaceCount; face++)
        {
            var planks = layer.PlanksOf(face);
            Assert.Equal(2, planks.Count);
            var normal = ColorBoxPlankLayer.FaceNormals[face];
            // Each plank lies on its face (at the box's half size times the cover scale) one row of two cells off the middle.
            Assert.All(planks, p => Assert.Equal(2f * 1.05f, Vector3.Dot(p.Transform.LocalPosition, normal), 3));
            // The rows are centred 1 cell either side of the middle, scaled to 1.05. Sorting makes
            // the check independent of plank order, and rounding lets the floats compare exactly.
            Assert.Equal([-1.05f, 1.05f], planks.Select(p => Vector3.Dot(p.Transform.LocalPosition, Rows(face))).OrderBy(v => v).Select(v => MathF.Round(v, 3)));
        }
    }

    /// <summary>
    /// The box has 4 points and 2 planks kept back. Two hits leave 2 points, which is not fewer
    /// than 2, so both kept planks stay; the third hit leaves 1, so one of them goes, and by then
    /// every normal plank must have shattered.
    /// </summary>
    [Fact]
    public void The_two_middle_planks_of_a_labelled_face_are_kept_until_fewer_points_remain_than_there_are_of_them()
    {
        var level = Record();
        var up = new HpTextData { position = new Vector3(5.5f, 4f, 3.5f), direction = Vector3.UnitY, up = Vector3.UnitZ };
        level.ColorBoxData = [ColorBox(ColorType.Red, 4, new Vector3Int(0, 0, 0), new Vector3Int(11, 3, 7), up)];
        Load(level);
        var box = Single<ColorBoxController>();
        var layer = box.plankLayer!;
        var reserved = layer.ReservedPlanks.ToArray();
        Assert.Equal(2, reserved.Length);
        Assert.Equal(10, layer.PlanksOf(0).Count); // 12 on the top face, 2 kept back
        // The label sits at the middle of the top face, which is (0, 2.1, 0) in the box's own
        // space. The two planks closest to that point must be the kept ones; sets are compared
        // because their order does not matter.
        var nearest = layer.PlanksOf(0).Concat(reserved).OrderBy(p => (p.Transform.LocalPosition - new Vector3(0f, 2f * 1.05f, 0f)).LengthSquared()).Take(2);
        Assert.Equal(nearest.ToHashSet(), reserved.ToHashSet());

        BlasterController.OnBulletsConsumed.Raise(ColorType.Red, 2);
        Host.StepSeconds(0.5f);
        Assert.All(reserved, p => Assert.True(p.ActiveSelf));
        Assert.Equal(0, layer.ReservedShattered);

        BlasterController.OnBulletsConsumed.Raise(ColorType.Red, 1);
        Host.StepSeconds(0.5f);
        Assert.Equal(1, layer.ReservedShattered);
        // A kept plank may go only once the normal ones are used up, so the sum over the six faces
        // has to equal the whole normal pool.
        Assert.Equal(layer.NormalPool, Enumerable.Range(0, 6).Sum(layer.ShatteredOf));
    }

    /// <summary>
    /// Each row holds the points lost, the planks shattered on each face and the kept planks
    /// shattered. Face 0 is the labelled one, so it counts 6 normal planks instead of 8. In the
    /// first row the divisor 8 is the 10 points less the 2 kept back, and the faces get 21 * 6 / 42
    /// = 3 or 21 * 8 / 42 = 4, together 21.
    /// </summary>
    public static TheoryData<int, int[], int> PlankTargets => new()
    {
        // An 8 x 6 x 8 box labelled on +y: 8, 8, 8, 8, 6, 6 planks on its faces, 2 of +y kept back (R = 2, N = 42).
        // After 4 of 10 points: 42 * 4 / 8 = 21 normal planks, each face floor(21 * count / 42); none kept back.
        { 4, [3, 4, 4, 4, 3, 3], 0 },
        // At 1 point (fewer than the 2 kept back): every normal plank and 1 of the kept ones.
        { 9, [6, 8, 8, 8, 6, 6], 1 },
        { 10, [6, 8, 8, 8, 6, 6], 2 },
    };

    /// <summary>
    /// All points are taken by a single event, so the targets have to come from the total lost and
    /// not from the number of hits.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlankTargets))]
    public void Planks_shatter_face_by_face_in_proportion_to_the_points_lost(int pointsLost, int[] shatteredPerFace, int reservedShattered)
    {
        var level = Record();
        var up = new HpTextData { position = new Vector3(3.5f, 3f, 3.5f), direction = Vector3.UnitY, up = Vector3.UnitZ };
        level.ColorBoxData = [ColorBox(ColorType.Red, 10, new Vector3Int(0, 0, 0), new Vector3Int(7, 5, 7), up)];
        Load(level);
        var layer = Single<ColorBoxController>().plankLayer!;
        Assert.Equal([6, 8, 8, 8, 6, 6], Enumerable.Range(0, 6).Select(f => layer.PlanksOf(f).Count));
        Assert.Equal(42, layer.NormalPool);

        BlasterController.OnBulletsConsumed.Raise(ColorType.Red, pointsLost);

        // Read without stepping the host: the counts per face are settled by the hit itself, and
        // only the splinter requests may come later.
        Assert.Equal(shatteredPerFace, Enumerable.Range(0, 6).Select(layer.ShatteredOf));
        Assert.Equal(reservedShattered, layer.ReservedShattered);
        // Each splinter is asked for 0.22 s after its plank starts to shatter (at once when the box bursts), in the plank's colour.
        var atOnce = pointsLost == 10 ? layer.TotalPlanks - layer.ShatteredCount : 0;
        Assert.Equal(atOnce, _splinters.Count);
        // A quarter of a second outlasts the 0.22 s delay, so every request still pending has been
        // raised by the next check.
        Host.StepSeconds(0.25f);
        Assert.Equal(pointsLost == 10 ? layer.TotalPlanks : layer.ShatteredCount, _splinters.Count);
        Assert.All(_splinters, s => Assert.Equal(ColorType.Red, s.Color));
    }

    /// <summary>
    /// The 8 points go as 1, 1, 1, 4 and 1. The second hit falls inside the cooldown and is silent,
    /// the third and fourth each come 0.34 s after the last sound and play, and the fifth empties
    /// the box.
    /// </summary>
    [Fact]
    public void The_break_sound_of_shattering_planks_waits_a_third_of_a_second_and_the_last_hit_plays_only_the_final_break()
    {
        var level = Record();
        level.ColorBoxData = [ColorBox(ColorType.Red, 8, new Vector3Int(0, 0, 0), new Vector3Int(7, 7, 7))];
        Load(level);

        // Every hit of this box shatters planks; only the cooldown keeps the sound from playing at each.
        BlasterController.OnBulletsConsumed.Raise(ColorType.Red, 1);
        BlasterController.OnBulletsConsumed.Raise(ColorType.Red, 1);
        Assert.Equal(1, Played(SoundType.ColorBoxBreak));
        Host.StepSeconds(0.34f);
        BlasterController.OnBulletsConsumed.Raise(ColorType.Red, 1);
        Assert.Equal(2, Played(SoundType.ColorBoxBreak));
        Host.StepSeconds(0.34f);
        BlasterController.OnBulletsConsumed.Raise(ColorType.Red, 4);
        Assert.Equal(3, Played(SoundType.ColorBoxBreak));
        Host.StepSeconds(0.34f);
        // The cooldown has run out again here, so the missing fourth break sound can only be due
        // to this being the last hit.
        BlasterController.OnBulletsConsumed.Raise(ColorType.Red, 1);

        Assert.Equal(3, Played(SoundType.ColorBoxBreak));
        Assert.Equal(1, Played(SoundType.ColorBoxFinalBreak));
    }

    /// <summary>
    /// The wrapper spans 3 x 3 x 3 = 27 cells, and the cases sit on both sides of the limit: 25 is
    /// refused, 26 is the first count accepted.
    /// </summary>
    [Theory]
    [InlineData(25, false)]
    [InlineData(26, true)]
    [InlineData(27, true)]
    public void The_scissors_take_on_a_gift_wrapper_only_when_more_than_25_of_its_cells_are_in_view(int visibleCells, bool accepted)
    {
        var level = Record();
        level.GiftWrapperData = [Gift(new Vector3Int(0, 0, 0), new Vector3Int(2, 2, 2))];
        Load(level);
        var wrapper = Assert.Single(Board.GiftWrappers);
        var cells = wrapper.Data!.InnerVoxelPositions;
        // Turned off before the flags are set by hand, so that the cells in view are exactly the
        // ones the loop below picks.
        Grid.VisibilityController.Enabled = false;
        for (var i = 0; i < cells.Length; i++) Grid.GetGridCell(cells[i]).IsVisible = i < visibleCells;

        Assert.Equal(accepted, wrapper.TryGetScissorsCutPoint(out var point));
        if (!accepted)
        {
            Assert.Null(point);
            return;
        }

        // The integer mean of the cells in view, moved by at most half the wrapper's size on each axis.
        var seen = cells.Take(visibleCells).ToArray();
        // The divisions are between integers and drop the fraction. With all 27 cells in view each
        // axis gives 27 / 27 = 1; were only (2, 2, 2) out of view, each would give 25 / 26 = 0.
        var mean = new Vector3(seen.Sum(c => c.X) / visibleCells, seen.Sum(c => c.Y) / visibleCells, seen.Sum(c => c.Z) / visibleCells);
        Assert.Equal("ClosestFaceTarget", point!.Name);
        Assert.Same(Board.CurrentObject!.Transform, point.Parent);
        var offset = Vector3.Abs(point.LocalPosition - mean);
        var reach = wrapper.Transform.LocalScale * wrapper.cutPointRandomOffset;
        // The shift from the mean is random, so the test can only bound it on each axis and cannot
        // expect an exact point.
        Assert.True(offset.X <= reach.X && offset.Y <= reach.Y && offset.Z <= reach.Z, $"{point.LocalPosition} is too far from {mean}");
    }

    /// <summary>
    /// Hp is read straight after DecreaseHp, whereas the label and mesh are read after AnimateCut.
    /// The first cut gives Hp 3, the text "3" and cutMeshes[0]; the fourth gives 0, "0" and
    /// cutMeshes[3].
    /// </summary>
    [Fact]
    public void A_gift_wrapper_counts_its_cuts_at_once_shows_them_one_by_one_and_opens_after_the_last()
    {
        var level = Record();
        level.GiftWrapperData = [Gift(new Vector3Int(0, 0, 0), new Vector3Int(2, 2, 2))];
        Load(level);
        var wrapper = Board.GiftWrappers[0];
        Assert.Equal(new Vector3(3.4f), wrapper.Transform.LocalScale);

        for (var cut = 1; cut <= 4; cut++)
        {
            wrapper.DecreaseHp();
            Assert.Equal(4 - cut, wrapper.Hp);
            wrapper.AnimateCut();
            Assert.Equal((4 - cut).ToString(), wrapper.hpTexts[0].Value);
            Assert.Same(wrapper.cutMeshes[cut - 1], wrapper.giftWrapperCutRenderer!.SharedMesh);
        }

        wrapper.Destroy();
        // While the wrapper opens it still holds its cells, so the search for a lost level is held
        // off until the opening is over.
        Assert.True(LevelStateManager.Instance!.IsFailSearchPrevented);
        Host.StepSeconds(0.4f);
        // The cells are still taken at 0.4 s and free by 0.6 s, which brackets the moment of
        // release.
        Assert.Same(wrapper, Grid.GetGridCellContent<GiftWrapperController>(Vector3Int.One));
        Host.StepSeconds(0.2f);
        Assert.Null(Grid.GetGridCellContent<GiftWrapperController>(Vector3Int.One));
        Assert.Equal(100f, wrapper.giftWrapperRenderer!.GetBlendShapeWeight(0));
        Assert.Equal(1, Played(SoundType.GiftWrapperBreak));
        Assert.False(wrapper.GameObject.ActiveSelf);
        Assert.False(LevelStateManager.Instance.IsFailSearchPrevented);
    }

    /// <summary>
    /// Of the first column only the blaster counts, and only once although it is removed twice, so
    /// 3 points become 2. The two blasters of the second column then take the ice to 0.
    /// </summary>
    [Fact]
    public void An_ice_wrapper_thaws_a_point_per_blaster_leaving_the_queue_and_ignores_other_placeables()
    {
        var level = Record(Layer(0, ColorType.Red, Box(new Vector3Int(0, 0, 0), new Vector3Int(1, 1, 1))));
        level.IceWrapperData = [Ice(3, new Vector3Int(0, 0, 0), new Vector3Int(1, 1, 1))];
        level.BlasterData =
        [
            [new BlasterData { id = 1, color = ColorType.Red, bulletCount = 2 }, new BlasterData { id = 2, Type = BlasterType.Key }, new BlasterData { id = 3, Type = BlasterType.Generator }],
            [new BlasterData { id = 4, color = ColorType.Red, bulletCount = 2 }, new BlasterData { id = 5, color = ColorType.Red, bulletCount = 2 }],
        ];
        Load(level);
        PlaceableManager.Instance!.Initialize(level);
        var ice = Single<IceWrapperController>();
        var queue = PlaceableManager.Instance;
        // Copied before anything is removed, so an index keeps meaning the same placeable while
        // the queue empties.
        var placeables = queue.PlaceablesInQueue.ToArray();
        Assert.Same(ice, Grid.GetGridCellContent<IceWrapperController>(Vector3Int.Zero));

        queue.RemovePlaceableFromQueue(placeables[1]); // a key
        queue.RemovePlaceableFromQueue(placeables[2]); // a generator
        queue.RemovePlaceableFromQueue(placeables[0]);
        queue.RemovePlaceableFromQueue(placeables[0]); // leaves only once
        Assert.Equal(2, ice.CurrentHealth);
        Assert.Equal("2", ice.HealthTexts[0].Value);
        Host.StepSeconds(0.3f);
        // One of three points is gone, so the crack coverage is 0.3 + 0.7 * 1/3, about 0.533, once
        // the step has let it settle.
        Assert.Equal(0.7f / 3f + 0.3f, ice.iceRenderer!.ResolveFloat(Constants.ShaderCrackCoverageProp), 3);

        queue.RemovePlaceableFromQueue(placeables[3]);
        queue.RemovePlaceableFromQueue(placeables[4]);

        Assert.Equal(0, ice.CurrentHealth);
        Assert.Equal(1, Played(SoundType.IceBreak));
        Assert.Null(Grid.GetGridCellContent<IceWrapperController>(Vector3Int.Zero));
        // The voxel layer fills the same cells as the ice, so a freed cell must now answer with
        // its voxel and not with nothing.
        Assert.NotNull(Grid.GetGridCellContent<VoxelController>(Vector3Int.Zero));
        Host.StepSeconds(0.3f);
        Assert.False(ice.IsAlive());
        queue.ClearPlaceables();
    }

    /// <summary>
    /// With t = (volume - 4) / 96 held between 0 and 1, the count is 20 + 30t, the smallest size
    /// 0.9 + 0.6t and the largest 2 + 0.5t. Volumes of 1 and 1000 fall outside the range and show
    /// both ends.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 20, 0.9f, 2f)] // a volume of 4 or less: the smallest burst
    [InlineData(10f, 10f, 10f, 50, 1.5f, 2.5f)] // 100 and more: the largest
    [InlineData(2f, 2f, 7f, 27, 1.05f, 2.125f)] // t = 24 / 96 = 0.25: 27.5 truncated to 27
    [InlineData(1f, 1f, 25.12f, 26, 1.032f, 2.11f)] // t = 0.22: 26.6 truncated to 26, not rounded to 27
    [InlineData(3f, 3f, 3f, 27, 1.044f, 2.120f)] // t = 23 / 96: 27.19 truncated to 27
    public void The_break_burst_of_an_ice_wrapper_grows_with_its_volume_and_truncates_its_count(float x, float y, float z, int count, float minSize, float maxSize)
    {
        var (n, min, max) = IceWrapperController.BreakBurst(new Vector3(x, y, z));
        Assert.Equal(count, n);
        Assert.Equal(minSize, min, 2);
        Assert.Equal(maxSize, max, 2);
    }

    /// <summary>
    /// The names select branches in the test below; whatever is not "ice" or "gift" is built and
    /// broken as a colour box.
    /// </summary>
    public static TheoryData<string> Blockers => new() { "ice", "gift", "colour box" };

    /// <summary>
    /// The blocker fills z 0 to 3 and the voxel sits right behind it at z 4. It is in layer 1 and
    /// starts hidden, so whether it is active at the end shows if the freed cells revealed it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_wrapper_frees_its_cells_without_revealing_its_neighbours_while_a_colour_box_reveals_them(string blocker)
    {
        var hidden = new Vector3Int(0, 0, 4);
        var level = Record(Layer(1, ColorType.Blue, hidden));
        var from = new Vector3Int(0, 0, 0);
        var to = new Vector3Int(3, 3, 3);
        if (blocker == "ice") level.IceWrapperData = [Ice(1, from, to)];
        else if (blocker == "gift") level.GiftWrapperData = [Gift(from, to)];
        else level.ColorBoxData = [ColorBox(ColorType.Green, 1, from, to)];
        level.BlasterData = [[new BlasterData { id = 1, color = ColorType.Blue, bulletCount = 1 }]];
        Load(level);
        PlaceableManager.Instance!.Initialize(level);
        var neighbour = Board.Targetables.OfType<VoxelController>().Single();
        Assert.False(neighbour.GameObject.ActiveSelf);

        // The ice and the colour box have a single point and break on one trigger, while the gift
        // wrapper needs its four cuts and then an explicit Destroy.
        if (blocker == "ice") PlaceableManager.Instance.RemovePlaceableFromQueue(PlaceableManager.Instance.PlaceablesInQueue[0]);
        else if (blocker == "gift")
        {
            var gift = Board.GiftWrappers[0];
            for (var i = 0; i < 4; i++)
            {
                gift.DecreaseHp();
                gift.AnimateCut();
            }

            gift.Destroy();
        }
        else BlasterController.OnBulletsConsumed.Raise(ColorType.Green, 1);

        // Longer than any of the opening and hiding times the tests above step through, so a
        // neighbour still hidden is not merely late.
        Host.StepSeconds(1.5f);
        // Asking for Behaviour matches any component, so null means the cell is empty and not just
        // rid of this blocker.
        Assert.Null(Grid.GetGridCellContent<Behaviour>(new Vector3Int(0, 0, 3)));
        Assert.Equal(blocker == "colour box", neighbour.GameObject.ActiveSelf);
        PlaceableManager.Instance.ClearPlaceables();
    }

    /// <summary>The axis a face's rows run across.</summary>
    private static Vector3 Rows(int face) => face switch
    {
        0 or 1 or 2 or 3 => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };
}
