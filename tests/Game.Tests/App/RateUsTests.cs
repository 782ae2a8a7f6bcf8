/*
 * Checks RateUsManager in two parts: how its remote text becomes a set of levels, and when a
 * canvas change leads to a review request. The first calls ParseLevels directly; the second boots
 * a game at a level, raises the canvas event by hand and reads what the desktop prompt recorded
 * and logged.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.App.Tutorial;
using VoxelVolley.Platform.Review;

namespace VoxelVolley.Game.Tests.App;

public sealed class RateUsTests
{
    /// <summary>
    /// Pieces between commas are trimmed, and those that are not plain whole numbers are dropped,
    /// so "5, word, 12 ," gives 5 and 12. Repeats collapse, as "3,3" gives a single 3. The test
    /// sorts both sides, so order does not count.
    /// </summary>
    public static TheoryData<string?, long[]> Lists => new()
    {
        { "5, word, 12 ,", [5, 12] },
        { "20,45,90", [20, 45, 90] },
        { " 7 ", [7] },
        { "3,3", [3] },
        { "1.5, -, 0x10", [] },
        { string.Empty, [] },
        { null, [] },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void The_remote_list_gives_the_levels_its_whole_numbers_name(string? text, long[] levels) =>
        Assert.Equal(levels.Order(), RateUsManager.ParseLevels(text).Order());

    public static TheoryData<long, MainCanvasType, int, long[]> Arrivals => new()
    {
        // The shipped list asks at levels 20, 45 and 90.
        { 20, MainCanvasType.PreGame, 1, [20] },
        { 20, MainCanvasType.PreGame, 3, [20] },
        { 21, MainCanvasType.PreGame, 1, [] },
        { 20, MainCanvasType.InGameCore, 1, [] },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void The_home_screen_coming_up_on_a_listed_level_asks_for_a_review_which_the_desktop_logs_once_a_level(long level, MainCanvasType canvas, int arrivals, long[] asked)
    {
        using var game = new TutorialGame(level);
        game.Host.Step(game.Frames(1f));
        var manager = SceneManager.FindObjectsOfType<RateUsManager>().Single();
        Assert.Equal([20L, 45L, 90L], manager.RateUsLevels.Order());
        // Drops the lines logged during the start, so the count below covers only the arrivals
        // raised here.
        game.Logged.Clear();

        for (var i = 0; i < arrivals; i++)
        {
            game.Host.RunOnMainThread(() => EventManager.OnMainCanvasChangeEnded.Raise(canvas, true));
            game.Host.Step();
        }

        Assert.Equal(asked, ((DesktopReviewPrompt)PlatformServices.Require<IReviewPrompt>(game.Runtime)).RequestedLevels);
        Assert.Equal(asked.Length, game.Logged.Count(line => line.Message.StartsWith(DesktopReviewPrompt.RequestedLine, StringComparison.Ordinal)));
    }
}
