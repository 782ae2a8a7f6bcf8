/*
 * Drives the level screen's header through a headless game and reads its texts, fill, check mark
 * and icon slots back from the single ObjectiveUIManager. The counter tests run on a GameFixture
 * and raise gains straight on EventManager. The icon row tests build a nine-level catalogue from
 * Icons, set the level number, load that level through Play and read the slots with Row. A fixture
 * must be running before Header is touched, because the manager instance it returns belongs to the
 * running game.
 */
using System.Diagnostics;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Objective;
using VoxelVolley.Game.Tests.Level.Catalog;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Play.PlayLevels;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>The level screen's header at each level load: its reset, its label, the word to the rest of the level's UI and the icon row.</summary>
public sealed class ObjectiveDisplayTests
{
    private static ObjectiveUIManager Header => ObjectiveUIManager.Instance!;

    [Theory]
    [InlineData(MainCanvasType.InGameCore, 1)]
    [InlineData(MainCanvasType.PreGame, 0)]
    public void A_level_load_resets_the_header_and_tells_the_level_screen_only_when_it_is_current(MainCanvasType canvas, int told)
    {
        // The fixture has a level running already, so the header can be dirtied first and the load
        // then has something to reset.
        using var game = new GameFixture();
        var host = game.Host;
        var finished = 0;
        host.RunOnMainThread(() =>
        {
            UIManager.Instance!.SetMainCanvas(canvas, false);
            EventManager.OnObjectiveAnimationFinished += () => finished++;
            // The gain of 150 leaves 50 to go and a fill of 0.75, which is 150 of an objective of
            // 200. The icon is also pushed off its place, so the later check of its position
            // proves a reset.
            EventManager.OnObjectiveGained.Raise(Header.objectiveIcon!.RectTransform, 150);
            Header.objectiveIcon.RectTransform.AnchoredPosition = new Vector2(40f, 12f);
        });
        host.Step();
        Assert.Equal("50", Header.objectiveText!.Value);
        Assert.Equal(0.75f, Header.fill!.FillAmount, 4);

        host.RunOnMainThread(() =>
        {
            // The number is set before the load because both level labels are expected to show it
            // afterwards.
            LevelManager.LevelNumber.Value = 3;
            LevelManager.Instance!.LoadLevel(Queue(4, [Blaster()]));
        });

        // The handler count separates the two cases: one call with the in-game canvas current,
        // none with the pre-game canvas, while the reset below is expected in both.
        Assert.Equal(told, finished);
        Assert.Equal("200", Header.objectiveText.Value);
        Assert.Equal(200, Header.RemainingObjectiveAmount);
        Assert.Equal(200, Header.ObjectiveMax);
        Assert.Equal(0f, Header.fill.FillAmount);
        Assert.Equal(Vector3.Zero, Header.objectiveCheck!.LocalScale);
        Assert.Equal(new Vector2(-100f, 0f), Header.objectiveIcon!.RectTransform.AnchoredPosition);
        Assert.Same(Header.objectiveSprite, Header.objectiveIcon.Sprite);
        Assert.Equal("Level 3", Header.levelText!.Value);
        Assert.Equal("LEVEL 3", Header.levelText2!.Value);
        Assert.Equal(ObjectiveUIManager.IdleStateName, Header.animator!.GetCurrentAnimatorStateInfo().Name);
        Assert.All(Header.favIconSetters, s => Assert.False(s.GameObject.ActiveSelf));
    }

    [Fact]
    public void Gains_count_the_objective_down_to_a_check_mark_and_a_gain_of_nothing_is_refused()
    {
        using var game = new GameFixture();
        game.Host.RunOnMainThread(() =>
        {
            var source = Header.objectiveIcon!.RectTransform;
            // The objective is 200 here. The gain of 0 is refused with an error, the first 120
            // leaves 80, and the second overshoots by 40, so the text must stop at 0 and the fill
            // at 1.
            EventManager.OnObjectiveGained.Raise(source, 0);
            EventManager.OnObjectiveGained.Raise(source, 120);
            EventManager.OnObjectiveGained.Raise(source, 120);
        });

        Assert.Equal("0", Header.objectiveText!.Value);
        Assert.Equal(1f, Header.fill!.FillAmount);
        Assert.Equal(Vector3.One, Header.objectiveCheck!.LocalScale);
        Assert.Single(game.Logged, e => e.Level == LogLevel.Error && e.Message == "An objective gain of 0 counts nothing; the counter stays.");
    }

