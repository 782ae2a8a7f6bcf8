/*
 * Runs the weekly chain offer in the whole game with steps made up by the test. Start must come
 * first in each test: it builds the game, gives every controller the same data, and has the
 * manager rebuild its buttons at the wanted step. The tests then claim the front button, step time
 * or move the clock, and compare the buttons with the step and week kept in the save. A claim
 * changes the save and the button list at once, while the slides, the padlock and the growth of
 * the new button follow over about two seconds.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Offers;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Platform.LiveOps;

namespace VoxelVolley.Game.Tests.App.Offers;

/// <summary>The weekly chain offer on the home screen of the whole game, its steps made up for each test, on a stepped clock.</summary>
public sealed class ChainOfferTests : IDisposable
{
    /// <summary>
    /// A home level far above the players used here, which keeps the other offers from taking the
    /// home screen's turn.
    /// </summary>
    private const string Away = "\"homeEnabledLevel\":10000";
    private OfferGame? _game;

    /// <summary>
    /// Null until Start has run, so a test must call Start before it uses the game.
    /// </summary>
    private OfferGame Game => _game!;

    private static ChainOfferManager Chain => OfferGame.Chain;

    private static CloudSaveData Save => CloudSaveData.Instance;

    [Fact]
    public void Five_steps_in_three_slots_from_step_4_show_4_0_1_and_a_claim_adds_step_2_at_the_back_and_stores_5()
    {
        var controller = Start(steps: 5, step: 4);

        // The indices wrap round the five steps: 4, then (4 + 1) % 5 = 0, then 1. Just the front
        // button is unlocked.
        Assert.Equal([4, 0, 1], controller.offerButtons.Select(button => button.OfferIndex));
        Assert.Equal([false, true, true], controller.offerButtons.Select(button => button.IsLocked));
        Assert.Equal(controller.offerButtonPositions.Select(slot => slot.AnchoredPosition), controller.offerButtons.Select(button => ((RectTransform)button.Transform).AnchoredPosition));

        Game.Run(() => controller.TryClaimFree((FreeOfferButton)controller.offerButtons[0]));

        // The list has already moved on in the same call, before a frame of the animation is
        // stepped.
        Assert.Equal([0, 1, 2], controller.offerButtons.Select(button => button.OfferIndex));
        // The saved step counts on without wrapping: it is 5, not 0, and the button index comes
        // from 5 % 5 = 0.
        Assert.Equal(5, Save.ChainOfferStep);
        Assert.Equal(5, controller.currentStep);
    }

    [Fact]
    public void A_claim_plays_out_at_1_1_1_2_and_1_3_to_1_5_seconds_and_the_new_front_unlocks_a_second_after_its_key_drop()
    {
        var controller = Start(steps: 5, step: 0);
        // Held by reference before the claim, because the claim shifts the list: the button at
        // index 1 becomes the front, and index 2 is then the new button at the back.
        var (first, second) = ((RectTransform)controller.offerButtons[1].Transform, (RectTransform)controller.offerButtons[2].Transform);
        var claimed = controller.offerButtons[0];
        Game.Run(() => controller.TryClaimFree((FreeOfferButton)claimed));
        var grown = controller.offerButtons[2];
        var slots = controller.offerButtonPositions.Select(slot => slot.AnchoredPosition).ToArray();

        var at = new Dictionary<float, (bool ClaimedAlive, bool FirstMoved, bool SecondMoved, float PadlockTurn, float GrownScale, bool Blocked)>();
        var elapsed = 0f;
        // The samples fall between the events: before the claimed button goes at 1.1 s, before and
        // after the second slide at 1.2 s, during the growth from 1.3 s, and after its end at 1.5
        // s.
        foreach (var time in new[] { 1.05f, 1.15f, 1.25f, 1.4f, 1.55f })
        {
            // Steps just the difference, since the times count from the claim: from 1.05 to 1.15
            // is 0.1 s.
            Game.Host.StepSeconds(time - elapsed);
            elapsed = time;
            // IEEERemainder brings the angle into -180 to 180, so a padlock turned to 350 degrees
            // reads as 10 and not as almost a full turn.
            at[time] = (claimed.IsAlive(), first.AnchoredPosition != slots[1], second.AnchoredPosition != slots[2],
                MathF.Abs(MathF.IEEERemainder(controller.offerButtons[0].lockAnimator!.LocalEulerAngles.Z, 360f)), grown.Transform.LocalScale.X, UIInputBlocker.Instance.IsInputBlocked);
        }

        Assert.Equal((true, false, false), (at[1.05f].ClaimedAlive, at[1.05f].FirstMoved, at[1.05f].SecondMoved));
        Assert.Equal((false, true, false), (at[1.15f].ClaimedAlive, at[1.15f].FirstMoved, at[1.15f].SecondMoved));
        Assert.Equal(0f, at[1.15f].PadlockTurn);
        Assert.True(at[1.25f].SecondMoved && at[1.25f].PadlockTurn > 1f, $"the second slide and the key drop start at 1.2 s: {at[1.25f]}");
        Assert.Equal(0f, at[1.25f].GrownScale);
        Assert.InRange(at[1.4f].GrownScale, 0.1f, 0.9f);
        Assert.True(at[1.4f].Blocked);
        // Input is free again as soon as the new button is full size, though the front one is
        // still locked.
        Assert.Equal((1f, false), (at[1.55f].GrownScale, at[1.55f].Blocked));
        Assert.True(controller.offerButtons[0].IsLocked);
        // Goes on to 2.25 s after the claim. The key drop began at 1.2 s, so the unlock is due at
        // 2.2 s.
        Game.Host.StepSeconds(2.25f - elapsed);
        Assert.False(controller.offerButtons[0].IsLocked);
        Assert.Equal(slots[0], first.AnchoredPosition);
    }

    [Fact]
    public void A_claim_of_a_step_that_is_not_the_unlocked_front_credits_nothing_and_moves_nothing()
    {
        var controller = Start(steps: 5, step: 0);
        var coins = CurrencyManager.Coins.Value;

        // Index 1 is the locked second button. The claim is refused with a log line that names its
        // index, and the save, coins and list stay as they were.
        Game.Run(() => controller.TryClaimFree((FreeOfferButton)controller.offerButtons[1]));

        Assert.Equal(coins, CurrencyManager.Coins.Value);
        Assert.Equal(0, Save.ChainOfferStep);
        Assert.Equal([0, 1, 2], controller.offerButtons.Select(button => button.OfferIndex));
        Assert.Contains(Game.Logged, entry => entry.Message == "Claimed free chain offer but its index is 1!");
    }

    [Fact]
    public void A_later_week_starts_the_steps_again_with_a_line_and_a_clock_set_back_a_week_changes_nothing()
    {
        var controller = Start(steps: 5, step: 3);
        var week = OfferClock.Now.GetAbsoluteWeek();
        Assert.Equal(week, Save.ChainOfferActiveWeek);

        Game.Clock.Advance(TimeSpan.FromDays(7));
        // The week is looked at on arriving home, so moving the clock needs this call to have its
        // effect seen.
        Game.ArriveHome();
        Assert.Equal((week + 1, 0), (Save.ChainOfferActiveWeek, Save.ChainOfferStep));
        Assert.Equal([0, 1, 2], controller.OfferIndices());
        Assert.Single(Game.Logged, entry => entry.Message == ChainOfferManager.NewWeekLog);
        // Moves the new week to step 1, so that a wrong restart after the clock goes back would
        // show as step 0.
        Game.Run(() => controller.TryClaimFree((FreeOfferButton)controller.offerButtons[0]));
        // Lets the claim play to its end, past the unlock at 2.2 s, before the next arrival home.
        Game.Host.StepSeconds(2.5f);

        // Back a week on the device: the offers' clock stays at the latest time it saw, and the week with it.
        Game.Clock.Advance(TimeSpan.FromDays(-7));
        Game.ArriveHome();
        Assert.Equal((week + 1, 1), (Save.ChainOfferActiveWeek, Save.ChainOfferStep));
        Assert.Single(Game.Logged, entry => entry.Message == ChainOfferManager.NewWeekLog);
        Assert.Equal([1, 2, 3], controller.OfferIndices());
    }

    [Fact]
    public void The_mode_override_picks_the_look_of_every_week_and_the_others_are_put_away()
    {
        Start(steps: 5, step: 0, mode: 3);

        Assert.IsType<SequentialChainOfferController>(Chain.ActiveController);
        // The list holds two looks and the sequential one is second; the other must be inactive,
        // or both would be on screen.
        Assert.Equal([false, true], Chain.controllers.Select(controller => controller.IsActive));
    }

    [Fact]
    public void Below_its_home_level_the_chain_offer_hides_its_button_asks_for_nothing_and_takes_no_part_in_runs()
    {
        // Level 29 is one short of the required 30. The rule does switch on the run at zero
        // hearts, so the level is what keeps the offer out.
        Start(steps: 5, step: 0, level: 29, rule: "\"homeEnabledLevel\":30,\"mod\":1,\"runOnHeartZero\":true");
        Game.ArriveHome();
        // Waits more than a second, so that time texts refreshed during play would have had a
        // chance to fill.
        Game.Host.StepSeconds(1.1f);

        Assert.False(Chain.showButtonRect!.GameObject.ActiveSelf);
        Assert.All(Chain.controllers, controller => Assert.False(controller.IsActive || controller.IsVisible));
        Assert.False(Chain.IsTriggeredOfferEligible(OfferTrigger.HeartZero));
        Assert.Null(OfferGame.Queue.Current);
        Assert.All(Chain.timeTexts, text => Assert.Equal(string.Empty, text.Value));
    }

    [Fact]
    public void A_free_step_with_three_rewards_pops_three_rewards_up_over_its_cells()
    {
        // Step 2 holds min(3, 2 + 1) = 3 rewards: coins, magnets and shuffles, in the order the
        // icons are checked below.
        var controller = Start(steps: 5, step: 2);

        Game.Run(() => controller.TryClaimFree((FreeOfferButton)controller.offerButtons[0]));
        Game.Host.StepSeconds(0.5f);

        Assert.Equal(3, controller.RewardParticles.Count(particle => particle.IsPlaying));
        Assert.Equal(["coin", "booster_magnet", "booster_shuffle"], controller.RewardParticles.Select(particle => particle.icon!.Sprite!.Name));
    }

    [Fact]
    public void The_stacked_look_gives_consecutive_steps_consecutive_backgrounds_across_rebuilds()
    {
        var controller = (SequentialChainOfferController)Start(steps: 5, step: 0, mode: 1);
        var backgrounds = controller.offerButtonBackgrounds;
        string Back(int i) => controller.offerButtons[i].Background!.Sprite!.Name;
        // The number of the newest button; the three on show are made - 2 to made. With made = 7
        // and four backgrounds, say, 5, 6 and 7 give backgrounds 1, 2 and 3.
        var made = controller.lastOfferButtonOrder;
        Assert.Equal(Enumerable.Range(made - 2, 3).Select(order => backgrounds[order % backgrounds.Length].Name), Enumerable.Range(0, 3).Select(Back));

        Game.Run(() =>
        {
            // Moving the saved step makes Refresh build three new buttons. Their numbers carry on
            // from the last, so the backgrounds continue the sequence and do not begin again at
            // the first.
            Save.ChainOfferStep = 2;
            Chain.Refresh();
        });

        Assert.Equal(made + 3, controller.lastOfferButtonOrder);
        Assert.Equal(Enumerable.Range(made + 1, 3).Select(order => backgrounds[order % backgrounds.Length].Name), Enumerable.Range(0, 3).Select(Back));
    }

    /// <summary>
    /// The game may be missing if a test ended before Start had built it.
    /// </summary>
    public void Dispose() => _game?.Dispose();

    /// <summary>A player at <paramref name="level"/> at <paramref name="step"/> of this week, the chain made of <paramref name="steps"/> free steps.</summary>
    private BaseChainOfferController Start(int steps, int step, long level = 30, int mode = 2, string rule = "\"homeEnabledLevel\":30")
    {
        // Puts the starter and both no-ads offers out of reach, so the rule passed in decides
        // about the chain offer alone.
        LiveOpsFlag rules = OfferGame.Rules(starter: Away, noAds: Away, noAdsBundle: Away, chainOffer: rule);
        _game = OfferGame.Start(level, flags: rules);
        var data = new ChainOfferSo { Offers = Enumerable.Range(0, steps).Select(Step).ToArray() };
        Game.Run(() =>
        {
            // Chooses the look before the refreshes below, so that ActiveController at the end is
            // the one the test asked for.
            ChainOfferManager.ChainOfferModeOverride.Value = mode;
            foreach (var controller in Chain.controllers) controller.Data = data;
            // The steps are rebuilt when the saved step moves: once away and back, so they are made of these steps.
            Save.ChainOfferStep = step + 1;
            Chain.Refresh();
            Save.ChainOfferStep = step;
            Chain.Refresh();
        });
        return Chain.ActiveController!;
    }

    // Step i: i+1 rewards of coins, magnets and shuffles, in that order, up to three.
    private static ChainOfferData Step(int index) => new()
    {
        FreeOffer = new[] { CurrencyType.Coin, CurrencyType.Booster1, CurrencyType.Booster2 }.Take(Math.Min(3, index + 1))
            .Select(type => new ShopBundleSO.BundleOfferDetails { type = type, amount = 10, icon = VoxelVolley.Game.Art.CurrencyArt.IconName(type) }).ToArray(),
    };
}

/// <summary>
/// Copies the step numbers into an array at the moment of the call, front slot first, so a later
/// claim does not change a result already taken.
/// </summary>
internal static class ChainOfferControllerExtensions
{
    public static int[] OfferIndices(this BaseChainOfferController controller) => controller.offerButtons.Select(button => button.OfferIndex).ToArray();
}
