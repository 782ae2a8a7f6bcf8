/*
 * Flies a piggy round the 3 x 3 x 3 cube board and checks its orbit, when it is in view and when
 * its coins are paid. The constructor loads the board, takes the piggy from it after
 * OnLevelLoadedExternally and records the count of each coin flight, which the pay-out tests
 * compare with the pending level coins. Tests move time on through Host, by frames or seconds, and
 * Spend uses up the piggy's health.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Level.Board.BoardLevels;

namespace VoxelVolley.Game.Tests.Level.Board;

/// <summary>The flying piggy: its orbit, its stops, and its pay-out only where the player can see it.</summary>
public sealed class FlyingPiggyTests : BoardFixture
{
    private readonly List<int> _coinFlights = new();
    private readonly ObjectManager _board;
    private readonly FlyingPiggyController _piggy;

    public FlyingPiggyTests()
    {
        var level = Cube();
        // The two records differ in health so a test can tell which one was built: 2 means the
        // first, 9 the second.
        level.FlyingPiggyData = [new FlyingPiggyData { hp = 2 }, new FlyingPiggyData { hp = 9 }];
        _board = Load(level);
        _board.OnLevelLoadedExternally();
        _piggy = _board.FlyingPiggy!;
        EventManager.OnExplosiveMultiImageParticleStartFromWorld += (_, _, target, count) =>
        {
            Assert.Equal(ParticleTargetPos.CoinPos, target);
            _coinFlights.Add(count);
        };
    }

    private long Coins => CurrencyManager.Instance!.PendingLevelCoins;

    [Fact]
    public void Only_the_first_piggy_is_built_off_the_grid_at_the_scene_root_on_an_orbit_outside_the_board()
    {
        Assert.Equal(2, _piggy.CurrentHealth);
        Assert.DoesNotContain(_piggy, _board.Targetables);
        Assert.Null(_piggy.Transform.Parent);
        Assert.Single(Runtime.Scenes.FindObjectsOfType<FlyingPiggyController>());
        Assert.Equal(_board.CalculateOrbitRadius() + _piggy.radiusPadding, _piggy.OrbitRadius, 3);
        Assert.True(_board.CalculateOrbitRadius() > 0f);
        Assert.Equal(_piggy.OrbitRadius, Vector3.Distance(_piggy.Transform.Position, _piggy.OrbitCenter), 3);
    }

    [Theory]
    [InlineData("dragged")]
    [InlineData("paused")]
    [InlineData("free")]
    public void The_piggy_circles_at_its_speed_but_holds_still_while_the_board_is_dragged_or_the_level_paused(string state)
    {
        if (state == "dragged") CameraManager.Instance!.SetCameraRotationModeEnabled(true);
        if (state == "paused") LevelStateManager.Instance!.TrySetGamePaused(true, this);
        var angle = _piggy.Angle;
        var position = _piggy.Transform.Position;

        Host.StepSeconds(1f);

        // The turn is a difference of two readings, so the case does not depend on the angle the
        // piggy starts at.
        var turned = _piggy.Angle - angle;
        if (state == "free")
        {
            // Precision 0 compares whole units, because the turn is added up over many frames; the
            // held cases below must match exactly.
            Assert.Equal(_piggy.angularSpeed, turned, 0);
            Assert.NotEqual(position, _piggy.Transform.Position);
        }
        else
        {
            Assert.Equal(0f, turned);
            Assert.Equal(position, _piggy.Transform.Position);
        }
    }

    [Fact]
    public void The_piggy_leaves_view_as_it_circles_and_is_seen_again_when_it_comes_back()
    {
        Host.Step(6);
        Assert.True(_piggy.IsVisibleOnScreen, "it starts in view");
        var seen = new List<bool>();
        for (var frame = 0; frame < 60 * 7; frame++)
        {
            Host.Step();
            seen.Add(_piggy.IsVisibleOnScreen);
        }

        // Round the board once in 6 s: out of view behind it or off the screen's side for part of the way, then back.
        var lost = seen.IndexOf(false);
        // IndexOf gives -1 if the piggy was never lost and 0 if it was already gone on the first
        // frame, so "above 0" rules out both.
        Assert.True(lost > 0, "it is lost on the way round");
        Assert.Contains(true, seen.Skip(lost));
        Assert.True(_piggy.IsTargetable == _piggy.IsVisibleOnScreen);
    }

    [Fact]
    public void A_piggy_spent_in_view_pays_its_coins_at_once_and_bursts_without_touching_the_grid()
    {
        var destroyed = 0;
        EventManager.OnVoxelDestroyed += _ => destroyed++;
        Host.Step(6);
        Assert.True(_piggy.IsVisibleOnScreen);
        var coins = Coins;

        Spend();

        Assert.Equal([_piggy.coinValue], _coinFlights);
        Assert.Equal(coins + _piggy.coinValue, Coins);
        // The coins are checked before any time passes; only the burst needs these 0.7 s to hide
        // the object and bring blend shape 0 to 100.
        Host.StepSeconds(0.7f);
        Assert.False(_piggy.GameObject.ActiveSelf);
        Assert.Equal(0, destroyed);
        Assert.Equal(100f, _piggy.piggyRenderer!.GetBlendShapeWeight(0), 3);
    }

    [Fact]
    public void A_piggy_spent_out_of_view_pays_only_when_it_next_comes_into_view()
    {
        Host.Step(6);
        Assert.True(_piggy.IsVisibleOnScreen);
        // The count caps the wait at 420 frames, so a piggy that never leaves view fails the
        // assert after the loop instead of hanging the test.
        var frames = 0;
        while (_piggy.IsVisibleOnScreen && frames++ < 60 * 7) Host.Step();
        Assert.False(_piggy.IsVisibleOnScreen);
        var coins = Coins;

        Spend();
        // One frame out of view shows that the pay-out is held back: the depletion is pending,
        // with no flight and no change in coins.
        Host.Step();

        Assert.True(_piggy.IsVisualDepletionPending);
        Assert.Empty(_coinFlights);
        Assert.Equal(coins, Coins);
        frames = 0;
        while (_coinFlights.Count == 0 && frames++ < 60 * 7) Host.Step();

        Assert.True(_piggy.IsVisibleOnScreen);
        Assert.Equal([_piggy.coinValue], _coinFlights);
        Assert.Equal(coins + _piggy.coinValue, Coins);
    }

    /// <summary>
    /// Two hits match the first record's hp of 2. Each hit lowers the health data first and then
    /// its visual side.
    /// </summary>
    private void Spend()
    {
        for (var hit = 0; hit < 2; hit++)
        {
            _piggy.DecreaseHealthData();
            _piggy.DecreaseHealthVisually();
        }
    }
}
