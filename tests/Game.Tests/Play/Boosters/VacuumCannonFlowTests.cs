/*
 * Plays shipped levels through to a win with the vacuum and the cannon, feeding each action as a
 * tap at the spot where the camera shows the target. The first test uses both boosters on one
 * level and balances voxels, bullets and stock at the end. The second works out beforehand which
 * voxels a cannon shot should take and compares that with what leaves the board. In both, event
 * handlers and stocks are set before the level is loaded, and the cannon is closed before the
 * blasters play the level out.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.DevTools;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Play.Boosters.BoosterKit;

namespace VoxelVolley.Game.Tests.Play.Boosters;

/// <summary>Shipped levels played with the vacuum and the cannon, every step a pointer tap.</summary>
public sealed class VacuumCannonFlowTests : GameFixture
{
    private const int LevelNumber = 14;

    /// <summary>
    /// Projects the target through the main camera at the moment of the call, so the point is good
    /// only while board and camera stay as they are.
    /// </summary>
    private static Vector2 ScreenPointOf(BaseTargetableController target)
    {
        var point = Camera.Main!.WorldToScreenPoint(target.Transform.Position);
        return new Vector2(point.X, point.Y);
    }

    [Fact]
    public void A_shipped_level_is_won_with_the_vacuum_and_two_cannon_shots_with_every_bullet_and_unit_accounted_for()
    {
        // Levels are fetched by an index that starts at zero, so level 14 is index 13.
        var level = LevelManager.Instance!.GetLevelData(LevelNumber - 1, includeRemoteLevels: false)!;
        SoHolder.Instance!.BoosterSo!.fifthBoosterEffectLevels[level.name] = nameof(BoosterEffect.Cannon);
        var succeeded = 0;
        EventManager.OnLevelSucceeded += () => succeeded++;
        var fired = 0;
        BlasterController.OnBulletFired += () => fired++;
        var used = new List<CurrencyType>();
        EventManager.OnBoosterUsed += used.Add;
        SetStocks(1);
        // Overrides the single unit just given: three shells, so that two shots leave one and
        // putting the cannon away with stock in hand can be checked.
        CurrencyManager.Instance!.GetCurrency(CurrencyType.Booster5).Value = 3;
        PlayKit.LoadExternally(Host, level);
        Host.StepSeconds(1.5f);
        var board = ObjectManager.Instance!;
        var docks = DockManager.Instance!.BlasterDocks.Length;
        // A blaster that holds inner blasters is counted through them and its own number is left
        // out; one without them counts itself. The sum is the ceiling for the bullet balance at
        // the end.
        var bullets = level.BlasterData!.SelectMany(c => c).SelectMany(b => b.InnerBlasters ?? [b]).Sum(b => b.bulletCount);

        // The vacuum takes every voxel of the colour of the one tapped.
        TapButton(Host, CurrencyType.Booster4);
        Host.StepSeconds(0.5f);
        var aimed = board.Targetables.OfType<VoxelController>().First(v => v.IsTargetable && v.ColorType != ColorType.Golden);
        var colour = aimed.ColorType;
        // Counted before the tap, because afterwards the voxels of that colour are gone. Inactive
        // and already destroyed ones are left out, so the number should equal what the vacuum
        // destroys.
        var ofColour = board.Targetables.OfType<VoxelController>().Count(v => v.ColorType == colour && !v.IsDestroyed && v.GameObject.ActiveSelf);
        PlayKit.Tap(Host, ScreenPointOf(aimed));
        Assert.True(Host.StepUntil(() => used.Contains(CurrencyType.Booster4), 60 * 6), "the vacuum was never used");
        var vacuumed = board.Targetables.Count(t => t.IsDestroyed);
        Assert.Equal(ofColour, vacuumed);

        // Two cannon shots, then the cannon is put away with a unit left.
        TapButton(Host, CurrencyType.Booster5);
        Host.StepSeconds(0.5f);
        var cannon = SceneManager.FindObjectOfType<CannonBoosterController>()!;
        for (var shot = 0; shot < 2; shot++)
        {
            // A tap during a shot would be ignored, so the loop waits until the last shot is
            // resolved and a target is known.
            Assert.True(Host.StepUntil(() => !cannon.IsResolvingShot && cannon.HasTargets, 60 * 3));
            var target = board.Targetables.First(t => CannonAoEResolver.IsHittable(t));
            PlayKit.Tap(Host, ScreenPointOf(target));
            Assert.True(cannon.IsResolvingShot, "the cannon took no shot");
            Assert.True(Host.StepUntil(() => used.Count(u => u == CurrencyType.Booster5) == shot + 1, 60 * 3), "the shot never landed");
            // A shot is reported used before all its voxels need be gone, so a little more time
            // passes before the next target is picked or the total is counted.
            Host.StepSeconds(0.4f);
        }

        // What the vacuum destroyed is subtracted, leaving the cannon's share. Two shots of one to
        // nine voxels each explain the range of 2 to 18 checked below.
        var shelled = board.Targetables.Count(t => t.IsDestroyed) - vacuumed;
        PlayKit.Tap(Host, (RectTransform)cannon.closeButton!.Transform);
        Assert.False(CannonBoosterController.IsActive);

        Assert.True(PlayToTheEnd(Host, () => succeeded > 0), "the level was not won");
        Host.StepSeconds(1f);
        Assert.Equal([CurrencyType.Booster4, CurrencyType.Booster5, CurrencyType.Booster5], used);
        Assert.Equal(0, Stock(CurrencyType.Booster4));
        Assert.Equal(1, Stock(CurrencyType.Booster5));
        Assert.Equal(docks, DockManager.Instance.BlasterDocks.Length);
        Assert.InRange(shelled, 2, 18);
        // Each voxel the boosters took took a bullet of its colour from the blasters (a bullet no blaster had would
        // be a warning); the blasters fired the rest, but for what the board's bomb cleared.
        Assert.DoesNotContain(Logged, e => e.Level >= LogLevel.Warning);
        Assert.Empty(VoxelVolley.Game.Play.Queue.PlaceableManager.Instance!.PlaceablesInQueue);
        Assert.InRange(fired, 1, bullets - vacuumed - shelled);
    }

    /// <summary>The first level of the catalogue that the shipped booster settings give the cannon.</summary>
    private static ShippedLevel FirstCannonLevel()
    {
        // A level the settings do not name yields null here, which differs from the cannon's name,
        // so it drops out. Levels without a number and those that replace another are skipped, and
        // an empty result throws instead of letting the test pass on nothing.
        var effects = SoHolder.Instance!.BoosterSo!.fifthBoosterEffectLevels;
        return ShippedLevels.All
            .Where(l => l.Number is not null && l.ReplacesKey is null && effects.GetValueOrDefault(l.Key) == nameof(BoosterEffect.Cannon))
            .MinBy(l => l.Number)
            ?? throw new InvalidOperationException("No shipped level fires the cannon.");
    }

    [Fact]
    public void On_the_first_shipped_cannon_level_a_tapped_shot_takes_the_voxels_it_aimed_at_off_the_board_and_the_level_is_still_won()
    {
        var shipped = FirstCannonLevel();
        var number = shipped.Number!.Value;
        var level = LevelManager.Instance!.GetLevelData(number - 1, includeRemoteLevels: false)!;
        // The settings are keyed by level name, so the loaded level must carry the key that was
        // found, or the button would not become the cannon.
        Assert.Equal(shipped.Key, level.name);
        var succeeded = 0;
        EventManager.OnLevelSucceeded += () => succeeded++;
        var cleared = new List<BaseTargetableController>();
        EventManager.OnVoxelDestroyed += cleared.Add;
        var used = 0;
        EventManager.OnBoosterUsed += type => used += type == CurrencyType.Booster5 ? 1 : 0;
        SetStocks(2);
        LevelManager.LevelNumber.Value = number;
        PlayKit.LoadExternally(Host, level);
        Host.StepSeconds(1.5f);
        Assert.Equal("Cannon", Button(CurrencyType.Booster5).Data!.name);
        Assert.True(Button(CurrencyType.Booster5).IsShownInBar);
        var docks = DockManager.Instance!.BlasterDocks.Length;

        TapButton(Host, CurrencyType.Booster5);
        var cannon = SceneManager.FindObjectOfType<CannonBoosterController>()!;
        Assert.True(Host.StepUntil(() => CannonBoosterController.IsActive && cannon.HasTargets, 60 * 3), "the cannon did not come up");
        // Drops voxels destroyed before the cannon came up, so that the list holds only what
        // follows; the remaining count is read after this point for the same reason.
        cleared.Clear();

        // The shot: a voxel the player sees, tapped where the camera shows it; what it will take is resolved from that point.
        var grid = GridManager.Instance!;
        var remaining = LevelStateManager.Instance!.RemainingTargetables;
        Vector2 point = default;
        var aimed = new List<BaseTargetableController>();
        Host.RunOnMainThread(() =>
        {
            // A hittable voxel may still be hidden behind another on screen. The ray through its
            // screen point has to strike that very voxel, and the hit point and normal have to
            // resolve to targets; the first that passes leaves its point and targets in the outer
            // variables.
            foreach (var voxel in ObjectManager.Instance!.Targetables.OfType<VoxelController>().Where(CannonAoEResolver.IsHittable))
            {
                point = ScreenPointOf(voxel);
                if (grid.Raycast(Camera.Main!.ScreenPointToRay(point), out var hit, true) && hit.Cell.Targetable == voxel
                    && CannonAoEResolver.TryResolve(voxel, hit.Point, hit.Normal, aimed))
                {
                    return;
                }
            }
        });
        Assert.NotEmpty(aimed);
        // The cells are noted before the shot, while the voxels still stand on the board, so they
        // can be looked up again after the voxels are cleared.
        var cells = aimed.ToDictionary(t => t, t => t.GetGridPositions());
        PlayKit.Tap(Host, point);
        Assert.True(cannon.IsResolvingShot, "the tap took no shot");
        Assert.True(Host.StepUntil(() => used == 1, 60 * 3), "the shell never landed");
        // Voxels go one after another with a delay between them. Waiting the delay times the
        // largest possible number of targets, plus half a second, covers even a full shot.
        Host.StepSeconds(cannon.destroyStaggerDelay * CannonAoEResolver.MaxTargets + 0.5f);

        // Compared as sets, because the order of destruction is not promised. Equality catches a
        // voxel missed as well as one taken in excess.
        Assert.Equal(aimed.ToHashSet(), cleared.ToHashSet());
        Assert.Equal(remaining - aimed.Count, LevelStateManager.Instance.RemainingTargetables);
        Host.RunOnMainThread(() =>
        {
            foreach (var (target, at) in cells)
            {
                Assert.True(target.IsDestroyed);
                Assert.False(target.GameObject.ActiveSelf, "a cleared voxel is still drawn");
                // The cell may be empty or hold something else by now; only the cleared voxel
                // itself must no longer be found there.
                Assert.All(at, cell => Assert.False(grid.TryGetGridCellContent<BaseTargetableController>(cell, out var left) && left == target, "a cleared voxel still holds its cell"));
            }

            // Where the shell landed, the camera now shows what stood behind.
            if (grid.Raycast(Camera.Main!.ScreenPointToRay(point), out var after, false)) Assert.DoesNotContain(after.Cell.Targetable, aimed);
        });

        PlayKit.Tap(Host, (RectTransform)cannon.closeButton!.Transform);
        Assert.False(CannonBoosterController.IsActive);
        Assert.True(PlayToTheEnd(Host, () => succeeded > 0), "the level was not won");
        Assert.Equal(1, Stock(CurrencyType.Booster5));
        Assert.Equal(docks, DockManager.Instance.BlasterDocks.Length);
        Assert.DoesNotContain(Logged, e => e.Level >= LogLevel.Warning);
    }
}
