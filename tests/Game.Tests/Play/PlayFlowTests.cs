/*
 * Plays shipped levels from their stored taps to the win and checks the books afterwards. Both
 * tests go through WinByItsSolution, which loads the level, lets PlayKit tap the solution and
 * compares events counted on the way with what the level record promises. The first test then
 * moves on to the next level; the second picks its level by searching the shipped ones for a pair
 * of mechanics.
 */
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
[CasesApart]
public sealed class PlayFlowTests : GameFixture
{
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void A_shipped_level_is_won_by_taps_on_its_blasters_and_the_next_level_follows(int levelNumber)
    {
        WinByItsSolution(levelNumber, 0f);

        // The test reports the completion itself, and this is what brings the next level.
        Host.RunOnMainThread(() => GameManager.Instance!.OnLevelCompleted());
        // The index starts at 0 and level numbers at 1, so index levelNumber is the level after
        // the one just won.
        var next = LevelManager.Instance!.GetLevelData(levelNumber, includeRemoteLevels: false)!;
        Assert.True(Host.StepUntil(() => ReferenceEquals(LevelManager.Instance.CurrentLevel, next) && PlaceableManager.Instance!.PlaceablesInQueue.Count > 0, maxFrames: 60 * 10));
        Assert.Equal(levelNumber + 1, LevelManager.LevelNumber.Value);
        Assert.Equal(next.BlasterData!.Sum(c => c.Length), PlaceableManager.Instance!.PlaceablesInQueue.Count);
    }

    /// <summary>The first shipped levels that hold ropes and ice, chains and barrels, traps and hidden blasters, generators and pilots together, tapped at a player's pace so traps settle between taps.</summary>
    [Theory]
    [InlineData("ropes and ice")]
    [InlineData("chains and barrels")]
    [InlineData("traps and hidden blasters")]
    [InlineData("generators and pilots")]
    public void A_shipped_level_with_blaster_mechanics_is_won_by_taps_on_its_blasters(string mechanics)
    {
        var holds = Combinations[mechanics];
        // The blasters inside a generator are listed along with the generator, so a mechanic found
        // only on an inner blaster counts too. The first match wins, and no match gives -1, which
        // the next line reports.
        var index = Array.FindIndex(LevelManager.Instance!.LevelsData!.Levels, r => holds(r.LoadAsset()!.BlasterData!.SelectMany(c => c).SelectMany(b => (b.InnerBlasters ?? []).Append(b)).ToList()));
        Assert.True(index >= 0, "no shipped level holds " + mechanics);
        WinByItsSolution(index + 1, 0.6f);
    }

    /// <summary>
    /// Each test gets the level's blasters as one flat list, so the two mechanics may sit on
    /// different blasters.
    /// </summary>
    private static readonly Dictionary<string, Func<List<BlasterData>, bool>> Combinations = new()
    {
        ["ropes and ice"] = q => q.Any(b => b.ConnectedBlasters.Count > 0) && q.Any(b => b.iceHp > 0),
        ["chains and barrels"] = q => q.Any(b => b.ChainedBlasters.Count > 0) && q.Any(b => b.hasColorBarrel),
        ["traps and hidden blasters"] = q => q.Any(b => b.hasTrap) && q.Any(b => b.isHidden),
        ["generators and pilots"] = q => q.Any(b => b.Type == BlasterType.Generator) && q.Any(b => b.isPilot),
    };

    /// <summary>Plays the shipped level by its stored taps through the pointer, <paramref name="pause"/> seconds after each, and checks the win: every bullet fired, every placeable left the queue once, nothing logged as an error.</summary>
    private void WinByItsSolution(int levelNumber, float pause)
    {
        var level = LevelManager.Instance!.GetLevelData(levelNumber - 1, includeRemoteLevels: false)!;
        // Keys are compared by reference, so the count belongs to one controller object.
        var left = new Dictionary<BasePlaceableController, int>(ReferenceEqualityComparer.Instance);
        var succeeded = 0;
        EventManager.OnLevelSucceeded += () => succeeded++;
        var fired = 0;
        BlasterController.OnBulletFired += () => fired++;
        PlayKit.LoadExternally(Host, level);
        // This handler is added after the load, so placeables that leave while the level is being
        // set up are not counted.
        PlaceableManager.Instance!.OnPlaceableLeftQueue += p => left[p] = left.GetValueOrDefault(p) + 1;
        // Taken before the first tap. A generator is listed itself and so are the blasters still
        // inside it, because all of them are expected to leave the queue.
        var spawned = PlaceableManager.Instance.PlaceablesInQueue
            .Concat(PlaceableManager.Instance.PlaceablesInQueue.OfType<BlasterGeneratorController>().SelectMany(g => g.RemainingBlasters))
            .ToList();
        Assert.Equal(levelNumber, LevelManager.LevelNumber.Value);
        Host.StepSeconds(1.2f);

        var taps = PlayKit.PlaySolution(Host, level, pause);

        Assert.True(Host.StepUntil(() => succeeded > 0, maxFrames: 60 * 90), "the level was not won");
        // A further second gives a second success event time to show up before the count is
        // compared with 1.
        Host.StepSeconds(1f);

        Assert.True(taps > 0);
        // A generator counts by its inner blasters and not by its own bullets; a blaster without
        // an inner list counts by itself.
        Assert.Equal(level.BlasterData!.SelectMany(c => c).SelectMany(b => b.InnerBlasters ?? [b]).Sum(b => b.bulletCount), fired);
        Assert.Equal(1, succeeded);
        Assert.Empty(PlaceableManager.Instance.PlaceablesInQueue);
        Assert.All(spawned, p => Assert.Equal(1, left.GetValueOrDefault(p)));
        // The line above proves that what was spawned left once; equal counts add that nothing
        // else left.
        Assert.Equal(spawned.Count, left.Count);
        Assert.DoesNotContain(Logged, e => e.Level >= LogLevel.Error);
    }
}
