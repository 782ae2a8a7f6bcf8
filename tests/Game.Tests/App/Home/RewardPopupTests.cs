/*
 * Follows rewards from the event that asks for the popup to the credit on the counters. Show
 * raises that event on the main thread, the popup lays the rewards out in cells and animates them
 * in, and Claim credits them, starts the icon bursts and moves on to the next request or closes.
 * Requests made while one is showing wait in a count that includes the current one. The last test
 * builds the smaller panel by hand, as it shows the same kind of cells but has no claim and takes
 * no event.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Home;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Home;

/// <summary>The reward popup on the whole game: rows of two, the bouncing entrance, one claim that grants each reward once; and its smaller panel without a claim.</summary>
public sealed class RewardPopupTests : GameFixture
{
    /// <summary>
    /// Looks among inactive objects too, so the controller is found while its popup is put away.
    /// Single also fails the test if there is more than one.
    /// </summary>
    private static RewardUIController Popup => SceneManager.FindObjectsOfType<RewardUIController>(includeInactive: true).Single();

    private static UIParticleAnimController Particles => UIParticleAnimController.Instance!;

    /// <summary>
    /// Rounds up to whole frames, so at least the given time passes.
    /// </summary>
    private int Frames(float seconds) => (int)MathF.Ceiling(seconds / Host.DeltaTime);

    private static CurrencyReward Reward(CurrencyType type, int amount, string image = "coin") => new() { currencyType = type, amount = amount, rewardImage = image };

    private void Show(string header, params RewardBase[] rewards) => Host.RunOnMainThread(() => EventManager.ShowRewardUI.Raise(rewards.ToList(), header));

    [Fact]
    public void Five_rewards_make_rows_of_two_two_and_one_that_bounce_in_after_the_header()
    {
        Show("Daily Gift", Reward(CurrencyType.Coin, 100), Reward(CurrencyType.Coin, 50), Reward(CurrencyType.Booster1, 2, "booster_magnet"),
            Reward(CurrencyType.Booster2, 1, "booster_shuffle"), Reward(CurrencyType.Heart, 1, "heart"));
        Host.Step();

        Assert.True(Popup.rewardPopup!.IsVisible);
        Assert.Equal("Daily Gift", Popup.headerText!.Value);
        // Reads the layout itself: one child per row, and within each row one child per reward.
        // Five rewards in rows of two leave one over, hence 2, 2, 1.
        var rows = Enumerable.Range(0, Popup.verticalLayout!.ChildCount).Select(i => Popup.verticalLayout.GetChild(i).ChildCount).ToArray();
        Assert.Equal([2, 2, 1], rows);
        // Cells run row by row in the order of the rewards, so index 2 is the first cell of the
        // second row, the magnets with amount 2.
        Assert.Equal("2", Popup.Cells[2].GameObject.GetComponent<RewardInfo>()!.rewardAmountText!.Value);
        Assert.All(Popup.Cells, cell => Assert.Equal(0f, cell.LocalScale.X));

        // At 0.9 s the header has reached full size while the cells are all still short of it; 0.4
        // s later, at 1.3 s, the cells are there too.
        Host.Step(Frames(0.9f));
        Assert.Equal(1f, Popup.rewardUIAnimationController!.headerText!.LocalScale.X, 3);
        Assert.All(Popup.Cells, cell => Assert.True(cell.LocalScale.X < 1f));
        Host.Step(Frames(0.4f));
        Assert.All(Popup.Cells, cell => Assert.Equal(1f, cell.LocalScale.X, 3));
    }

    [Fact]
    public void A_claim_credits_each_reward_once_at_once_and_flies_twelve_icons_from_each_cell_to_its_counter()
    {
        CurrencyManager.Coins.Value = 1000;
        // Magnets are compared with their starting value, whereas coins were set to a known 1000.
        var magnets = CurrencyManager.Magnet.Value;
        Show("Gift", Reward(CurrencyType.Coin, 100), Reward(CurrencyType.Booster1, 3, "booster_magnet"));
        Host.Step(Frames(1.5f));
        // Taken after the entrance and copied with ToList before the claim, because the popup's
        // rows are emptied once it closes.
        var cells = Popup.Cells.Select(cell => cell.Position).ToList();

        Host.RunOnMainThread(Popup.Claim);
        // No frame is stepped between the claim and this check: the credit does not wait for the
        // icons to arrive.
        Assert.Equal(1100, CurrencyManager.Coins.Value);
        Assert.Equal(magnets + 3, CurrencyManager.Magnet.Value);
        // Children without an emitter give null, which OfType drops, and emitters that are not
        // playing are left out. What remains is the bursts of this claim, in child order.
        var bursts = Enumerable.Range(0, Particles.Transform.ChildCount).Select(i => Particles.Transform.GetChild(i).GameObject.GetComponent<UIParticleEmitter>())
            .OfType<UIParticleEmitter>().Where(emitter => emitter.IsPlaying).ToList();
        Assert.Equal(2, bursts.Count);
        Assert.All(bursts, burst =>
        {
            // A rate per second held for one second gives as many icons as the rate.
            Assert.Equal(CurrencyReward.ParticleRate, burst.RateOverTime);
            Assert.Equal(1f, burst.Duration);
        });
        // Compares in order, so the first burst must start at the first cell and the second at the
        // second.
        Assert.Equal(cells, bursts.Select(burst => burst.Transform.Position));
        Assert.Same(Particles.particleTargetPositions[(int)ParticleTargetPos.CoinPos], bursts[0].AttractorTarget);
        // Coins fly to the coin counter, but the magnets' target is the play button.
        Assert.Same(Particles.particleTargetPositions[(int)ParticleTargetPos.PlayButtonPos], bursts[1].AttractorTarget);

        Host.Step(Frames(0.5f));
        // A second claim half a second later, while the popup is on its way out, must not credit
        // the 100 coins again: 1100 stays 1100.
        Host.RunOnMainThread(Popup.Claim);
        Assert.Equal(1100, CurrencyManager.Coins.Value);
        Assert.Equal(0, Popup.RequestCount);
        Host.Step(Frames(0.5f));
        Assert.False(Popup.rewardPopup!.IsVisible);
        Assert.Equal(0, Popup.verticalLayout!.ChildCount);
    }

    [Fact]
    public void A_second_request_waits_for_the_first_claim_and_an_empty_one_grants_nothing()
    {
        Show("First", Reward(CurrencyType.Coin, 10));
        // With no rewards passed, the request carries an empty list; it still takes its place in
        // the queue and gets a popup of its own.
        Show("Second");
        Host.Step(Frames(1f));
        Assert.Equal("First", Popup.headerText!.Value);
        Assert.Equal(2, Popup.RequestCount);

        var coins = CurrencyManager.Coins.Value;
        Host.RunOnMainThread(Popup.Claim);
        Host.Step(Frames(0.5f));
        // The popup stays up between the two requests and changes its content, with no cells left
        // over from the first.
        Assert.True(Popup.rewardPopup!.IsVisible);
        Assert.Equal("Second", Popup.headerText.Value);
        Assert.Empty(Popup.Cells);
        Host.RunOnMainThread(Popup.Claim);
        // Both claims together add 10 coins, the first request's reward; the empty one adds
        // nothing.
        Assert.Equal(coins + 10, CurrencyManager.Coins.Value);
        Assert.Equal(0, Popup.RequestCount);
    }

    [Fact]
    public void The_mini_panel_shows_a_cell_a_reward_in_place_of_the_last_ones_and_grows_in_once_over_three_seconds()
    {
        RewardMiniPanelController mini = null!;
        // Objects are created and components added on the main thread. The panel starts at scale
        // zero, the size from which ShowReward grows it.
        Host.RunOnMainThread(() =>
        {
            var root = RectTransform.Create("Mini Panel", Particles.Transform.Parent);
            mini = root.GameObject.AddComponent<RewardMiniPanelController>();
            mini.rewardPanel = RectTransform.Create("Rewards", root);
            mini.rewardInfoTemplate = Resources.LoadPrefab(RewardPopupArt.CellTemplate);
            mini.rewardPanel.LocalScale = System.Numerics.Vector3.Zero;
            mini.SetRewardMiniPanel([Reward(CurrencyType.Coin, 100), Reward(CurrencyType.Booster1, 2, "booster_magnet"), Reward(CurrencyType.Heart, 1, "heart")]);
        });
        Host.Step();
        Assert.Equal(["100", "2", "1"], Cells(mini).Select(cell => cell.rewardAmountText!.Value));
        Assert.Equal("booster_magnet", Cells(mini)[1].rewardImage!.Sprite!.Name);

        // Set again, the panel shows the new rewards only.
        Host.RunOnMainThread(() => mini.SetRewardMiniPanel([Reward(CurrencyType.Coin, 40), Reward(CurrencyType.Booster2, 1, "booster_shuffle")]));
        Host.Step();
        Assert.Equal(["40", "1"], Cells(mini).Select(cell => cell.rewardAmountText!.Value));

        var panel = mini.rewardPanel!;
        Host.RunOnMainThread(mini.ShowReward);
        Host.Step(Frames(0.15f));
        var early = panel.LocalScale.X;
        // A wide range is enough here: the panel must have begun to grow and not be done, which
        // leaves room to see whether the second show disturbs it.
        Assert.InRange(early, 0.05f, 0.95f);
        // A second show while the panel grows neither restarts nor speeds it.
        Host.RunOnMainThread(mini.ShowReward);
        Host.Step();
        Assert.True(panel.LocalScale.X > early);
        // About 0.45 s after the first show the panel is at full size, so the second call did not
        // start the growth over.
        Host.Step(Frames(0.3f));
        Assert.Equal(1f, panel.LocalScale.X);
        Assert.Equal(panel.LocalScale.X, panel.LocalScale.Y);

        // Over after its 3 s, the panel can grow in again from nothing.
        Host.Step(Frames(2.6f));
        // 0.15 + 0.3 + 2.6 = 3.05 s have passed since the first show, just beyond the 3 s in which
        // further calls were ignored. A scale below the early one proves that the growth began
        // again.
        Host.RunOnMainThread(mini.ShowReward);
        Host.Step();
        Assert.True(panel.LocalScale.X < early);
    }

    /// <summary>
    /// Reads the cells from the panel's children, so leftovers of an earlier set would turn up as
    /// extra entries.
    /// </summary>
    private static List<RewardInfo> Cells(RewardMiniPanelController mini) =>
        Enumerable.Range(0, mini.rewardPanel!.ChildCount).Select(i => mini.rewardPanel.GetChild(i).GameObject.GetComponent<RewardInfo>()!).ToList();
}
