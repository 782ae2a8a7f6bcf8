using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>Whole levels played from the finger to the win on the headless game.</summary>
public sealed class PlayFlowTests : GameFixture
{
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void A_shipped_level_is_won_by_taps_on_its_blasters_and_the_next_level_follows(int levelNumber)
    {
        var level = LevelManager.Instance!.GetLevelData(levelNumber - 1, includeRemoteLevels: false)!;
        var left = new Dictionary<BasePlaceableController, int>(ReferenceEqualityComparer.Instance);
        var succeeded = 0;
        EventManager.OnLevelSucceeded += () => succeeded++;
        var fired = 0;
        BlasterController.OnBulletFired += () => fired++;
        PlayKit.LoadExternally(Host, level);
        PlaceableManager.Instance!.OnPlaceableLeftQueue += p => left[p] = left.GetValueOrDefault(p) + 1;
        var spawned = PlaceableManager.Instance.PlaceablesInQueue.ToList();
        Assert.Equal(levelNumber, LevelManager.LevelNumber.Value);
        Host.StepSeconds(1.2f);

        var taps = PlayKit.PlaySolution(Host, level);

        Assert.True(Host.StepUntil(() => succeeded > 0, maxFrames: 60 * 90), "the level was not won");
        Host.StepSeconds(1f);

        Assert.True(taps > 0);
        Assert.Equal(level.BlasterData!.SelectMany(c => c).Sum(b => b.bulletCount), fired);
        Assert.Equal(1, succeeded);
        Assert.Empty(PlaceableManager.Instance.PlaceablesInQueue);
        Assert.All(spawned, p => Assert.Equal(1, left.GetValueOrDefault(p)));
        Assert.Equal(spawned.Count, left.Count);
        Assert.DoesNotContain(Logged, e => e.Level >= LogLevel.Error);

        Host.RunOnMainThread(() => GameManager.Instance!.OnLevelCompleted());
        var next = LevelManager.Instance.GetLevelData(levelNumber, includeRemoteLevels: false)!;
        Assert.True(Host.StepUntil(() => ReferenceEquals(LevelManager.Instance.CurrentLevel, next) && PlaceableManager.Instance.PlaceablesInQueue.Count > 0, maxFrames: 60 * 10));
        Assert.Equal(levelNumber + 1, LevelManager.LevelNumber.Value);
        Assert.Equal(next.BlasterData!.Sum(c => c.Length), PlaceableManager.Instance.PlaceablesInQueue.Count);
    }
}
