/*
 * Drives the tutorial checks for boosters, mechanics, pre-level boosters, the special booster and
 * the rotation hint through a headless game. A test boots a TutorialGame at a level with chosen
 * tutorials marked as seen, then raises the moment a check waits for, mostly with ObjectiveShown
 * or LevelScreenShown. It then compares the step index, the stored seen keys, the stock, the
 * popup, the pause and the recorded events. Booting may already count steps, so the tests read the
 * index after setup and compare only the difference.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Tests.Play;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Tutorial;

[LongRunning]
[CasesApart]
public sealed class TutorialManagerTests
{
    /// <summary>
    /// The fixture stores a 1 under "is_&lt;key&gt;_showed" for each key before the boot, so the
    /// level-1 and rotation tutorials count as seen from the first frame.
    /// </summary>
    private static readonly string[] PastTheStart = [TutorialManager.Level1Key, TutorialManager.ManualRotationKey];

    /// <summary>
    /// Columns are the label, the stock before, whether the booster was seen, the stock after and
    /// whether the popup opens. The top-up raises to 2 and does not add 2: a stock of 1 ends at 2,
    /// not 3, and 5 is left alone.
    /// </summary>
    public static TheoryData<string, long, bool, long, bool> BoosterStocks => new()
    {
        { "a stock of 0 becomes 2", 0, false, 2, true },
        { "a stock of 1 becomes 2", 1, false, 2, true },
        { "a stock of 2 stays 2", 2, false, 2, true },
        { "a stock of 5 stays 5", 5, false, 5, true },
        { "seen before: no popup and no top-up", 0, true, 0, false },
    };

    /// <summary>
    /// The seen row separates two effects: the step index still goes up by one and the booster
    /// still becomes the current one, yet the stock, the popup, the pause and the start event stay
    /// untouched.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoosterStocks))]
    public void A_booster_on_its_unlock_level_tops_its_stock_up_and_explains_itself_once(string label, long stock, bool seenBefore, long stockAfter, bool popup)
    {
        // Level 6 brings in neither a shipped booster nor a mechanic: the list below is the only one that counts.
        using var game = new TutorialGame(6, seenBefore ? [.. PastTheStart, "Booster2"] : PastTheStart);
        var unlocked = 0;
        EventManager.OnBoosterUnlockAnimationRequested += () => unlocked++;
        // Just one entry unlocks on level 6. The neighbours at 1 and 9 show that the check wants
        // the exact level, not every booster unlocked so far. The list must be replaced before the
        // objective display raises the check.
        TutorialGame.Boosters(TutorialGame.Booster(CurrencyType.Booster1, 1, "Magnet"), TutorialGame.Booster(CurrencyType.Booster2, 6, "Shuffle"), TutorialGame.Booster(CurrencyType.Booster3, 9, "Bounce"));
        // This value is the stock behind CurrencyType.Booster2, so the top-up of "Shuffle" shows
        // up here.
        CurrencyManager.MagicWand.Value = stock;
        var step = TutorialManager.CurrentTutorialStepIndex;

        game.ObjectiveShown();

        var tutorials = TutorialGame.Tutorials;
        Assert.Equal(step + 1, TutorialManager.CurrentTutorialStepIndex);
        Assert.Equal("Shuffle", tutorials.CurrentBoosterTutorialData!.name);
        Assert.True(TutorialManager.CheckShowed("Booster2"), label);
        // Reads the raw preference as well, which pins the key format that saves, and this
        // fixture, depend on.
        Assert.Equal(1, PlayerPrefs.GetInt("is_Booster2_showed"));
        Assert.Equal(stockAfter, CurrencyManager.MagicWand.Value);
        Assert.Equal(popup, tutorials.boosterInfoPopup!.isActive);
        Assert.Equal(popup, TutorialGame.IsPaused);
        Assert.Equal(popup ? [(step + 1, "Shuffle_InfoPopup_Tutorial")] : [], game.Started);
        if (!popup) return;

        Assert.Equal("Shuffle", tutorials.boosterInfoPopup.headerTxt!.Value);
        tutorials.HideBoosterInfoPopup();
        // Closing is animated, so the pause and the canvas are checked only after the scale time
        // plus a 0.1 s margin.
        game.Host.Step(game.Frames(BoosterInfoPopupController.ScaleSeconds + 0.1f));
        Assert.False(TutorialGame.IsPaused);
        Assert.False(tutorials.boosterInfoPopup.canvas!.ActiveSelf);
        Assert.Equal(1, unlocked);
        // A second dismissal of a popup no longer open does nothing.
        tutorials.HideBoosterInfoPopup();
        Assert.Equal(1, unlocked);
    }

    /// <summary>
    /// The completion event comes with the popup of the list's last entry: it has been counted once
    /// while that popup is still open, before any dismissal.
    /// </summary>
    [Fact]
    public void The_last_booster_of_the_list_reports_the_booster_tutorials_completed()
    {
        using var game = new TutorialGame(11, PastTheStart);
        var completed = 0;
        EventManager.CustomZelvEvents.OnBoosterTutorialsCompleted += () => completed++;
        TutorialGame.Boosters(TutorialGame.Booster(CurrencyType.Booster2, 6, "Shuffle"), TutorialGame.Booster(CurrencyType.Booster3, 11, "Bounce"));

        game.ObjectiveShown();
        Assert.Equal(1, completed);
        Assert.True(TutorialGame.Tutorials.boosterInfoPopup!.isActive);
    }

    /// <summary>Where each check runs: below the home-screen level after the objective display, from it on as the level screen comes in.</summary>
    public static TheoryData<long, bool, bool> Triggers => new()
    {
        // Level 8 brings in the hidden chest, level 12 the large block; level 16 brings in nothing.
        { 8, false, true },
        { 8, true, false },
        { 12, false, false },
        { 12, true, true },
        { 16, true, false },
    };

    /// <summary>
    /// A check on the wrong moment must leave no trace. For level 12 with the objective display,
    /// the popup stays closed, the key stays unseen and the step index does not move.
    /// </summary>
    [Theory]
    [MemberData(nameof(Triggers))]
    public void The_mechanic_popup_shows_on_its_unlock_level_on_the_moment_that_level_range_checks(long level, bool levelScreen, bool shows)
    {
        // Seen at the start, so the start's own check finds nothing new; then forgotten again.
        var key = level == 8 ? "Mechanic1" : "Mechanic3";
        using var game = new TutorialGame(level, [key]);
        // Gives the start's own checks a second to run while the key still counts as seen;
        // deleting it sooner could let them open the popup.
        game.Host.Step(game.Frames(1f));
        game.Host.RunOnMainThread(() => PlayerPrefs.DeleteKey("is_" + key + "_showed"));
        var step = TutorialManager.CurrentTutorialStepIndex;
        // Drops whatever the start recorded, so the list compared below holds only events of the
        // raised moment.
        game.Started.Clear();

        if (levelScreen) game.LevelScreenShown();
        else game.ObjectiveShown();

        var popup = TutorialGame.Tutorials.mechanicInfoPopup!;
        Assert.Equal(shows, popup.isActive);
        Assert.Equal(shows, TutorialManager.CheckShowed(key));
        Assert.Equal(shows ? step + 1 : step, TutorialManager.CurrentTutorialStepIndex);
        Assert.Equal(shows ? [(step + 1, popup.Data!.name + "_InfoPopup_Tutorial")] : [], game.Started);
        // From the home-screen level on, the level-1 and level-3 tutorials never run, whatever was seen.
        Assert.False(TutorialGame.Tutorials.IsLevel1TutorialActive);
        Assert.False(TutorialManager.IsManualRotationTutorialActive);
        if (!shows) return;

        TutorialGame.Tutorials.HideMechanicInfoPopup();
        // Completed was not cleared after the boot, so this also proves that nothing else was
        // reported as completed. The step and name must match those of the start event.
        Assert.Equal([(step + 1, popup.Data!.name + "_InfoPopup_Tutorial")], game.Completed);
        Assert.False(TutorialGame.IsPaused);
    }

    /// <summary>
    /// Even without a popup the level's mechanic becomes the current one, so CurrentMechanicData
    /// alone does not tell that a popup was shown.
    /// </summary>
    [Fact]
    public void A_level_s_mechanic_seen_before_shows_nothing_but_still_counts_a_step()
    {
        using var game = new TutorialGame(8, ["Mechanic1"]);
        game.Host.Step(game.Frames(1f));
        var step = TutorialManager.CurrentTutorialStepIndex;

        game.ObjectiveShown();
        Assert.Equal(step + 1, TutorialManager.CurrentTutorialStepIndex);
        Assert.Equal("Hidden Chest", TutorialGame.Tutorials.CurrentMechanicData!.name);
        Assert.False(TutorialGame.Tutorials.mechanicInfoPopup!.isActive);
        Assert.False(TutorialGame.IsPaused);
        Assert.Empty(game.Started);
    }

    /// <summary>
    /// Checks the stored seen keys only; no level check is raised here. The special booster's key
    /// must stay unset, or its introduction would be skipped later.
    /// </summary>
    [Fact]
    public void Suppressed_tutorials_show_no_booster_or_mechanic_popup_but_keep_the_special_booster_introduction()
    {
        using var game = new TutorialGame(1);
        TutorialGame.Boosters(TutorialGame.Booster(CurrencyType.Booster2, 7, "Shuffle"));
        game.Host.RunOnMainThread(TutorialManager.SuppressTutorials);

        Assert.True(TutorialManager.CheckShowed(TutorialManager.Level1Key));
        Assert.True(TutorialManager.CheckShowed(TutorialManager.ManualRotationKey));
        Assert.True(TutorialManager.CheckShowed("Booster2"));
        Assert.All(SoHolder.Instance!.MechanicSo!.mechanicData, mechanic => Assert.True(TutorialManager.CheckShowed(mechanic.mechanicType.ToString())));
        Assert.False(TutorialManager.CheckShowed(TutorialManager.SpecialBoosterKey));
    }

    /// <summary>
    /// The second call still counts a step but does nothing else: from step 4 the index would end
    /// at 6, with a single start event at step 5, one animation and a stock of 2.
    /// </summary>
    [Fact]
    public void A_pre_level_booster_s_check_tops_its_stock_up_and_asks_for_its_unlock_animation_once()
    {
        using var game = new TutorialGame(12, PastTheStart);
        var animations = 0;
        EventManager.OnPreBoosterUnlockAnimationRequested += () => animations++;
        var data = TutorialGame.Booster(CurrencyType.PreBooster1, 12, "Rocket");
        var stock = CurrencyManager.Instance!.PreBooster1;
        stock.Value = 0;
        var step = TutorialManager.CurrentTutorialStepIndex;

        game.Host.RunOnMainThread(() => TutorialGame.Tutorials.CheckPreBoosterTutorial(data));
        game.Host.RunOnMainThread(() => TutorialGame.Tutorials.CheckPreBoosterTutorial(data));

        Assert.Equal(step + 2, TutorialManager.CurrentTutorialStepIndex);
        Assert.True(TutorialManager.CheckShowed("PreBooster1"));
        Assert.Equal(2, stock.Value);
        Assert.Equal(1, animations);
        Assert.Equal([(step + 1, "Rocket_InfoPopup_Tutorial")], game.Started);
        Assert.Same(data, TutorialGame.Tutorials.CurrentBoosterTutorialData);
    }

    public static TheoryData<bool, int> SpecialBoosterCases => new()
    {
        { true, 1 },
        { false, 0 },
    };

    /// <summary>
    /// The screen comes in twice to prove the introduction is not repeated. While the shooter is
    /// active both passes count a step, giving 2 steps for 1 introduction; while it is inactive
    /// neither counts and the key stays unseen.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpecialBoosterCases))]
    public void The_special_booster_is_introduced_once_when_the_level_screen_comes_in_while_the_rainbow_shooter_is_active(bool active, int introductions)
    {
        // The progress is written to the store before the boot, so the game starts with it: the
        // maximum makes the shooter active, 3 leaves it inactive.
        using var game = new TutorialGame(16, PastTheStart, preferences: store => store.SetInt("RainbowShooterCurrentProgress", active ? RainbowShooterController.MaxProgression : 3));
        var shown = new List<(BoosterBaseData? Data, bool PreBooster, bool Special)>();
        EventManager.OnComplementaryBoosterTutorialShown += (data, pre, special) => shown.Add((data, pre, special));
        var step = TutorialManager.CurrentTutorialStepIndex;

        game.LevelScreenShown();
        game.LevelScreenShown();

        // The introduction carries no booster data and sets only the special flag.
        Assert.Equal(Enumerable.Repeat(((BoosterBaseData?)null, false, true), introductions), shown);
        Assert.Equal(step + (active ? 2 : 0), TutorialManager.CurrentTutorialStepIndex);
        Assert.Equal(active, TutorialManager.CheckShowed(TutorialManager.SpecialBoosterKey));
    }

    public static TheoryData<int[], int> BrownColumns => new()
    {
        // Brown blasters per column (a red column beside them), and how many dock.
        { [1, 1], 2 },
        { [2, 2, 1], 4 },
    };

    /// <summary>
    /// With columns of 2, 2 and 1 there are five brown blasters and four dock; with 1 and 1 both
    /// dock.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrownColumns))]
    public void The_rotation_hint_docks_up_to_four_brown_blasters_and_holds_the_queue_s_taps_until_a_turn_ends(int[] brownColumns, int docked)
    {
        using var game = new TutorialGame(3, [TutorialManager.Level1Key]);
        game.Host.Step(game.Frames(1f));
        // Lowers the flag in case the shipped level's start raised it, so the assertion after the
        // load proves that the loaded level raised it anew.
        game.Host.RunOnMainThread(() => TutorialManager.IsManualRotationTutorialActive = false);
        // The red column is appended last, so its index equals the number of brown columns;
        // FrontOf below relies on that.
        var columns = brownColumns.Select(count => Enumerable.Range(0, count).Select(_ => PlayLevels.Blaster(ColorType.Brown)).ToArray()).Append([PlayLevels.Blaster(ColorType.Red)]).ToArray();
        PlayKit.LoadExternally(game.Host, PlayLevels.WithBoard(PlayLevels.Queue(7, columns), (ColorType.Brown, 8), (ColorType.Red, 4)));
        game.Host.Step(game.Frames(TutorialManager.LevelCheckDelay + 0.2f));

        Assert.True(TutorialManager.IsManualRotationTutorialActive);
        var docks = DockManager.Instance!.BlasterDocks.Select(dock => dock.DockedPlaceable).Where(blaster => blaster is not null).ToList();
        Assert.Equal(docked, docks.Count);
        Assert.All(docks, blaster => Assert.Equal(ColorType.Brown, blaster!.ColorType));
        var red = PlayKit.FrontOf(brownColumns.Length)!;
        PlayKit.Tap(game.Host, red);
        Assert.False(red.IsBeingPlacedToDock || red.IsPlacedToDock, "a tap on the queue went through during the hint");

        // A turn by hand starts: the hint waits on; it ends only when the turn does.
        game.Host.RunOnMainThread(() => CameraManager.Instance!.SetCameraRotationModeEnabled(true));
        game.Host.Step(10);
        Assert.True(TutorialManager.IsManualRotationTutorialActive);
        Assert.False(TutorialManager.CheckShowed(TutorialManager.ManualRotationKey));
        game.Host.RunOnMainThread(() => CameraManager.Instance!.SetCameraRotationModeEnabled(false));
        // The end of the turn is noticed in a frame, so one has to pass before the flag and the
        // key are read.
        game.Host.Step();
        Assert.False(TutorialManager.IsManualRotationTutorialActive);
        Assert.True(TutorialManager.CheckShowed(TutorialManager.ManualRotationKey));
        Assert.Contains(game.Completed, entry => entry.Name == TutorialManager.ManualRotationKey);
        // The same blaster that was refused during the hint is now accepted, which ties the
        // refusal to the hint and not to the blaster or the docks.
        PlayKit.Tap(game.Host, red);
        Assert.True(red.IsBeingPlacedToDock || red.IsPlacedToDock, "the red blaster was not placed after the hint");
    }
}
