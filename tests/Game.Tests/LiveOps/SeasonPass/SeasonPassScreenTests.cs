/*
 * Drives the season pass screen inside a running game host, stepping time by hand so that each
 * check lands at a known point of an animation. A test first describes a player's saved state in a
 * store, then starts a game on it, and only then reads the manager and controller, which are
 * reached through static members of SeasonPassGames. Taps or button presses start an action, and
 * stepping the host lets its tweens and commits run. The expected times and rewards come from the
 * shipped track and from the screen's own tween lengths, so a change to either shifts the numbers
 * here.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.SeasonPass;
using VoxelVolley.Game.Tests.App.Screens;
using VoxelVolley.Game.Tests.Play;

namespace VoxelVolley.Game.Tests.LiveOps.SeasonPass;

/// <summary>
/// The season pass screen on the whole game, by taps, with its tweens stepped: the fill writing the saved state
/// as the animation reaches each step, the reward cells' claims, labels and locks, the chest bubble, and the
/// premium pass bought through the store.
/// </summary>
public sealed class SeasonPassScreenTests
{
    [Fact]
    public void Opening_the_screen_fills_the_collected_keys_and_writes_each_step_only_as_the_animation_reaches_it()
    {
        // The shipped targets: checkpoint 1 takes 3 keys, 2 takes 4 and 3 takes 5; 10 keys end at 3 on checkpoint 3.
        var store = SeasonPassGames.Player(30).Season(SeasonPassGames.Start, checkPoint: 1, collected: 10, claims: SeasonPassGames.Claims(1));
        // The game is built from the store, so the store has to be complete before this line, and
        // the manager can be read only after it.
        using var game = SeasonPassGames.Game(store);
        var manager = SeasonPassGames.Manager;
        // The button already shows the projected end, 3 of 5 keys on checkpoint 3, although
        // nothing has been spent yet. The badge likewise counts two free rewards, those of
        // checkpoints 1 and 2.
        Assert.Equal(0.6f, manager.buttonBgFill!.FillAmount, 3);
        Assert.Equal("2", SeasonPassGames.Controller.notificationText!.Value);

        PlayKit.Tap(game.Host, manager.offerButtonRect!);
        Assert.True(manager.IsFilling);
        // Input stays blocked for as long as the fill runs, and the check after the fill makes
        // sure it is released.
        Assert.True(manager.inputPrevent!.ActiveSelf);
        // Slide (0.35 s after 0.35 s), the first bar (0.6 s), its burst and 0.2 s pause: the first commit lands at 1.5 s.
        game.Host.StepSeconds(1.3f);
        // At 1.3 s the first bar has run but its pause has not ended, so the save still holds the
        // opening state and no key is lost if the game stops here.
        Assert.Equal(new SeasonPassState(1, 10, 0, 0), SeasonPassState.Saved);
        game.Host.StepSeconds(0.3f);
        // At 1.6 s the first commit has landed: 3 of the 10 keys are spent and 7 remain.
        Assert.Equal(new SeasonPassState(2, 7, 0, 0), SeasonPassState.Saved);
        game.Host.StepSeconds(0.8f);
        // The second bar and its pause take another 0.8 s after the commit at 1.5 s, so its commit
        // falls at 2.3 s and is seen here at 2.4 s, with 4 more keys spent.
        Assert.Equal(new SeasonPassState(3, 3, 0, 0), SeasonPassState.Saved);
        Assert.True(game.Host.StepUntil(() => !manager.IsFilling, maxFrames: game.Frames(3f)), "the fill did not end");

        // The last 3 keys are short of the target of 5, so they move from the collected count to
        // the bar and the checkpoint stays at 3.
        Assert.Equal(new SeasonPassState(3, 0, 3, 0), SeasonPassState.Saved);
        Assert.False(manager.inputPrevent.ActiveSelf);
        Assert.Equal("3", manager.targetBar!.currentCheckpoint!.Value);
        Assert.Equal("3/5", manager.targetBar.progress!.Value);
        Assert.Equal(0.6f, manager.buttonBgFill.FillAmount, 3);
        // The generated list is narrowed to the checkpoint rows by type, and a row's place in it
        // is its checkpoint index.
        var rows = manager.generatedCheckpoints.OfType<SeasonPassCheckpoint>().ToList();
        Assert.Equal(16, rows.Count);
        Assert.Equal([false, false, false, true], rows.Take(4).Select(r => r.currentCheckpointHighlighter!.ActiveSelf));
        // Rows below the current checkpoint look collected, while row 3, the current one, is still
        // uncollected and offers no claim.
        Assert.Same(rows[1].collectedSprite, rows[1].indexBg!.Sprite);
        Assert.Same(rows[3].uncollectedSprite, rows[3].indexBg!.Sprite);
        Assert.Equal(manager.CalculateScrollFor(3), manager.checkpointsParent!.RectTransform.AnchoredPosition);
        Assert.True(rows[1].freeReward!.claimButton!.GameObject.ActiveSelf);
        Assert.False(rows[3].freeReward!.claimButton!.GameObject.ActiveSelf);

        // Without the premium pass the premium side is locked and the target bar leaves room for the activate button.
        Assert.True(rows[1].paidReward!.lockUI!.ActiveSelf);
        Assert.False(rows[1].paidReward!.claimButton!.GameObject.ActiveSelf);
        Assert.Equal(SeasonPassManager.TargetBarOffsetWithoutPass, ((RectTransform)manager.targetBar.Transform).AnchoredPosition.X);
        Assert.True(manager.activateButton!.GameObject.ActiveSelf);
        SeasonPassGames.Close(game);
        // The badge matches the one before opening, since the fill only made real what the
        // projection had already counted.
        Assert.Equal("2", SeasonPassGames.Controller.notificationText.Value);
        Assert.DoesNotContain(game.AllLogged, entry => entry.Level >= LogLevel.Error);
    }

    [Fact]
    public void Opening_without_collected_keys_only_slides_the_viewport_in()
    {
        var store = SeasonPassGames.Player(30).Season(SeasonPassGames.Start, checkPoint: 5, bar: 2, claims: SeasonPassGames.Claims(5));
        using var game = SeasonPassGames.Game(store);
        var manager = SeasonPassGames.Manager;
        // The counter is attached after the game has started, so writes made while loading are not
        // counted, only those caused by opening the screen.
        var writes = 0;
        SeasonPassController.CurrentSeasonPassCheckPoint.OnValueChanged += _ => writes++;
        SeasonPassController.CollectedKey.OnValueChanged += _ => writes++;

        SeasonPassGames.OpenByTap(game);
        Assert.Equal(0, writes);
        // With no keys to spend there is nothing to animate on the bar, but the viewport and the
        // scroll must still end where a finished fill would leave them.
        Assert.Equal(new Vector2(0f, SeasonPassManager.ViewportShownY), manager.contentMask!.AnchoredPosition);
        Assert.Equal(manager.CalculateScrollFor(5), manager.checkpointsParent!.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void A_claim_credits_every_reward_at_once_and_floats_their_labels_a_quarter_second_apart()
    {
        // Checkpoint 15's free reward is 150 coins, a magnet and a bounce; everything else is claimed.
        var claims = string.Join('|', Enumerable.Range(0, 16).Select(i => i == 15 ? "0:0" : "1:0"));
        var store = SeasonPassGames.Player(30, coins: 500).Season(SeasonPassGames.Start, checkPoint: 16, claims: claims);
        using var game = SeasonPassGames.Game(store);
        SeasonPassGames.OpenByTap(game);
        var cell = SeasonPassGames.Manager.generatedCheckpoints.OfType<SeasonPassCheckpoint>().Last().freeReward!;
        Assert.Equal("1", SeasonPassGames.Controller.notificationText!.Value);
        // Balances are read just before the press, so the checks hold whatever the player started
        // with.
        var (coins, magnets, bounces) = (CurrencyManager.Coins.Value, CurrencyManager.Magnet.Value, CurrencyManager.Bounce.Value);

        game.Host.RunOnMainThread(() => cell.claimButton!.Press());
        // No time has been stepped since the press, so the credit and the saved flag must not
        // depend on the label animation finishing.
        Assert.Equal((coins + 150, magnets + 1, bounces + 1), (CurrencyManager.Coins.Value, CurrencyManager.Magnet.Value, CurrencyManager.Bounce.Value));
        Assert.Equal("1:0|1:0|1:0|1:0|1:0|1:0|1:0|1:0|1:0|1:0|1:0|1:0|1:0|1:0|1:0|1:0", store.GetString(SeasonPassController.ClaimedRewardsKey));
        Assert.Equal("0", SeasonPassGames.Controller.notificationText.Value);
        Assert.False(cell.claimButton!.GameObject.ActiveSelf);
        Assert.True(cell.checkUI!.ActiveSelf);

        // The labels: the first at once over the icon, the second 0.25 s later 100 units left, the third 0.5 s later 100 right.
        var pool = SeasonPassGames.Controller.rewardParticles;
        var screen = (RectTransform)pool[0].Transform.Parent!;
        // Positions are converted into the space of the labels' parent, because the icon sits
        // inside the scrolled track and its local position could not be compared with a label's.
        var iconX = screen.InverseTransformPoint(cell.icon!.Transform.Position).X;
        var seen = new List<(string Info, float X)>();
        for (var step = 0; step < 3; step++)
        {
            game.Host.Step();
            // The label started last is expected at the end of the pool, so this must be read
            // after the step that starts it and before the next one begins.
            var started = pool[^1];
            seen.Add((started.info!.Value, started.Transform.LocalPosition.X - iconX));
            // One frame was already stepped above, so it is taken off the wait; each round then
            // lasts exactly one spacing and does not drift from the label start times.
            game.Host.StepSeconds(SeasonPassRewardBase.LabelSpacing - game.Host.DeltaTime);
        }

        Assert.Equal([("150", 0f), ("x1", -100f), ("x1", 100f)], seen.Select(s => (s.Info, MathF.Round(s.X))));
        game.Host.StepSeconds(1f);
        Assert.Equal(1f, cell.checkUI.Transform.LocalScale.X, 3);
        Assert.Equal(0.5f, cell.icon.Alpha, 3);

        // A second press of the hidden button pays nothing more.
        game.Host.RunOnMainThread(cell.Claim);
        // The claim is called directly because the button is hidden by now, and the flag already
        // saved has to stop a second payment.
        Assert.Equal(coins + 150, CurrencyManager.Coins.Value);
    }

    [Fact]
    public void A_chest_shows_its_rewards_in_a_bubble_above_it_near_the_foot_of_the_screen_and_below_it_elsewhere()
    {
        var store = SeasonPassGames.Player(30).Season(SeasonPassGames.Start, checkPoint: 3, claims: SeasonPassGames.Claims(3));
        using var game = SeasonPassGames.Game(store);
        SeasonPassGames.OpenByTap(game);
        // The gift's premium side is a chest of 200 coins and a magnet.
        var chest = SeasonPassGames.Manager.generatedCheckpoints.OfType<SeasonPassCheckpoint>().First().paidReward!;
        var viewer = SeasonPassGames.Manager.canvasGroup!.GetComponentInChildren<SeasonPassChestViewer>()!;
        Assert.True(chest.isChest);
        Assert.True(chest.rewardButton!.Interactable);

        game.Host.RunOnMainThread(() => chest.rewardButton.Press());
        game.Host.StepSeconds(0.1f);
        // Two rewards take a single row of two, which gives 300 by 200.
        Assert.Equal(new Vector2(300f, 200f), viewer.rectTransform!.SizeDelta);
        // Unused slots are switched off rather than removed, so only the active ones are read.
        Assert.Equal(["200", "x1"], viewer.unClaimedRewardsObject.Where(s => s.GameObject.ActiveSelf).Select(s => s.amount!.Value));

        var screen = (RectTransform)viewer.Transform.Parent!;
        foreach (var (y, above) in new[] { (-900f, true), (600f, false) })
        {
            var origin = ShellMark(screen, y);
            // The bubble is shown again at a chosen height, passing the mark as its origin, so
            // both directions are covered without scrolling the track.
            game.Host.RunOnMainThread(() => viewer.Show(chest.rewardData!.rewards, origin));
            Assert.Equal(above, viewer.nozzleDown!.ActiveSelf);
            Assert.Equal(!above, viewer.nozzleUp!.ActiveSelf);
            // The distance is measured in the screen's own space, positive when the bubble sits
            // above the mark, and it has to equal the offset with the matching sign.
            var lift = screen.InverseTransformPoint(viewer.Transform.Position).Y - y;
            Assert.Equal(above ? SeasonPassChestViewer.Offset : -SeasonPassChestViewer.Offset, lift, 1);
        }

        // The bubble grows in 0.2 s, stays 0.5 s and is gone 0.2 s later.
        game.Host.StepSeconds(0.25f);
        Assert.Equal(1f, viewer.Transform.LocalScale.X, 3);
        game.Host.StepSeconds(0.7f);
        Assert.Equal(0f, viewer.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_premium_pass_bought_in_its_popup_unlocks_the_premium_side_at_once()
    {
        var store = SeasonPassGames.Player(30).Season(SeasonPassGames.Start, checkPoint: 3, claims: SeasonPassGames.Claims(3));
        using var game = SeasonPassGames.Game(store);
        SeasonPassGames.OpenByTap(game);
        var manager = SeasonPassGames.Manager;
        // The offer popup has a controller of its own, and its purchase has to reach the pass
        // screen, the lives and the badge without the screen being reopened.
        var offer = SeasonPassIAPController.Instance!;
        PlayKit.Tap(game.Host, manager.activateButton!.RectTransform);
        game.Host.StepSeconds(0.5f);
        Assert.True(offer.isActive);
        Assert.Equal("Blossom Pass", offer.title!.Value);

        var price = offer.popup!.GetComponentInChildren<VoxelVolley.Game.App.Shop.PriceButton>()!;
        PlayKit.Tap(game.Host, price.Button!.RectTransform);
        game.Host.StepSeconds(0.5f);
        // The test store asks before it takes the purchase.
        PlayKit.Tap(game.Host, GenericDialog.Instance.okButton!.RectTransform);
        // Delivery is not tied to a fixed time, so the test steps until the purchase is reported
        // and only then gives the popup time to close.
        game.StepUntilReported(() => SeasonPassController.IsSeasonPassPurchased.Value, "the premium pass is delivered");
        game.Host.StepSeconds(0.5f);

        Assert.False(offer.isActive);
        Assert.False(manager.activateButton.GameObject.ActiveSelf);
        Assert.Equal(0f, ((RectTransform)manager.targetBar!.Transform).AnchoredPosition.X);
        var rows = manager.generatedCheckpoints.OfType<SeasonPassCheckpoint>().ToList();
        Assert.False(rows[1].paidReward!.lockUI!.ActiveSelf);
        Assert.True(rows[1].paidReward!.claimButton!.GameObject.ActiveSelf);
        // The pass unlocks the side but not the progress: row 3 is the current checkpoint, so its
        // reward still cannot be claimed.
        Assert.False(rows[3].paidReward!.claimButton!.GameObject.ActiveSelf);
        Assert.False(manager.bonusBankInstance!.lockUi!.ActiveSelf);
        Assert.Equal(CloudSaveData.SeasonPassMaxLives, HeartManager.Hearts.MaxValue);
        // The free rewards of the first three checkpoints are claimed already, so the 3 are their
        // premium sides, which begin to count once the pass is owned.
        Assert.Equal("3", SeasonPassGames.Controller.notificationText!.Value);
    }

    [Fact]
    public void The_info_popup_names_the_season_and_pops_its_three_rows_in_turn_then_closes_on_a_tap()
    {
        var store = SeasonPassGames.Player(30).Season(SeasonPassGames.Start, checkPoint: 2, claims: SeasonPassGames.Claims(2));
        using var game = SeasonPassGames.Game(store);
        SeasonPassGames.OpenByTap(game);
        var info = SeasonPassGames.Controller.GetComponentInChildren<SeasonPassInfoController>()!;
        PlayKit.Tap(game.Host, info.openButton!.RectTransform);
        game.Host.Step(2);
        Assert.True(info.IsOpen);
        Assert.Equal("BLOSSOM PASS", info.headers[0].Value);
        // A row starts at scale 0, so its scale tells whether its turn has come.
        Assert.Equal(0f, info.unlockRewards!.LocalScale.X);

        // The dim and the popup (0.1 s), the first row and its arrow, the second and the third a tenth apart, the label last (1.3 s).
        game.Host.StepSeconds(0.3f);
        Assert.Equal(1f, info.completeLevels!.LocalScale.X, 3);
        // At 0.3 s the third row must still be hidden while the first is at full size, which
        // proves that they appear in turn and not together.
        Assert.Equal(0f, info.unlockRewards.LocalScale.X, 3);
        game.Host.StepSeconds(1f);
        Assert.All(new[] { info.completeLevels, info.collectKeys!, info.unlockRewards }, row => Assert.Equal(1f, row.LocalScale.X, 3));
        Assert.True(info.tapToContinueTween!.Enabled);

        PlayKit.Tap(game.Host, info.closeButton!.RectTransform);
        game.Host.StepSeconds(0.5f);
        Assert.False(info.IsOpen);
        Assert.False(info.dim!.GameObject.ActiveSelf);
        Assert.False(info.tapToContinueTween.Enabled);
        // Closing the popup must leave the pass screen under it open.
        Assert.True(SeasonPassGames.Manager.IsVisible);
    }

    /// <summary>
    /// Creates a bare transform at the given height on the screen's vertical centre line, to stand
    /// in as a chest's position for the bubble.
    /// </summary>
    private static Transform ShellMark(RectTransform screen, float y)
    {
        var mark = RectTransform.Create("Mark", screen);
        mark.AnchoredPosition = new Vector2(0f, y);
        return mark;
    }
}
