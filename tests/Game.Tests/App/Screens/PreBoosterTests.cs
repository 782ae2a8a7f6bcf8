/*
 * Runs the pre-level popup's booster toggles inside a booted game and checks what a player would
 * see and be able to tap. A test builds its own game, sets stock and tutorial state, and only then
 * opens the popup, because the toggles take their look from that state while it opens. The helpers
 * reach the popup, its toggles and the stock through the running game's singletons, so they work
 * only after the game has been constructed. Animations advance only as frames are stepped, so the
 * stepped times decide which phase an assertion sees.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Analytics;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Play;

namespace VoxelVolley.Game.Tests.App.Screens;

/// <summary>
/// The pre-level booster toggles of the level-start popup on the whole game: their looks by level, stock and
/// tutorial, taps, a purchase that switches one on, and the unlock animation. The shipped records unlock the extra
/// dock at level 16 and the meteor shower at level 20.
/// </summary>
public sealed class PreBoosterTests
{
    /// <summary>
    /// Looked up afresh on each use rather than kept in a field, so it follows the game the current
    /// test has booted.
    /// </summary>
    private static PreLevelStartController PreLevel => UIManager.Instance!.LevelStartBoosterPopup!;

    /// <summary>
    /// A missing toggle throws with its currency type, which reads better in a failed test than a
    /// null reference further on.
    /// </summary>
    private static PreBooster Toggle(CurrencyType type) => PreLevel.preBoosterGenerator!.GetBooster(type) ?? throw new InvalidOperationException("No toggle of " + type + ".");

    /// <summary>
    /// Hands back the live observable, so tests set the stock and later read the game's own changes
    /// through the same call.
    /// </summary>
    private static ObservableLong Stock(CurrencyType type) => CurrencyManager.Instance!.GetCurrency(type);

    /// <summary>The tests' games start past the tutorials: a pre-booster's unlock tutorial is made due again.</summary>
    private static void Unseen(CurrencyType type) => PlayerPrefs.DeleteKey("is_" + type + "_showed");

    /// <summary>The player at <paramref name="level"/> on the home screen with the pre-level popup open.</summary>
    private static void OpenPopup(LevelFlowGame game, long level, bool offersMeteorShower = true)
    {
        // The level record must be loaded first: the next line changes that record, and the popup
        // has to open after the change to show it.
        game.OnHomeScreen(level);
        LevelManager.Instance!.CurrentLevel!.shouldOfferMeteorShower = offersMeteorShower;
        game.Host.RunOnMainThread(PreLevel.ShowPreLevelMenuPopup);
        // Half a second is past the slide's end at 0.3 s but short of the padlock springing at
        // 0.55 s, so a toggle whose tutorial is due still looks locked when this returns.
        game.Host.Step(game.Frames(0.5f));
    }

    /// <summary>
    /// Reduces the active flags of the three content groups to one word: only the second group
    /// active gives "in stock". A mix such as two groups at once falls through to the tuple's own
    /// text, so the failing assertion shows which were on.
    /// </summary>
    private static string Look(PreBooster toggle) => (toggle.contentsWhenLocked!.ActiveSelf, toggle.contentsWhenPaymentNotNeeded!.ActiveSelf, toggle.contentsWhenPaymentNeeded!.ActiveSelf) switch
    {
        (true, false, false) => "locked",
        (false, true, false) => "in stock",
        (false, false, true) => "payment",
        (false, false, false) => "none",
        var other => other.ToString(),
    };

    /// <summary>
    /// The rows sit on both sides of the unlock levels, 19 and 20 for the first toggle, 15 and 16
    /// for the second. With its tutorial unseen, level 20 still gives "locked" at half scale, yet
    /// the toggle already accepts taps. At level 25 a level that does not offer the meteor shower
    /// leaves its stock showing but blocks the tap, while the extra dock ignores that flag.
    /// </summary>
    public static TheoryData<CurrencyType, long, long, bool, bool, string, float, bool> Looks => new()
    {
        // toggle, level, stock, level offers the meteor shower, its tutorial seen -> look, icon scale, can be tapped
        { CurrencyType.PreBooster1, 19, 0, true, false, "locked", 0.5f, false },
        { CurrencyType.PreBooster1, 20, 0, true, true, "payment", 0.85f, true },
        { CurrencyType.PreBooster1, 20, 2, true, false, "locked", 0.5f, true },
        { CurrencyType.PreBooster1, 25, 2, false, true, "in stock", 0.85f, false },
        { CurrencyType.PreBooster1, 25, 2, true, true, "in stock", 0.85f, true },
        { CurrencyType.PreBooster2, 15, 3, false, false, "locked", 0.5f, false },
        { CurrencyType.PreBooster2, 16, 0, false, true, "payment", 1f, true },
        { CurrencyType.PreBooster2, 30, 1, false, true, "in stock", 1f, true },
    };

    /// <summary>
    /// Stock and the tutorial mark are set before the popup opens. The checks then cover the
    /// content group, icon scale, tap state, greyscale material and texts together, so that one
    /// cannot drift from the others.
    /// </summary>
    [Theory]
    [MemberData(nameof(Looks))]
    public void A_toggle_looks_and_answers_by_level_stock_and_tutorial(CurrencyType type, long level, long stock, bool offersMeteorShower, bool tutorialSeen, string look, float iconScale, bool interactable)
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        if (!tutorialSeen) Unseen(type);
        Stock(type).Value = stock;

        OpenPopup(game, level, offersMeteorShower);

        var toggle = Toggle(type);
        Assert.Equal(look, Look(toggle));
        Assert.Equal(iconScale, toggle.icon!.Transform.LocalScale.X, 3);
        Assert.Equal(interactable, toggle.button!.Interactable);
        // A toggle that can be tapped must carry no material at all, and a blocked one the
        // greyscale material, on all its listed images.
        Assert.All(toggle.grayscaleMatImages, image => Assert.Equal(interactable ? null : toggle.grayscaleMat, image.Material));
        Assert.Equal(stock.ToString(System.Globalization.CultureInfo.InvariantCulture), toggle.remainingUsagesText!.Value);
        Assert.Equal("LV " + toggle.Data!.unlockLevel, toggle.unlockLevelText!.Value);
        Assert.False(toggle.isBoosterActive);
    }

    /// <summary>
    /// Level 21 lies past both unlock levels, so both toggles are free to use. Taps alternate
    /// between them to show that switching one leaves the other alone.
    /// </summary>
    [Fact]
    public void Two_taps_with_stock_switch_on_then_off_and_the_level_start_switch_follows_each()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        Stock(CurrencyType.PreBooster1).Value = 1;
        Stock(CurrencyType.PreBooster2).Value = 1;
        OpenPopup(game, 21);
        var meteor = Toggle(CurrencyType.PreBooster1);
        var dock = Toggle(CurrencyType.PreBooster2);
        var seen = new List<(bool Meteor, bool Dock, bool Active)>();

        foreach (var toggle in new[] { meteor, dock, meteor, dock })
        {
            PlayKit.Tap(game.Host, (RectTransform)toggle.button!.Transform);
            // Records both level-start switches plus whether the toggle just tapped shows its
            // active sprite. The third tap, for example, turns the meteor shower off while the
            // dock stays on, giving (false, true, false).
            seen.Add((PreLevel.IsMeteorShowerBoosterActive, PreLevel.IsExtraDockBoosterActive, ReferenceEquals(toggle.background!.Sprite, toggle.activeSprite)));
        }

        Assert.Equal([(true, false, true), (true, true, true), (false, true, false), (false, false, false)], seen);
        // Switching a toggle on or off costs nothing; both stocks still hold their single unit
        // after four taps.
        Assert.Equal((1, 1), (Stock(CurrencyType.PreBooster1).Value, Stock(CurrencyType.PreBooster2).Value));
    }

    /// <summary>
    /// Starts with no stock and 1000 coins, enough for one pack at 360 coins, and follows the
    /// toggle from the refused tap to the finished purchase.
    /// </summary>
    [Fact]
    public void Without_stock_a_tap_opens_the_purchase_popup_and_the_bought_pack_switches_the_toggle_on_without_a_second_tap()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        Stock(CurrencyType.PreBooster2).Value = 0;
        CurrencyManager.Coins.Value = 1000;
        OpenPopup(game, 18);
        var dock = Toggle(CurrencyType.PreBooster2);
        var popup = UIManager.Instance!.BoosterPurchasePopup!;

        PlayKit.Tap(game.Host, (RectTransform)dock.button!.Transform);
        game.Host.Step(game.Frames(1f));
        Assert.True(popup.IsVisible);
        // The popup must hold the tapped toggle's own data, since that decides which booster the
        // purchase credits.
        Assert.Same(dock.Data, popup.data);
        Assert.False(dock.isBoosterActive);
        Assert.False(PreLevel.IsExtraDockBoosterActive);

        PlayKit.Tap(game.Host, (RectTransform)popup.buyWithCurrencyButton!.Transform);

        // The pack adds three units and leaves 640 coins. Stock stays at three although the toggle
        // is now on, because switching on does not use up a unit.
        Assert.Equal(3, Stock(CurrencyType.PreBooster2).Value);
        Assert.Equal(1000 - 360, CurrencyManager.Coins.Value);
        Assert.True(dock.isBoosterActive);
        Assert.True(PreLevel.IsExtraDockBoosterActive);
        Assert.Equal("in stock", Look(dock));
    }

    /// <summary>
    /// Walks through the unlock sequence by elapsed time: 0.2 s during the slide, 1.1 s with the
    /// padlock springing, and 1.5 s when it has finished.
    /// </summary>
    [Fact]
    public void On_its_unlock_level_the_popup_tops_the_stock_up_and_the_toggle_springs_its_padlock_open_under_blocked_input()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        Unseen(CurrencyType.PreBooster2);
        Stock(CurrencyType.PreBooster2).Value = 0;
        game.OnHomeScreen(16);
        // Opened directly, because the shared helper steps half a second and would skip the moment
        // before the tutorial begins.
        game.Host.RunOnMainThread(PreLevel.ShowPreLevelMenuPopup);
        game.Host.Step(game.Frames(0.2f));
        var dock = Toggle(CurrencyType.PreBooster2);
        var meteor = Toggle(CurrencyType.PreBooster1);
        Assert.Equal("locked", Look(dock));
        Assert.False(dock.isInTutorialState);

        // The slide ends at 0.3 s; the padlock springs from 0.55 s, the icon grows from 1.3 s.
        game.Host.Step(game.Frames(0.9f));
        // At 1.1 s the free units are already in stock while the toggle still looks locked, so the
        // top-up does not wait for the animation to end.
        Assert.Equal(2, Stock(CurrencyType.PreBooster2).Value);
        Assert.True(dock.isInTutorialState);
        Assert.False(meteor.isInTutorialState);
        Assert.Equal("locked", Look(dock));
        Assert.True(UIInputBlocker.Instance!.IsInputBlocked);
        game.Host.Step(game.Frames(0.4f));
        Assert.Equal("in stock", Look(dock));
        Assert.Equal(1f, dock.icon!.Transform.LocalScale.X, 3);
        // Input has to be released by the end of the animation, or the taps below could not reach
        // the toggle.
        Assert.False(UIInputBlocker.Instance.IsInputBlocked);

        // Two ordinary taps would cancel each other out. Ending switched on shows that one of this
        // first pair after the unlock did not toggle.
        PlayKit.Tap(game.Host, (RectTransform)dock.button!.Transform);
        PlayKit.Tap(game.Host, (RectTransform)dock.button.Transform);
        Assert.True(dock.isBoosterActive);
        Assert.True(PreLevel.IsExtraDockBoosterActive);
    }

    /// <summary>
    /// Opens the popup on the unlock level with the tutorial already seen, moves to the in-game
    /// canvas and raises the request by hand. Neither the tutorial state nor the input block may
    /// follow.
    /// </summary>
    [Fact]
    public void The_unlock_animation_plays_only_on_the_home_screen()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        OpenPopup(game, 16);
        var dock = Toggle(CurrencyType.PreBooster2);
        game.Host.RunOnMainThread(() => UIManager.Instance!.SetMainCanvas(MainCanvasType.InGameCore, false));

        game.Host.RunOnMainThread(EventManager.OnPreBoosterUnlockAnimationRequested.Raise);

        Assert.False(dock.isInTutorialState);
        Assert.False(UIInputBlocker.Instance!.IsInputBlocked);
    }

    /// <summary>
    /// Catalogue indexes start at zero and level numbers at one, hence the added one. With an
    /// unlock level of 20 and 100 levels, the expected range would be 81 numbers, 20 to 100. A
    /// level without data or without the offer leaves a gap and fails the comparison.
    /// </summary>
    [Fact]
    public void The_shipped_levels_offer_the_meteor_shower_from_its_unlock_level_on()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        var unlock = PreLevel.preBoosterGenerator!.Records.Single(record => record.boosterType == CurrencyType.PreBooster1).unlockLevel;
        var offered = new List<int>();
        var count = LevelManager.Instance!.Catalogue.LevelCount;
        for (var i = 0; i < count; i++)
        {
            if (LevelManager.Instance.GetLevelData(i, includeRemoteLevels: false) is { shouldOfferMeteorShower: true }) offered.Add(i + 1);
        }

        Assert.Equal(Enumerable.Range(unlock, count - unlock + 1), offered);
    }

    /// <summary>
    /// Opens the popup three times: on level 21 to switch the extra dock on, on level 20 for the
    /// meteor shower's tutorial, and on level 20 again once that tutorial has been seen.
    /// </summary>
    [Fact]
    public void The_popup_opened_on_the_meteor_showers_unlock_level_runs_its_tutorial_once_and_leaves_the_toggles_as_they_were()
    {
        using var game = new LevelFlowGame(LevelFlowGame.Options());
        Unseen(CurrencyType.PreBooster1);
        Stock(CurrencyType.PreBooster1).Value = 0;
        Stock(CurrencyType.PreBooster2).Value = 1;
        var completed = new List<string>();
        EventManager.CustomZelvEvents.OnTutorialStepCompleted += (_, name) => completed.Add(name);
        OpenPopup(game, 21);
        PlayKit.Tap(game.Host, (RectTransform)Toggle(CurrencyType.PreBooster2).button!.Transform);
        game.Host.RunOnMainThread(PreLevel.HidePreLevelMenuPopup);
        // Gives the popup a second to close before it is opened again.
        game.Host.Step(game.Frames(1f));

        // Back to the unlock level: the extra dock stays switched on while the meteor shower's tutorial runs.
        OpenPopup(game, 20);
        var meteor = Toggle(CurrencyType.PreBooster1);
        Assert.True(PreLevel.IsExtraDockBoosterActive);
        Assert.True(Toggle(CurrencyType.PreBooster2).isBoosterActive);
        Assert.True(meteor.isInTutorialState);
        Assert.Equal(2, Stock(CurrencyType.PreBooster1).Value);
        // Together with the half second spent opening, this reaches 2 s, past the padlock and the
        // icon's growth.
        game.Host.Step(game.Frames(1.5f));
        Assert.Equal("in stock", Look(meteor));
        Assert.True(TutorialManager.CheckShowed(nameof(CurrencyType.PreBooster1)));

        PlayKit.Tap(game.Host, (RectTransform)meteor.button!.Transform);
        PlayKit.Tap(game.Host, (RectTransform)meteor.button.Transform);
        Assert.True(PreLevel.IsMeteorShowerBoosterActive);
        // The same step name is reported twice, so the list checks the number of reports as well
        // as the name.
        Assert.Equal(["Meteor Shower_InfoPopup_Tutorial", "Meteor Shower_InfoPopup_Tutorial"], completed);

        // Once seen, the popup on that level resets the toggles like on any other and runs no tutorial again.
        game.Host.RunOnMainThread(PreLevel.HidePreLevelMenuPopup);
        game.Host.Step(game.Frames(1f));
        OpenPopup(game, 20);
        // The switch was on before the popup closed, so finding it off shows that an opening
        // without a tutorial clears earlier choices.
        Assert.False(PreLevel.IsMeteorShowerBoosterActive);
        Assert.False(Toggle(CurrencyType.PreBooster1).isInTutorialState);
        Assert.Equal(2, Stock(CurrencyType.PreBooster1).Value);
    }
}
