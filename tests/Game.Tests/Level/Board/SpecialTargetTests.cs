/*
 * Plays hits on special targets and checks their visuals, grid cells, sounds and events. A test
 * adds special records to a level, loads it through BoardLevels.Load and takes the controllers
 * from the board. It then pairs DecreaseHealthData with DecreaseHealthVisually and steps Host
 * until the tweens or timers under test have run. The constructor's handlers fill two lists, of
 * destroyed targets and of requested break effects, which the tests read to see when a target
 * counts as gone.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Level.Board.BoardLevels;
using static VoxelVolley.Game.Tests.Level.Board.SpecialRecords;

namespace VoxelVolley.Game.Tests.Level.Board;

/// <summary>Large and double large voxels, the bomb, the hidden chest and the shrinking cover on a real board.</summary>
[CasesApart]
public sealed class SpecialTargetTests : BoardFixture
{
    private readonly List<BaseTargetableController> _destroyed = new();
    /// <summary>
    /// Holds what each break request asked for; the handler drops the second argument of the event.
    /// </summary>
    private readonly List<(ColorType Color, int Emission, float Radius, float Size)> _breaks = new();

    public SpecialTargetTests()
    {
        EventManager.OnVoxelDestroyed += target => _destroyed.Add(target);
        EventManager.OnLargeVoxelBreakParticleRequested += (color, _, emission, radius, size) => _breaks.Add((color, emission, radius, size));
    }

    /// <summary>
    /// The crack is the hits over the health, but the breaking hit adds no share: with 3 health it
    /// goes 1/3, 2/3 and stays at 2/3, and with 1 health it stays 0.
    /// </summary>
    [Theory]
    [InlineData(3, 1, "2", 1f / 3f, false)]
    [InlineData(3, 2, "1", 2f / 3f, false)]
    [InlineData(3, 3, "0", 2f / 3f, true)]
    [InlineData(1, 1, "0", 0f, true)]
    [InlineData(5, 4, "1", 0.8f, false)]
    public void A_large_voxel_counts_its_numbers_down_cracks_a_share_per_hit_and_breaks_on_its_last(int hp, int hits, string shown, float crack, bool broken)
    {
        // A record without layers has no plain voxels, so the large voxel is the board's only
        // target.
        var level = Record();
        level.LargeVoxelData = [Large(ColorType.Red, hp, new Vector3Int(0, 0, 0), new Vector3Int(1, 1, 1))];
        Load(level);
        var block = Assert.IsType<LargeVoxelController>(Assert.Single(Board.Targetables));
        Assert.True(block.GameObject.ActiveSelf, "large voxels are shown from the start");
        Assert.Equal(hp.ToString(), Assert.Single(block.HealthTexts).Value);

        // All the data hits land before any visual one, which shows that IsDestroyed follows the
        // data alone, while the number and the crack wait for the visual hits.
        for (var i = 0; i < hits; i++) block.DecreaseHealthData();
        Assert.Equal(broken, block.IsDestroyed);
        for (var i = 0; i < hits; i++) block.DecreaseHealthVisually();
        Host.StepSeconds(0.4f);

        Assert.Equal(shown, block.HealthTexts[0].Value);
        Assert.Equal(crack, block.CrackAmount, 4);
        // The same crack is read back from the renderer at the block's own material index, so the
        // property must reach the material as well as the controller.
        Assert.Equal(crack, block.targetableRenderer!.ResolveFloat(Constants.ShaderDamageAmountProp, block.materialIndex), 4);
        Assert.Equal(broken ? 1 : 0, _destroyed.Count);
        Assert.Equal(broken ? 1 : 0, Played(SoundType.LargeVoxelBreak));
        Assert.Equal(broken ? 1 : 0, _breaks.Count);
        Assert.Equal(broken, !block.GameObject.ActiveSelf);
        // The cell must be emptied when the block breaks and must still hold it otherwise.
        Assert.Equal(broken, Grid.GetGridCellContent<LargeVoxelController>(Vector3Int.Zero) is null);
    }

    /// <summary>
    /// The share s is (size - 0.7) / 1.3, held between 0 and 1, and the emission is 20 + 30 s. Size
    /// 1.35 gives s = 0.5 and so 35. The last two rows land on halves, 21.5 and 24.5, where
    /// rounding half up would give 25 for the second.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 20, 0.1f, 0.5f)] // below 0.7 the effect is the smallest
    [InlineData(2f, 50, 1f, 1f)] // 2 and more: the largest
    [InlineData(1.35f, 35, 0.55f, 0.75f)] // s = 0.5: 35
    [InlineData(0.7f + (1.3f * 0.05f), 22, 0.145f, 0.525f)] // 21.5 rounds to the even 22
    [InlineData(0.7f + (1.3f * 0.15f), 24, 0.235f, 0.575f)] // 24.5 rounds to the even 24
    public void The_break_effect_of_a_large_voxel_grows_with_its_size_and_counts_round_half_to_even(float size, int emission, float radius, float multiplier)
    {
        var s = LargeVoxelController.BreakParticleShare(size);
        Assert.Equal(emission, LargeVoxelController.BreakParticleEmission(s));
        // Radius and multiplier are worked out here from s, so these two lines check the share;
        // the controller supplies the emission itself.
        Assert.Equal(radius, 0.1f + (0.9f * s), 3);
        Assert.Equal(multiplier, 0.5f + (0.5f * s), 3);
    }

    [Fact]
    public void A_broken_large_voxel_asks_for_a_break_effect_sized_by_its_world_size()
    {
        var level = Record();
        level.LargeVoxelData = [Large(ColorType.Blue, 1, new Vector3Int(0, 0, 0), new Vector3Int(2, 2, 2))];
        Load(level);
        var block = (LargeVoxelController)Board.Targetables[0];
        var renderer = block.targetableRenderer!;
        // The mesh's local size times the lossy scale includes the board's scale, and the longest
        // of the three axes sets the effect.
        var size = renderer.LocalBounds.Size * renderer.Transform.LossyScale;
        var expected = LargeVoxelController.BreakParticleEmission(LargeVoxelController.BreakParticleShare(MathF.Max(size.X, MathF.Max(size.Y, size.Z))));

        block.DecreaseHealthData();
        block.DecreaseHealthVisually();

        var (color, emission, _, _) = Assert.Single(_breaks);
        Assert.Equal(ColorType.Blue, color);
        Assert.Equal(expected, emission);
    }

    [Fact]
    public void A_double_large_voxel_keeps_its_spent_piece_standing_until_the_other_is_spent_then_both_break()
    {
        var level = Record();
        level.DoubleLargeVoxelData =
        [
            new DoubleLargeVoxelData
            {
                // Red fills y 0 to 1 and blue y 2 to 3, with the bounds over both. Their health
                // differs, 2 and 1, so blue is spent while red still lives.
                Bounds = BoundsOf(new Vector3Int(0, 0, 0), new Vector3Int(1, 3, 1)),
                group1 = Large(ColorType.Red, 2, new Vector3Int(0, 0, 0), new Vector3Int(1, 1, 1)),
                group2 = Large(ColorType.Blue, 1, new Vector3Int(0, 2, 0), new Vector3Int(1, 3, 1)),
            },
        ];
        Load(level);
        var pair = Single<DoubleLargeVoxelController>();
        var (first, second) = (pair.largeVoxel1!, pair.largeVoxel2!);
        Assert.Equal(2, Board.Targetables.Count);
        // The pair shares one mesh with a submesh per piece; submesh 0 takes the first group's
        // colour and submesh 1 the second's.
        Assert.Equal(2, pair.GeneratedMesh!.SubMeshCount);
        Assert.NotNull(pair.SeamMesh);
        Assert.Equal(Color.FromVector4(PaletteVector(ColorType.Red)), pair.GetComponent<MeshRenderer>()!.ResolveColor(Constants.ShaderBaseColorProp, 0));
        Assert.Equal(Color.FromVector4(PaletteVector(ColorType.Blue)), pair.GetComponent<MeshRenderer>()!.ResolveColor(Constants.ShaderBaseColorProp, 1));

        second.DecreaseHealthData();
        second.DecreaseHealthVisually();
        Host.StepSeconds(0.5f);

        Assert.True(second.IsDestroyed);
        Assert.True(second.GameObject.ActiveSelf, "a spent piece stands while the other lives");
        Assert.Equal("0", second.HealthTexts[0].Value);
        // The spent piece keeps its cells in the grid, and no destroyed event is raised for it
        // yet.
        Assert.Same(second, Grid.GetGridCellContent<LargeVoxelController>(new Vector3Int(0, 2, 0)));
        Assert.Empty(_destroyed);

        // Red's two hits spend the last living piece, which releases both: two destroyed events,
        // two break effects and an emptied grid.
        for (var i = 0; i < 2; i++)
        {
            first.DecreaseHealthData();
            first.DecreaseHealthVisually();
        }

        Host.StepSeconds(0.5f);
        Assert.Equal(2, _destroyed.Count);
        Assert.Contains(first, _destroyed);
        Assert.Contains(second, _destroyed);
        Assert.Equal(2, _breaks.Count);
        Assert.False(pair.GameObject.ActiveSelf);
        Assert.Null(Grid.GetGridCellContent<LargeVoxelController>(new Vector3Int(0, 2, 0)));
    }

    [Fact]
    public void A_bomb_clears_the_voxels_of_its_7_cube_after_its_fuse_and_gives_up_their_bullets_colour_by_colour_in_first_seen_order()
    {
        // Blue fills x = -3 (seen first, x outermost), red the rest of the cube; a large voxel and a voxel one cell too far stay.
        var reach = Box(new Vector3Int(-3, -3, -3), new Vector3Int(3, 3, 3)).Where(c => c != Vector3Int.Zero && !(c.X >= 1 && c.Y >= 1 && c.Z >= 1 && c.X <= 2 && c.Y <= 2 && c.Z <= 2)).ToArray();
        // The cube has 343 cells; without the bomb's own cell and the large voxel's 8, reach holds
        // 334. Blue takes the 7 x 7 face at x = -3, which is 49, and red the other 285. Green at x
        // = 4 is one cell past the cube's edge.
        var level = Record(
            Layer(0, ColorType.Blue, reach.Where(c => c.X == -3).ToArray()),
            Layer(0, ColorType.Red, reach.Where(c => c.X != -3).ToArray()),
            Layer(0, ColorType.Green, new Vector3Int(4, 0, 0)));
        level.BombData = [Bomb(ColorType.Yellow, 2, Vector3Int.Zero)];
        level.LargeVoxelData = [Large(ColorType.Yellow, 3, new Vector3Int(1, 1, 1), new Vector3Int(2, 2, 2))];
        Load(level);
        var bomb = Assert.Single(Board.Bombs);
        // The large voxel's 8 cells are added back to the 334, so the bomb lists 342 positions
        // although it blows up only 334 voxels.
        var large = Board.Targetables.OfType<LargeVoxelController>().Single();
        // Every target's cell counts, the large voxel's included; only voxels are blown up.
        Assert.Equal(reach.Length + 8, bomb.DestructibleGridPositions.Count);

        bomb.DecreaseHealthData();
        bomb.DecreaseHealthVisually();
        Host.StepSeconds(0.3f);
        // One of two hits fills the bomb by half, read from its second material.
        Assert.Equal(0.5f, bomb.targetableRenderer!.Materials[1]!.GetFloat(Constants.ShaderBombColorFillProp), 3);
        bomb.DecreaseHealthData();
        bomb.DecreaseHealthVisually();
        // The fuse is bracketed: no explosion 0.9 s after the last hit, and one by 1.1 s.
        Host.StepSeconds(0.9f);
        Assert.Equal(0, Played(SoundType.BombExplosion));
        Host.StepSeconds(0.2f);

        Assert.Equal(1, Played(SoundType.BombExplosion));
        Assert.Equal([(ColorType.Blue, 49), (ColorType.Red, reach.Length - 49)], bomb.DestroyedVoxelsByColor);
        // No blaster holds these bullets here, so the queue reports each colour's count, in the order given.
        var left = Logged.Where(e => e.Message.Contains("couldn't decrement all bullets", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.Equal([$"ConsumeBulletsOfQueuedBlastersExternally couldn't decrement all bullets, Blue 49 remained! ", $"ConsumeBulletsOfQueuedBlastersExternally couldn't decrement all bullets, Red {reach.Length - 49} remained! "], left);
        // A cell passes if it is empty or still holds a voxel already marked destroyed, so the
        // check does not depend on when the grid lets go of it.
        Assert.All(reach, cell => Assert.True(Grid.GetGridCellContent<VoxelController>(cell) is null or { IsDestroyed: true }));
        Assert.False(large.IsDestroyed);
        Assert.False(Grid.GetGridCellContent<VoxelController>(new Vector3Int(4, 0, 0))!.IsDestroyed);
        // The bomb itself is reported and hidden by half a second after these checks.
        Host.StepSeconds(0.5f);
        Assert.Contains(bomb, _destroyed);
        Assert.False(bomb.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_hidden_chest_can_be_targeted_only_while_every_cell_of_its_lock_is_in_view(bool wholeLockInView, bool targetable)
    {
        var level = Record();
        level.HiddenChestData = [Chest(ColorType.Pink, 2, new Vector3Int(-2, -1, 0), new Vector3Int(2, 1, 2))];
        Load(level);
        var chest = Assert.IsType<HiddenChestController>(Assert.Single(Board.Targetables));
        var lockCells = chest.hiddenChestLock!.GridPositions;
        // The five-wide chest's padlock covers three cells of the front row.
        Assert.Equal([new Vector3Int(-1, 0, 0), new Vector3Int(0, 0, 0), new Vector3Int(1, 0, 0)], lockCells);

        Board.OnLevelLoadedExternally();
        Host.Step(6);
        Assert.True(chest.IsVisibleOnScreen, "the chest itself is on screen");
        // The visibility passes would write the cells' flags themselves, so they are switched off
        // before the test sets them by hand.
        Grid.VisibilityController.Enabled = false;
        foreach (var cell in lockCells) Grid.GetGridCell(cell).IsVisible = true;
        // Hiding one of the three lock cells is enough to make the chest untargetable, though it
        // is still on screen.
        if (!wholeLockInView) Grid.GetGridCell(lockCells[2]).IsVisible = false;

        Assert.Equal(targetable, chest.IsTargetable);
    }

    /// <summary>
    /// Both cases build the same buried lock; only the second starts the win sequence, so the
    /// change in targeting comes from that alone.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_chest_whose_lock_is_still_buried_when_the_win_sequence_starts_can_be_targeted_from_then_on(bool winSequence, bool targetable)
    {
        // A wall of voxels in front of the chest hides its lock from the camera; the passes see the voxels only.
        var level = Record(Layer(1, ColorType.Red, Box(new Vector3Int(-2, -1, -1), new Vector3Int(2, 1, -1))));
        level.HiddenChestData = [Chest(ColorType.Pink, 2, new Vector3Int(-2, -1, 0), new Vector3Int(2, 1, 2))];
        Load(level);
        var chest = Board.Targetables.OfType<HiddenChestController>().Single();
        Board.OnLevelLoadedExternally();
        Host.Step(6);
        Assert.Contains(Grid.VisibleTargetables, t => t is VoxelController);
        Assert.False(chest.hiddenChestLock!.IsVisible());
        Assert.False(chest.IsTargetable);

        if (winSequence) LevelStateManager.Instance!.TriggerWinSequence();
        Host.Step(6);

        // The lock's cells stay hidden even in the win sequence. The lock reports itself visible
        // without them, so code that reads the cells' flags sees no change.
        Assert.All(chest.hiddenChestLock.GridPositions, cell => Assert.False(Grid.GetGridCell(cell).IsVisible));
        Assert.Equal(targetable, chest.hiddenChestLock.IsVisible());
        Assert.Equal(targetable, chest.IsTargetable);
        // Listed either way (its sides are on screen); only the lock decides.
        Assert.Contains(chest, Grid.VisibleTargetables);
    }

    [Fact]
    public void An_opened_chest_is_counted_at_once_and_stays_shown_for_2_seconds_of_its_opening()
    {
        var level = Record(Layer(1, ColorType.Red, new Vector3Int(0, 0, -1)));
        level.HiddenChestData = [Chest(ColorType.Pink, 1, new Vector3Int(-2, -1, 0), new Vector3Int(2, 1, 2))];
        Load(level);
        var chest = Board.Targetables.OfType<HiddenChestController>().Single();
        var front = Board.Targetables.OfType<VoxelController>().Single();

        // With 1 health this hit opens the chest. The next checks run before any time passes, so
        // the destroyed event and the reveal of the voxel in front cannot wait for the opening to
        // end.
        chest.DecreaseHealthData();
        chest.DecreaseHealthVisually();

        Assert.Equal([chest], _destroyed);
        Assert.True(front.GameObject.ActiveSelf, "its neighbours are revealed");
        // The conditional turns the state check into a name, so a failure shows "other" against
        // the expected state.
        Assert.Equal(HiddenChestController.OpenStateName, chest.animator!.GetCurrentAnimatorStateInfo(0).IsName(HiddenChestController.OpenStateName) ? HiddenChestController.OpenStateName : "other");
        // The two steps bracket the 2 s: still shown at 1.95 s, hidden by 2.05 s.
        Host.StepSeconds(1.95f);
        Assert.True(chest.GameObject.ActiveSelf);
        Host.StepSeconds(0.1f);
        Assert.False(chest.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The columns are depth, health, then the correction weight, closing weight and number of
    /// covered rows after each hit. Each array needs one entry per health point, because the test
    /// indexes it by hit. With depth 7, the weight of 4 frees two rows, one for every 2, and leaves
    /// five for the closing.
    /// </summary>
    public static TheoryData<int, int, float[], float[], int[]> CoverHits => new()
    {
        // depth 7, 10 health: five hits take the depth weight 4 back (0.8 a hit), five close it (20 a hit).
        { 7, 10, [0.8f, 1.6f, 2.4f, 3.2f, 4f, 4f, 4f, 4f, 4f, 4f], [0, 0, 0, 0, 0, 20, 40, 60, 80, 100], [7, 7, 6, 6, 5, 4, 3, 2, 1, 0] },
        // depth 5: no correction; 100 / hp closing a hit, a row every 20.
        { 5, 5, [0, 0, 0, 0, 0], [20, 40, 60, 80, 100], [4, 3, 2, 1, 0] },
        // 25 a hit: the last hit frees the next row; the rest goes with the collapse.
        { 5, 4, [0, 0, 0, 0], [25, 50, 75, 100], [4, 3, 2, 1] },
    };

    [Theory]
    [MemberData(nameof(CoverHits))]
    public void A_cover_shrinks_its_depth_then_closes_freeing_a_row_of_cells_per_layer_and_the_last_only_at_its_final_hit(int depth, int hp, float[] correction, float[] closing, int[] rowsLeft)
    {
        var level = Record();
        level.ShrinkingCoverData = [Cover(ColorType.Purple, hp, new Vector3Int(0, 0, 0), new Vector3Int(4, 4, depth - 1))];
        Load(level);
        var cover = Assert.IsType<ShrinkingCoverController>(Assert.Single(Board.Targetables));
        // The full set of cells is kept before the first hit, since the cover holds fewer as its
        // rows are freed.
        var cells = cover.GetGridPositions();
        Assert.True(cover.GameObject.ActiveSelf);
        // The depth shape starts at the weight for the cover's depth, while a cover five cells
        // wide needs no width weight.
        Assert.Equal(ShrinkingCoverController.SizeWeight(depth), cover.mainRenderer!.GetBlendShapeWeight(ShrinkingCoverController.DepthShape));
        Assert.Equal(0f, cover.mainRenderer.GetBlendShapeWeight(ShrinkingCoverController.WidthShape));

        for (var hit = 0; hit < hp; hit++)
        {
            cover.DecreaseHealthData();
            cover.DecreaseHealthVisually();
            // Once the 0.25 s tween has ended the rows it crossed are free.
            Host.StepSeconds(0.26f);
            Assert.Equal(correction[hit], cover.mainRenderer.GetBlendShapeWeight(ShrinkingCoverController.CorrectionShape), 3);
            Assert.Equal(closing[hit], cover.mainRenderer.GetBlendShapeWeight(ShrinkingCoverController.ClosingShape), 3);
            Assert.Equal(rowsLeft[hit], cover.CoveredCells.Select(c => c.Z).Distinct().Count());
            // Rows go from z = 0 upwards, so the lowest covered z equals the number freed: depth 7
            // with 5 rows left starts at 2. The guard is needed because Min throws on an empty
            // sequence.
            if (rowsLeft[hit] > 0) Assert.Equal(depth - rowsLeft[hit], cover.CoveredCells.Min(c => c.Z));
            // After the final hit the held cells are not compared here; they are checked once the
            // collapse has ended.
            if (hit == hp - 1) continue;
            // The rows still covered, lowest z freed first, are exactly the cells the cover still holds in the grid.
            var held = cells.Where(c => Grid.GetGridCellContent<ShrinkingCoverController>(c) is not null).ToArray();
            // Both sides are sorted by z, y and x, so only the set of cells counts and not the
            // order the cover lists them in.
            Assert.Equal(cover.CoveredCells.OrderBy(c => c.Z).ThenBy(c => c.Y).ThenBy(c => c.X), held.OrderBy(c => c.Z).ThenBy(c => c.Y).ThenBy(c => c.X));
        }

        // The final hit has closed the cover, yet 0.26 s later it is not reported destroyed; the
        // event and the hiding come within the next second.
        Assert.Empty(_destroyed);
        Host.StepSeconds(1f);
        Assert.Equal([cover], _destroyed);
        Assert.False(cover.GameObject.ActiveSelf);
        Assert.All(cells, c => Assert.Null(Grid.GetGridCellContent<ShrinkingCoverController>(c)));
    }

    [Fact]
    public void Fast_hits_keep_the_cover_sound_repeating_every_half_second_and_it_stops_after_the_last()
    {
        var level = Record();
        // Ten health against six hits keeps the cover alive, so the sound stops because the hits
        // stop and not because the cover is gone.
        level.ShrinkingCoverData = [Cover(ColorType.Purple, 10, new Vector3Int(0, 0, 0), new Vector3Int(4, 4, 4))];
        Load(level);
        var cover = (ShrinkingCoverController)Board.Targetables[0];

        for (var hit = 0; hit < 6; hit++)
        {
            cover.DecreaseHealthData();
            cover.DecreaseHealthVisually();
            Host.StepSeconds(0.2f);
        }

        // Hits over 1.2 s: the sound at 0, 0.5 and 1.0 s, then 0.3 s after the last hit it stops.
        Assert.Equal(3, Played(SoundType.ShrinkingCoverHit));
        // Two more seconds without a hit would fit four further repeats, so an unchanged count
        // shows that the loop has ended.
        Host.StepSeconds(2f);
        Assert.Equal(3, Played(SoundType.ShrinkingCoverHit));
    }

    /// <summary>
    /// Reads the expected colour from the game's own palette, so the double voxel test follows a
    /// palette change. The colour must have an entry there, or the lookup fails on null.
    /// </summary>
    private static System.Numerics.Vector4 PaletteVector(ColorType color) => VoxelVolley.Game.Level.Effects.VoxelColorDataSo.Instance.GetData(color)!.color.ToVector4();
}