    /// <summary>Nine levels whose icons are named after their place, but the fourth (which has none) and the seventh (whose picture does not exist).</summary>
    private static readonly string[] Icons = ["star", "heart", "gem", string.Empty, "coin", "lock", "no-such-picture", "check", "cross"];

    private static LevelCatalogFixture Catalogue()
    {
        var catalogue = new LevelCatalogFixture();
        // Level numbers start at 1, so level n takes Icons[n - 1]; level 5 gets "coin".
        for (var i = 0; i < Icons.Length; i++)
        {
            var level = LevelCatalogFixture.Level("level-" + (i + 1));
            level.Icon = Icons[i];
            catalogue.AddLevel(level);
        }

        catalogue.Start();
        return catalogue;
    }

    /// <summary>
    /// The number must be set first, since LoadCurrentLevel is given no level of its own.
    /// </summary>
    private static void Play(LevelCatalogFixture catalogue, int levelNumber) => catalogue.Host.RunOnMainThread(() =>
    {
        LevelManager.LevelNumber.Value = levelNumber;
        catalogue.Manager.LoadCurrentLevel();
    });

    /// <summary>What each slot of the row shows: the name of its picture, or null when the slot is hidden.</summary>
    private static string?[] Row() => Header.favIconSetters.Select(s => s.GameObject.ActiveSelf ? s.FavIcon!.Texture!.Name : null).ToArray();

    /// <summary>
    /// The five slots stand for levels n - 2 to n + 2. For level 5 these are 3 to 7: gem, no icon,
    /// coin, lock and a missing picture, so the second and last slots stay hidden. For level 8 the
    /// last slot is hidden because there is no level 10. Level 4 shows nothing, although levels 3,
    /// 5 and 6 have pictures.
    /// </summary>
    public static TheoryData<int, string?[]> RowCases => new()
    {
        // level number → each slot's picture, the current level in the middle
        { 4, [null, null, null, null, null] },
        { 5, ["sprite:gem", null, "sprite:coin", "sprite:lock", null] },
        { 8, ["sprite:lock", null, "sprite:check", "sprite:cross", null] },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void The_icon_row_shows_the_levels_round_the_current_one_from_the_first_progression_level(int levelNumber, string?[] expected)
    {
        using var catalogue = Catalogue();

        Play(catalogue, levelNumber);
        // The row fills over several frames, so it is read only after 30 of them.
        catalogue.Host.Step(30);

        Assert.Equal(expected, Row());
        // Level 7 with its missing picture lies in the window of both 5 and 8, and must be
        // reported once, not once a frame.
        if (levelNumber >= 5) Assert.Single(catalogue.Logged, e => e.Level == LogLevel.Error && e.Message.Contains("\"no-such-picture\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_loaded_while_the_row_is_still_filling_stops_the_filling()
    {
        // The sixth level comes over the network, so the row of level 5 is still waiting for it when level 3 loads.
        using var server = new LoopbackContentServer();
        using var catalogue = new LevelCatalogFixture { AllowLoopbackHttp = true };
        for (var i = 0; i < Icons.Length; i++)
        {
            var level = LevelCatalogFixture.Level("level-" + (i + 1));
            level.Icon = Icons[i];
            // Index 5 is level 6; it is registered by address, and the other levels go into the
            // catalogue directly.
            if (i != 5)
            {
                catalogue.AddLevel(level);
                continue;
            }

            server.Put(level.name + ".json", LevelRecordStore.Write(level));
            catalogue.AddLevelAt(level.name, server.BaseUrl + level.name + ".json");
        }

        catalogue.Start();
        Play(catalogue, 5);
        // The slots fill from left to right, so the wait for level 6 also holds back the slot
        // after it.
        string?[] waiting = ["sprite:gem", null, "sprite:coin", null, null];
        Assert.Equal(waiting, Row());

        // Level 3 shows no row, so a slot that turns visible from here on can only come from the
        // older filling.
        Play(catalogue, 3);
        // A busy machine can be slow to answer: frames are stepped until the record has been sent, and 120 more
        // for the game to take it in.
        var watch = Stopwatch.StartNew();
        for (var after = 0; after < 120;)
        {
            catalogue.Host.Step();
            Thread.Sleep(2);
            if (server.AnswerCount > 0 || watch.Elapsed > TimeSpan.FromSeconds(20)) after++;
        }

        // Without a request the late answer would never have been put to the test, and an empty
        // row would prove nothing.
        Assert.True(server.RequestCount > 0);
        Assert.All(Row(), Assert.Null);
    }
}
