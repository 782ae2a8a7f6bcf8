/*
 * Loads small hand-built levels and checks how walls, shields and playpens change state, make
 * sounds and give up their grid cells. Each test builds a level record from boxes of cells, loads
 * it, and then acts on the controllers it finds through ObjectManager or a scene search. A hit is
 * two calls, one for the data and one for what is seen. Animations are advanced by stepping the
 * host, so the order of calls and the seconds stepped decide what the assertions see.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Level.Board.BoardLevels;

namespace VoxelVolley.Game.Tests.Level.Board;

/// <summary>Walls, shields and playpens with their screws.</summary>
public sealed class WallAndBlockerTests : GameFixture
{
    private ObjectManager Board => ObjectManager.Instance!;

    private SilentAudioBackend Speaker => (SilentAudioBackend)Runtime.GetService<AudioSystem>().Backend;

    /// <summary>
    /// Counts over the whole record list without clearing it, so a later call in the same test
    /// includes the sounds of earlier steps.
    /// </summary>
    private int Played(SoundType type) => Speaker.Records.Count(r => r.ClipName == GameSoundBank.ClipName(type));

    [Fact]
    public void The_16_wall_tile_materials_are_made_once_and_shared_by_every_wall_of_every_later_level()
    {
        // Box includes both corners: 10 x 10 x 2 gives 200 wall cells.
        var cells = Box(new Vector3Int(0, 0, 0), new Vector3Int(9, 9, 1));
        Load(Record(Layer(0, ColorType.None, cells)));
        // A copy, because the live cache would only be compared with itself after the second load.
        var first = WallController.MaterialCache.ToArray();
        var used = Board.Walls.Select(w => w.wallRenderer!.SharedMaterial).ToHashSet();
        Board.ClearObject();
        Load(Record(Layer(0, ColorType.None, cells)));

        Assert.Equal(WallController.MaterialSlotCount, first.Length);
        Assert.Equal(first, WallController.MaterialCache);
        Assert.All(Board.Walls, wall => Assert.Contains(wall.wallRenderer!.SharedMaterial, first));
        Assert.InRange(used.Count, 12, WallController.MaterialSlotCount); // 200 random picks hit nearly every tile
        for (var slot = 0; slot < first.Length; slot++)
        {
            // A slot may hold no material, and then there is no offset to check.
            if (first[slot] is not { } tile) continue;
            // The tiles form a 4 x 4 atlas filled column by column. Slot 6 gives 6 / 4 = 1 in
            // whole numbers, so x is 0.25, and 6 % 4 = 2, so y is 0.5.
            Assert.Equal(new Vector2(slot / 4 * 0.25f, slot % 4 * 0.25f), tile.GetTextureOffset(Material.MainTextureProperty));
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_wall_asked_to_hide_while_breaking_stays_shown(bool breaking, bool startShown)
    {
        // A wall on layer 0 starts shown and one on layer 1 starts hidden, which is how the record
        // sets the starting state.
        Load(Record(Layer(startShown ? 0 : 1, ColorType.None, Vector3Int.Zero)));
        var wall = Board.Walls[0];
        if (breaking) wall.SetAsBreakingWall();

        wall.SetVisibility(false);

        // Marking a wall as breaking shows it (a hidden one too), and nothing hides it again until it is gone.
        Assert.Equal(breaking, wall.GameObject.ActiveSelf);
        Assert.Equal(breaking, wall.IsBreaking);
    }

    [Fact]
    public void A_screw_of_25_plays_its_own_sound_at_20_and_10_and_the_playpen_goes_after_its_last_screw()
    {
        var level = PlaypenLevel(hp: 25);
        Load(level);
        var playpen = SceneObjects<PlaypenController>().Single();
        var screws = playpen.screws.ToArray();
        Assert.Equal(PlaypenArtScrews, screws.Length);
        Assert.All(screws, screw => Assert.Contains(screw, Board.Targetables));

        var first = screws[0];
        for (var hit = 0; hit < 25; hit++)
        {
            first.DecreaseHealthData();
            first.DecreaseHealthVisually();
        }

        // The 25 hits leave 24 down to 0. The two that leave 20 and 10 play the screw's own sound
        // and the other 23, the destroying hit among them, play the voxel sound.
        Assert.Equal(2, Played(SoundType.PlaypenScrewDestruction));
        Assert.Equal(23, Played(SoundType.VoxelDestruction));
        Assert.True(first.IsDestroyed);

        // The first screw is already destroyed, so three remain. No time is stepped between the
        // hits, so the steps below are the first time that any pop animation gets.
        foreach (var screw in screws.Skip(1))
        {
            for (var hit = 0; hit < 25; hit++)
            {
                screw.DecreaseHealthData();
                screw.DecreaseHealthVisually();
            }
        }

        // The last screw pops first (0.2 s to its peak, 0.15 s down); only then does the playpen break.
        Host.StepSeconds(0.2f);
        Assert.True(playpen.GameObject.ActiveSelf);
        Assert.Equal(0, Played(SoundType.PlaypenDestruction));
        // Covers the 0.15 s left of the pop and the playpen's own break after it.
        Host.StepSeconds(1f);
        Assert.Equal(1, Played(SoundType.PlaypenDestruction));
        Assert.False(playpen.GameObject.ActiveSelf);
        // Hiding the object is not enough: the grid must also stop naming the playpen. The first
        // inner cell is checked as a sample.
        Assert.Null(GridManager.Instance!.GetGridCellContent<PlaypenController>(level.PlaypenData[0].InnerVoxelPositions[0]));
    }

    [Fact]
    public void A_playpen_whose_record_names_fewer_screw_colours_than_it_has_screws_uses_only_those()
    {
        var level = PlaypenLevel(hp: 3);
        // Must be replaced before Load, which builds the screws from the record.
        level.PlaypenData[0].screwColors = [ColorType.Red, ColorType.Blue];
        Load(level);

        var playpen = SceneObjects<PlaypenController>().Single();
        // The two screws without a colour are left out, and the rest keep the order of the record.
        // The load goes on with an error in the log.
        Assert.Equal([ColorType.Red, ColorType.Blue], playpen.screws.Select(s => s.ColorType));
        Assert.Contains(Logged, e => e.Level >= LogLevel.Error && e.Message.Contains("2 screw colours for 4 screws", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(30, false)]
    [InlineData(31, true)]
    [InlineData(48, true)]
    public void A_sword_takes_on_a_shield_only_when_more_than_30_of_its_cells_are_in_view(int visibleCells, bool accepted)
    {
        // 4 x 4 x 3 gives 48 cells, so the three cases are the limit itself, one above it, and
        // every cell in view.
        var cells = Box(new Vector3Int(0, 0, 0), new Vector3Int(3, 3, 2));
        var level = Record(Layer(0, ColorType.Red, cells));
        // Bounds takes centre and size. Cells 0 to 3 reach half a unit beyond their centres, so
        // the box runs from -0.5 to 3.5 in x and y, and from -0.5 to 2.5 in z.
        level.ShieldData = [new ShieldData { hp = 2, Bounds = new Bounds(new Vector3(1.5f, 1.5f, 1f), new Vector3(4f, 4f, 3f)), InnerVoxelPositions = cells, hpTexts = [Label()] }];
        Load(level);
        var shield = Board.Shields[0];
        var grid = GridManager.Instance!;
        // The visibility pass is not stepped: these cells are reported in view, the rest not.
        for (var i = 0; i < cells.Length; i++) grid.GetGridCell(cells[i]).IsVisible = i < visibleCells;

        Assert.Equal(accepted, shield.TryGetSwordHitPoint(out var point));
        // A refused sword must get null and not a point it could still aim at.
        Assert.Equal(accepted ? shield.hitPoint : null, point);
    }

    [Fact]
    public void A_shield_counts_its_strikes_down_cracks_a_step_at_each_and_bursts_at_the_last()
    {
        var cells = Box(new Vector3Int(0, 0, 0), new Vector3Int(1, 1, 1));
        var level = Record(Layer(1, ColorType.Red, cells));
        level.ShieldData = [new ShieldData { hp = 2, Bounds = new Bounds(new Vector3(0.5f), new Vector3(2f)), InnerVoxelPositions = cells, hpTexts = [Label()] }];
        Load(level);
        var shield = Board.Shields[0];
        Assert.Equal("2", shield.hpText!.Value);

        shield.DecreaseHp();
        shield.AnimateHit();
        Host.StepSeconds(0.3f);
        Assert.Equal("1", shield.hpText.Value);
        // One strike of two gives 1 / 2. The value is compared to three decimals because it is a
        // float that the animation moves.
        Assert.Equal(0.5f, shield.HitProgress, 3);

        shield.DecreaseHp();
        shield.AnimateHit();
        // The strike only brings the hp to 0; the burst starts with this separate call. From here
        // until the burst is over the fail search is held off.
        shield.Destroy();
        Assert.True(LevelStateManager.Instance!.IsFailSearchPrevented);
        // The shield keeps its cells through the scale-up and gives them up between 0.1 and 0.3 s
        // after it. Stepping in these parts pins the release to that window.
        Host.StepSeconds(shield.scaleUpDuration + 0.1f);
        Assert.Same(shield, GridManager.Instance!.GetGridCellContent<ShieldController>(cells[0]));
        Host.StepSeconds(0.2f);
        Assert.Null(GridManager.Instance.GetGridCellContent<ShieldController>(cells[0]));
        Host.StepSeconds(shield.scaleDownDuration);
        Assert.False(shield.GameObject.ActiveSelf);
        Assert.Equal(1, Played(SoundType.GiftWrapperBreak));
        Assert.False(LevelStateManager.Instance.IsFailSearchPrevented);
        // A burst shield stays in the board's list with 0 hp, so its index remains valid.
        Assert.Equal(0, Board.Shields[0].Hp);
    }

    /// <summary>
    /// The number of screws a playpen brings with it. PlaypenLevel names one colour for each, and
    /// the log text expected above repeats the number, so all three must change together.
    /// </summary>
    private const int PlaypenArtScrews = 4;

    private static HpTextData Label() => new() { direction = -Vector3.UnitZ, up = Vector3.UnitY };

    /// <summary>A 3 x 3 x 3 playpen around a red core, with four screws of four colours.</summary>
    private static SoLevelData PlaypenLevel(int hp)
    {
        var inner = Box(new Vector3Int(-1, -1, -1), new Vector3Int(1, 1, 1));
        var level = Record(Layer(1, ColorType.Red, inner));
        level.PlaypenData =
        [
            new PlaypenData
            {
                // Counts for each screw, not for the playpen as a whole: with 25, all four screws
                // take 25 hits.
                hp = hp,
                Bounds = new Bounds(Vector3.Zero, new Vector3(3f)),
                InnerVoxelPositions = inner,
                screwColors = [ColorType.Red, ColorType.Blue, ColorType.Green, ColorType.Yellow],
                hpTexts = [Label()],
            },
        ];
        return level;
    }

    private IEnumerable<T> SceneObjects<T>()
        where T : Behaviour => Runtime.Scenes.FindObjectsOfType<T>();
}
