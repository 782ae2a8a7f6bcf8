/*
 * Drives the cannon booster end to end on a headless game: a level is loaded, the fifth button is
 * tapped, voxels are tapped through the camera, and time moves on only when the host is stepped.
 * The constructor fills the stocks and subscribes the two recording lists before a level loads,
 * and the tests read those lists for counts and timings. A test calls one of the Play methods
 * first, then Fire, which waits out the slide, and only then taps voxels. The last two theories
 * call the aiming and flight formulas directly and use no level.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Play.Boosters.BoosterKit;
using static VoxelVolley.Game.Tests.Play.PlayLevels;

namespace VoxelVolley.Game.Tests.Play.Boosters;

/// <summary>The cannon, on a level whose fifth booster the booster settings make the cannon, fired from the bar and aimed by taps.</summary>
[CasesApart]
public sealed class CannonBoosterTests : GameFixture
{
    /// <summary>
    /// Length of one frame at 60 per second, used as the tolerance of timings that can only be
    /// observed at whole steps.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// One entry per use of the fifth booster, with the game time and the effect announced for it.
    /// The test framework makes a new instance for each case, so the list starts empty.
    /// </summary>
    private readonly List<(float At, BoosterEffect? Effect)> _used = new();
    private readonly List<float> _impacts = new();

    public CannonBoosterTests()
    {
        SetStocks(3);
        EventManager.OnBoosterUsed += type =>
        {
            // The announced effect is shared static state, so it is read inside the handler, while
            // it still belongs to this use. Uses of other boosters are filtered out and do not
            // disturb the counts.
            if (type == CurrencyType.Booster5) _used.Add((Time.TimeSinceStart, BaseBoosterController.AnnouncedEffect));
        };
        EventManager.OnCannonImpact += _ => _impacts.Add(Time.TimeSinceStart);
    }

    private static CannonBoosterController Cannon => SceneManager.FindObjectOfType<CannonBoosterController>()!;

    private static CannonRig Rig => Cannon.cannonRig!;

    /// <summary>Level 14 of the progress on a cannon level: a board of forty red voxels, three long columns of red blasters.</summary>
    private void Play() => Play(WithBoard(Queue(5, Columns()), (ColorType.Red, 40)));

    /// <summary>The same on a board of one 3 x 3 wall of red voxels facing the camera and two golden voxels off to its side.</summary>
    private void PlayWallAndGold()
    {
        // The corners -1 to 1 in x and y at z = 0 give nine voxels, so one shot at the centre cell
        // can take the whole wall. The zero root rotation set below keeps it square to the camera.
        var wall = Level.Board.BoardLevels.Box(new Vector3Int(-1, -1, 0), new Vector3Int(1, 1, 0));
        var level = Level.Board.BoardLevels.Record(Level.Board.BoardLevels.Layer(0, ColorType.Red, wall), Level.Board.BoardLevels.Layer(0, ColorType.Golden, new Vector3Int(3, 0, 0), new Vector3Int(3, 1, 0)));
        level.rootLocalEulerAngles = Vector3.Zero;
        level.BlasterData = Columns();
        Play(level);
    }

    /// <summary>
    /// Three columns of four blasters with 15 bullets each make 180 red bullets, far more than the
    /// forty voxels of the larger board, so ammunition never limits a shot.
    /// </summary>
    private static BlasterData[][] Columns() => Enumerable.Range(0, 3).Select(_ => Enumerable.Range(0, 4).Select(_ => Blaster(ColorType.Red, 15)).ToArray()).ToArray();

    private void Play(SoLevelData level)
    {
        // The name has to be set and entered in the settings before the level loads, because the
        // effect of the fifth booster is looked up by level name. The closing assertion stops a
        // test early if the lookup gave another effect.
        LevelManager.LevelNumber.Value = 14;
        level.name = "cannon-test";
        SoHolder.Instance!.BoosterSo!.fifthBoosterEffectLevels[level.name] = nameof(BoosterEffect.Cannon);
        PlayKit.LoadExternally(Host, level);
        Host.StepSeconds(1.2f);
        Assert.Equal(BoosterEffect.Cannon, FifthBooster.Current);
    }

    /// <summary>
    /// Counts blasters in the queue and in the docks together, so a blaster that moves from one to
    /// the other leaves the sum unchanged. Docked ones are not filtered by colour, which holds
    /// because these levels have red blasters only; an empty dock counts as 0.
    /// </summary>
    private static int RedBullets() =>
        PlaceableManager.Instance!.PlaceablesInQueue.OfType<BlasterController>().Sum(b => b.CurrentBulletCount)
        + DockManager.Instance!.AllBlasterDocks.Sum(d => d.DockedPlaceable?.CurrentBulletCount ?? 0);

    private static int Destroyed() => ObjectManager.Instance!.Targetables.Count(t => t.IsDestroyed);

    /// <summary>
    /// Without a cell it takes the first voxel that stands and that the cannon can hit, so repeated
    /// calls move on as the board empties. The world position is projected to the screen, so the
    /// tap goes through the same input path as a player's.
    /// </summary>
    private void TapVoxel(Vector3Int? cell = null)
    {
        var voxel = cell is { } at ? GridManager.Instance!.GetGridCellContent<BaseTargetableController>(at)! : ObjectManager.Instance!.Targetables.First(t => !t.IsDestroyed && CannonAoEResolver.IsHittable(t));
        var point = Camera.Main!.WorldToScreenPoint(voxel.Transform.Position);
        PlayKit.Tap(Host, new Vector2(point.X, point.Y));
    }

    private void Fire()
    {
        TapButton(Host, CurrencyType.Booster5);
        // The extra tenth of a second carries the game past the end of the slide, so the taps that
        // follow meet a cannon ready to fire.
        Host.StepSeconds(Rig.slideDuration + 0.1f);
        Assert.True(CannonBoosterController.IsActive);
    }

    [Fact]
    public void Three_shots_use_three_units_add_no_dock_and_the_cannon_leaves_with_the_popup_once_the_stock_is_gone()
    {
        Play();
        var docks = DockManager.Instance!.BlasterDocks.Length;
        var bullets = RedBullets();
        Assert.Equal("Cannon", Button(CurrencyType.Booster5).Data!.name);
        var offered = new List<CurrencyType>();
        var offeredAt = 0f;
        EventManager.OnBoosterPurchaseRequested += data =>
        {
            offered.Add(data.boosterType);
            offeredAt = Time.TimeSinceStart;
        };
        Fire();
        Assert.True(Rig.IsActiveAndEnabled);
        Assert.Equal("3", Rig.ammoText!.Value);

        for (var shot = 1; shot <= 3; shot++)
        {
            TapVoxel();
            Assert.True(Cannon.IsResolvingShot);
            // This tap arrives while the first shot is still being resolved and must be ignored;
            // if it were taken, the use count and the ammo text checked below would run ahead of
            // the shot number.
            TapVoxel();
            Host.StepSeconds(1.2f);
            Assert.Equal(shot, _used.Count);
            Assert.Equal((3 - shot).ToString(System.Globalization.CultureInfo.InvariantCulture), Rig.ammoText.Value);
        }

        Assert.All(_used, u => Assert.Equal(BoosterEffect.Cannon, u.Effect));
        Host.StepSeconds(Cannon.ammoEmptyPopupDelay + 0.2f);
        Assert.Equal(3, _impacts.Count);
        Assert.Equal(docks, DockManager.Instance.BlasterDocks.Length);
        Assert.False(DockManager.Instance.IsExtraSlotUsed);
        var destroyed = Destroyed();
        // Each of the three shots takes at least one voxel and at most nine, hence 3 to 27. Every
        // voxel taken also costs one red bullet, which the next check relies on.
        Assert.InRange(destroyed, 3, 27);
        Assert.Equal(bullets - destroyed, RedBullets());
        Assert.Equal(0, Stock(CurrencyType.Booster5));
        Assert.False(CannonBoosterController.IsActive);
        Assert.Equal([CurrencyType.Booster5], offered);
        Assert.True(UIManager.Instance!.BoosterPurchasePopup!.IsVisible);
        // The offer is timed from the last impact, not from the tap. The window allows one frame
        // early and two late because both times are read at whole steps.
        Assert.InRange(offeredAt - _impacts[^1], Cannon.ammoEmptyPopupDelay - Frame, Cannon.ammoEmptyPopupDelay + 2 * Frame);
        Assert.False(Rig.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_no_target_left_the_cannon_leaves_keeping_its_stock_and_the_level_plays_on()
    {
        PlayWallAndGold();
        Fire();
        TapVoxel(Vector3Int.Zero);
        Host.StepSeconds(1.2f);
        Assert.Single(_used);
        Assert.Equal(9, Destroyed());
        // Only the two golden voxels are left, and they do not count as targets, so the board is
        // not empty and yet there is nothing to shoot at.
        Assert.False(CannonBoosterController.HasValidTargets());

        // Targets are looked for at intervals, so two intervals are stepped: a scan that ran just
        // before this point is still followed by another.
        Host.StepSeconds(2f * Cannon.validTargetScanInterval + 0.1f);

        Assert.False(CannonBoosterController.IsActive);
        Assert.Equal(2, Stock(CurrencyType.Booster5));
        Assert.True(Rig.IsOff);
        Host.StepSeconds(0.5f);
        Assert.False(LevelStateManager.Instance!.IsPaused);
        Assert.False(Rig.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_close_button_puts_the_cannon_away_between_shots_and_never_during_one()
    {
        Play();
        Fire();
        TapVoxel();
        // The first tap on the close button falls inside the shot and has to leave the cannon
        // active. The same tap after 1.2 seconds puts it away, with the stock at 3 - 1 = 2.
        PlayKit.Tap(Host, (RectTransform)Cannon.closeButton!.Transform);
        Assert.True(CannonBoosterController.IsActive);
        Host.StepSeconds(1.2f);

        PlayKit.Tap(Host, (RectTransform)Cannon.closeButton.Transform);

        Assert.False(CannonBoosterController.IsActive);
        Assert.Equal(2, Stock(CurrencyType.Booster5));
        Host.StepSeconds(0.5f);
        Assert.False(LevelStateManager.Instance!.IsPaused);
        Assert.False(Cannon.controls!.ActiveSelf);
    }

    /// <summary>How far the board turns, in degrees, while <paramref name="step"/> runs.</summary>
    private static float Turned(Action step)
    {
        var root = ObjectManager.Instance!.objectRoot!;
        var before = root.Rotation;
        step();
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped. The cap at 1 keeps a rounding excess from making Acos return NaN. A dot of
        // 0.7071 gives 2 x 45 = 90 degrees. The result has no sign and cannot exceed 180.
        var dot = Math.Min(1f, Math.Abs(Quaternion.Dot(before, root.Rotation)));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }

    /// <summary>The boosters that turn the board by themselves while they aim: the vacuum and, on this level, the cannon.</summary>
    public static TheoryData<CurrencyType> BoardAimers => new() { CurrencyType.Booster4, CurrencyType.Booster5 };

    [Theory]
    [MemberData(nameof(BoardAimers))]
    public void The_idle_spin_holds_while_the_board_is_turned_by_hand_and_comes_back_once_its_delay_has_passed_after_the_release(CurrencyType booster)
    {
        Play();
        var vacuum = SceneManager.FindObjectOfType<VacuumBoosterController>()!;
        var (speed, delay) = booster == CurrencyType.Booster5
            ? (Cannon.cannonIdleRotationSpeed, Cannon.cannonManualResumeDelay)
            : (vacuum.idleRotationSpeed, VacuumBoosterController.ManualResumeDelay);
        var usedUnits = new List<CurrencyType>();
        EventManager.OnBoosterUsed += usedUnits.Add;
        TapButton(Host, booster);
        // The paused level's own idle turn runs down first, so what turns the board now is the booster's spin.
        Host.StepSeconds(8f);
        Assert.True(BaseBoosterController.IsBoosterActive(booster));
        // The minus sign turns the configured speed into a positive rate, which is needed because
        // the measured turn has no direction.
        var perSecond = -speed * ObjectManager.Instance!.manualRotationSpeed;
        Assert.InRange(Turned(() => Host.StepSeconds(1f)), perSecond * 0.95f, perSecond * 1.05f);

        // A finger lands on the board, moves a little, then holds still for two seconds before it lets go.
        var pointer = Host.Runtime.GetService<PointerInput>();
        var start = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.65f);
        pointer.Feed(start, pressed: true);
        Host.Step();
        // Six moves of 14 pixels add up to 84 to the left. The release below is fed at that same
        // -84, so letting go adds no movement of its own.
        for (var i = 1; i <= 6; i++)
        {
            pointer.Feed(start + new Vector2(-14f * i, 0f), pressed: true);
            Host.Step();
        }

        Assert.True(CameraManager.Instance!.IsRotatingCameraManually);
        Assert.InRange(Turned(() => Host.StepSeconds(2f)), 0f, 0.05f);
        pointer.Feed(start + new Vector2(-84f, 0f), pressed: false);
        Host.Step();
        Assert.False(CameraManager.Instance.IsRotatingCameraManually);

        // Stops a few frames short of the resume delay, so the board must still be at rest. The
        // next second may begin with those frames, up to 3 of 60 or 5 percent, which is why its
        // lower bound is 0.9 and not 0.95.
        Assert.InRange(Turned(() => Host.StepSeconds(delay - 3 * Frame)), 0f, 0.05f);
        Assert.InRange(Turned(() => Host.StepSeconds(1f)), perSecond * 0.9f, perSecond * 1.05f);
        Assert.True(BaseBoosterController.IsBoosterActive(booster), "the hand turn ended the booster");
        Assert.Empty(usedUnits);
    }

    [Fact]
    public void A_shoot_clip_cut_short_still_launches_the_shell_and_a_switched_off_rig_gives_the_shot_up()
    {
        Play();
        Fire();
        // With the animator off the shoot clip cannot reach its launch frame, so the shell has to
        // leave by the rig's own timing once the clip length has passed.
        Rig.animator!.Enabled = false;

        TapVoxel();
        Host.StepSeconds(Cannon.aimToFireDelay + Rig.shootClipLength + 0.1f);
        Assert.False(Rig.HasPendingShot);
        Host.StepSeconds(1f);
        Assert.Single(_used);

        TapVoxel();
        // Stops just after the aim delay, when the shot is handed to the rig but the shell has not
        // left. Only in this gap can switching the rig off give up a shot, and no unit is counted
        // for it.
        Host.StepSeconds(Cannon.aimToFireDelay + 0.05f);
        Assert.True(Rig.HasPendingShot);
        Rig.Enabled = false;
        Host.StepSeconds(Rig.shootClipLength + 0.1f);

        Assert.False(Rig.HasPendingShot);
        Assert.False(Cannon.IsResolvingShot);
        Assert.Single(_used);
        Rig.Enabled = true;
        Rig.animator.Enabled = true;
        // A further shot proves that the abandoned one left nothing blocked: the count goes from
        // one to two.
        TapVoxel();
        Host.StepSeconds(1.2f);
        Assert.Equal(2, _used.Count);
    }

    [Fact]
    public void Sliding_out_drops_a_shot_that_waits_for_its_shoot_frame_and_the_darkened_look_leaves_the_materials_alone()
    {
        Play();
        Fire();
        // The shared materials are captured with their colours first, since the tint must live in
        // each renderer's property block. Writing to a shared material would change everything
        // else drawn with it.
        var materials = Rig.darkenableRenderers.SelectMany(r => r.SharedMaterials).OfType<Material>().ToList();
        var colours = materials.Select(m => m.GetColor(CannonRig.BaseColorProp)).ToList();
        Host.RunOnMainThread(() => Rig.SetOffVisual(true));
        Assert.All(Rig.darkenableRenderers, r => Assert.Equal(CannonRig.GatedTint, r.PropertyBlock!.GetColor(CannonRig.BaseColorProp)));
        Assert.Equal(colours, materials.Select(m => m.GetColor(CannonRig.BaseColorProp)));
        Host.RunOnMainThread(() => Rig.SetOffVisual(false));
        Assert.All(Rig.darkenableRenderers, r => Assert.Equal(Color.White, r.PropertyBlock!.GetColor(CannonRig.BaseColorProp)));

        var landed = 0;
        // Both calls run in one go on the main thread, so no frame passes between firing and
        // sliding out. The animator is off, so the shot is surely still waiting when the slide
        // begins, and its landing callback must never run.
        Host.RunOnMainThread(() =>
        {
            Rig.animator!.Enabled = false;
            Rig.Fire(Vector3.Zero, () => landed++);
            Rig.SlideOut();
        });
        Host.StepSeconds(1f);

        Assert.False(Rig.HasPendingShot);
        Assert.Equal(0, landed);
    }

    /// <summary>
    /// The yaw is the compass angle of (x, z) minus the parent's yaw, wrapped to -180 to 180: (1,
    /// 0) under a parent at 100 gives 90 - 100 = -10. The rows with x = ±0.01 straddle the wrap
    /// behind the barrel, and the last is too close to the axis to have a direction.
    /// </summary>
    public static TheoryData<float, float, float, float?> Aims => new()
    {
        // target x, z from the barrel's pivot, the parent's yaw → the barrel's yaw
        { 0f, 1f, 0f, 0f },
        { 1f, 0f, 0f, 90f },
        { -1f, 0f, 0f, -90f },
        { -0.01f, -1f, 0f, -179.43f },
        { 0.01f, -1f, 0f, 179.43f },
        { 1f, 0f, 100f, -10f },
        { 0f, -1f, 90f, 90f },
        { 0.005f, 0.005f, 0f, null },
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void The_barrel_turns_the_short_way_and_keeps_its_aim_for_a_point_straight_above(float x, float z, float parentYaw, float? yaw)
    {
        // The pivot is at height -1 and the target at 3, yet the expected angles come from x and z
        // alone, so height must play no part.
        var turn = CannonRig.YawTowards(new Vector3(0f, -1f, 0f), parentYaw, new Vector3(x, 3f, z));
        if (yaw is null)
        {
            Assert.Null(turn);
            return;
        }

        Assert.NotNull(turn);
        Assert.Equal(yaw.Value, turn.Value, 1);
        Assert.InRange(turn.Value, -180f, 180f);
    }

    /// <summary>
    /// The height added to the straight line is 4 x 1.5 x t x (1 - t). At t = 0.25 that is 1.125 on
    /// a line height of 0.25, giving 1.375; at the middle it is the full 1.5 on 0.5, giving 2; at
    /// both ends it is 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 1f, 2f, 0.5f)]
    [InlineData(1f, 2f, 1f, 1f)]
    [InlineData(0.25f, 0.5f, 1.375f, 0.25f)]
    public void The_shell_flies_a_parabola_one_and_a_half_above_the_line_at_its_middle(float t, float x, float y, float z)
    {
        var point = CannonProjectileController.ArcPoint(Vector3.Zero, new Vector3(2f, 1f, 1f), t, 1.5f);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), point) < 1e-4f, $"{point} at t = {t}");
    }
}
