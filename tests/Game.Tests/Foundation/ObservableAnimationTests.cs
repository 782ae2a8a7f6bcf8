/*
 * Checks that an animated set changes the value at once and animates only what the change event
 * tells, with time advanced through the fixture's host.
 */
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Foundation;

public sealed class ObservableAnimationTests : IDisposable
{
    private readonly HostFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void An_animated_set_shows_the_new_amount_then_the_old_one_then_rolls_up_to_it()
    {
        var coins = new ObservableLong(100);
        var seen = new List<long>();
        coins.OnValueChanged += seen.Add;

        coins.SetValueAnimated(150, 1f, 0.5f);
        Assert.Equal(150, coins.Value);
        Assert.Equal(new long[] { 150, 100 }, seen);

        // This is still inside the 0.5-second delay, so no third event has come; the next 1.2
        // seconds reach 1.65, past the end of the roll at 1.5.
        _game.Host.StepSeconds(0.45f);
        Assert.Equal(2, seen.Count);

        _game.Host.StepSeconds(1.2f);
        var rollUp = seen.Skip(2).ToList();
        Assert.NotEmpty(rollUp);
        Assert.Equal(rollUp.OrderBy(v => v), rollUp);
        Assert.All(rollUp, v => Assert.InRange(v, 100, 150));
        Assert.Equal(150, rollUp[^1]);
    }

    [Fact]
    public void An_animated_set_to_the_current_value_tells_nothing_and_runs_its_time()
    {
        var coins = new ObservableLong(100);
        var seen = new List<long>();
        coins.OnValueChanged += seen.Add;

        var tween = coins.SetValueAnimated(100, 1f, 0f);
        _game.Host.StepSeconds(0.5f);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsComplete);
        _game.Host.StepSeconds(0.6f);
        Assert.Empty(seen);
        // After 1.1 seconds the one-second tween must be over; the check accepts one that is
        // complete or one that is no longer active.
        Assert.False(tween.IsActive && !tween.IsComplete);
    }
}
