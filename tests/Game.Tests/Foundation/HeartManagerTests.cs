/*
 * Checks how lives are spent by the heart manager, handed back when a level is won, and taken one
 * at a time. The constructor counts depletion events through a handler on the static event bus and
 * picks up the manager after the game fixture exists. Tests then set the level or the lives, call
 * the manager or raise the success event, and read the static counter.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Foundation;

public sealed class HeartManagerTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly HeartManager _hearts;
    private int _depleted;
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that was added; a second lambda
    /// would not match it, and the static event would keep the handler.
    /// </summary>
    private readonly Action _onDepleted;

    public HeartManagerTests()
    {
        _onDepleted = () => _depleted++;
        EventManager.CustomZelvEvents.OnLivesDeplete += _onDepleted;
        _hearts = HeartManager.Instance!;
    }

    public void Dispose()
    {
        EventManager.CustomZelvEvents.OnLivesDeplete -= _onDepleted;
        _game.Dispose();
    }

    [Theory]
    [InlineData(5, 3, false, 3, 3)]
    [InlineData(11, 3, false, 3, 3)]
    [InlineData(12, 3, false, 2, 3)]
    [InlineData(30, 1, false, 0, 1)]
    [InlineData(30, 0, false, 0, 0)]
    [InlineData(30, 2, true, 5, 5)]
    public void A_life_is_taken_from_level_twelve_on_and_a_win_gives_it_back(long level, long lives, bool infinite, long afterLoad, long afterWin)
    {
        CloudSaveData.Instance.LevelNumber.Value = level;
        HeartManager.Hearts.Value = lives;
        // Granted after the lives are set, because a counter with infinite time running ignores a
        // lowering and would not store the 2.
        if (infinite) HeartManager.Hearts.GrantInfiniteEnergy(600);

        _hearts.DecreaseHeart();
        Assert.Equal(afterLoad, HeartManager.Hearts.Value);
        // Only the step from one life to none counts as depletion; starting from 0 at level 30
        // raises nothing.
        Assert.Equal(lives == 1 && !infinite && level >= 12 ? 1 : 0, _depleted);

        EventManager.OnLevelSucceeded.Raise();
        Assert.Equal(afterWin, HeartManager.Hearts.Value);
        if (infinite) Assert.Equal(lives, HeartManager.Hearts.StoredValue);
    }

    [Fact]
    public void A_failed_level_keeps_its_life_and_a_second_win_gives_nothing_more()
    {
        CloudSaveData.Instance.LevelNumber.Value = 20;

        // Two calls bring the fixture's 5 lives down to 3, yet a win gives back one, so the total
        // ends at 4.
        _hearts.DecreaseHeart();
        _hearts.DecreaseHeart();
        Assert.Equal(3, HeartManager.Hearts.Value);

        EventManager.OnLevelSucceeded.Raise();
        EventManager.OnLevelSucceeded.Raise();
        Assert.Equal(4, HeartManager.Hearts.Value);
    }

    [Fact]
    public void Taking_a_life_lowers_the_lives_and_starts_the_refill()
    {
        Assert.True(HeartManager.TakeLife());

        Assert.Equal(4, HeartManager.Hearts.Value);
        Assert.Equal(CloudSaveData.LivesRefillSeconds, HeartManager.Hearts.RemainingSecondsToRefill);
        Assert.Equal(0, HeartManager.Hearts.RemainingSecondsOfInfinity);
    }

    [Fact]
    public void No_life_is_taken_with_none_left_or_while_infinite_lives_run()
    {
        HeartManager.Hearts.Value = 0;
        Assert.False(HeartManager.TakeLife());
        Assert.Equal(0, HeartManager.Hearts.Value);

        HeartManager.Hearts.Value = 2;
        HeartManager.Hearts.GrantInfiniteEnergy(60);
        Assert.False(HeartManager.TakeLife());
        Assert.Equal(2, HeartManager.Hearts.StoredValue);
        Assert.Equal(0, _depleted);
    }
}
