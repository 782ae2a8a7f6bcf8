/*
 * Follows a reward label along its timeline on the game's own scene: pop, hold, rise, fade. Label
 * finds the label of a feature and wraps it in a common tuple of icon, group, text, play and
 * playing check, so one test serves both. The test plays the label, steps to a point inside each
 * phase, starts it again in the middle of the fade and lets it run out. Each step is worked out
 * from the row's durations, so those have to agree with the label's own.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.CrazyCoins;
using VoxelVolley.Game.LiveOps.DailyDelivery;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.LiveOps.Kit;

/// <summary>
/// The floating reward labels of the features, as the game builds them: the icon pops up just above the claimed
/// place with the reward's text, holds, rises and then fades away, and a label played again starts over.
/// </summary>
public sealed class RewardLabelTests : GameFixture
{
    /// <summary>
    /// The four durations add up to 2 seconds for the daily delivery and 1.3 for the crazy coins.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float> Labels => new()
    {
        // feature: offset above the place, pop, hold, rise, rise duration, fade
        { "daily delivery", 120f, 0.25f, 0.35f, 300f, 1f, 0.4f },
        { "crazy coins", 0f, 0.2f, 0.1f, CrazyCoinsRewardParticle.RiseDistance, 0.75f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void A_label_pops_above_its_place_holds_rises_and_fades_and_starts_over_when_played_again(string feature, float offset, float pop, float hold, float rise, float riseDuration, float fade)
    {
        var (icon, group, text, play, isPlaying) = Label(feature);
        // The place lies off the parent's own position, so a label that ignored the place it was
        // given would be caught.
        var place = icon.Parent!.Position + new Vector3(40f, -60f, 0f);
        Host.RunOnMainThread(() => play(place));

        Assert.Equal("3", text.Value);
        Assert.Equal("coin", icon.GameObject.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(0f, icon.LocalScale.X);
        Assert.Equal(1f, group.Alpha);
        var start = icon.LocalPosition;
        Assert.Equal(place.X, icon.Position.X, 1);
        // The icon's start is a local position while the place is a world position, so the place
        // is brought into the parent's space before the two are compared.
        Assert.Equal(offset, start.Y - icon.Parent.InverseTransformPoint(place).Y, 1);

        // Stops halfway through the hold, for the daily delivery at 0.25 + 0.175 = 0.425 seconds:
        // full size and no rise yet.
        Host.StepSeconds(pop + hold * 0.5f);
        Assert.Equal(1f, icon.LocalScale.X, 2);
        Assert.Equal(start.Y, icon.LocalPosition.Y, 2);

        Host.StepSeconds(hold * 0.5f + riseDuration * 0.5f);
        // Halfway through the rise, at 1.1 seconds for the daily delivery. The wide range, 60 to
        // 240 of 300, leaves the easing curve free.
        Assert.InRange(icon.LocalPosition.Y, start.Y + rise * 0.2f, start.Y + rise * 0.8f);
        Assert.Equal(1f, group.Alpha);

        // Ends halfway through the fade, at 1.8 of 2 seconds, where the rise is complete and the
        // alpha lies between its ends.
        Host.StepSeconds(riseDuration * 0.5f + fade * 0.5f);
        Assert.Equal(start.Y + rise, icon.LocalPosition.Y, 1);
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        Assert.True(isPlaying());

        // Played again mid-fade, it starts over from its place: no second rise on top of the first.
        Host.RunOnMainThread(() => play(place));
        Assert.Equal(start.Y, icon.LocalPosition.Y, 1);
        Assert.Equal(0f, icon.LocalScale.X);
        Assert.Equal(1f, group.Alpha);

        // The extra tenth of a second carries the label past its end. Had the replay started from
        // the risen position, the icon would now stand at twice the rise.
        Host.StepSeconds(pop + hold + riseDuration + fade + 0.1f);
        Assert.Equal(start.Y + rise, icon.LocalPosition.Y, 1);
        Assert.Equal(0f, group.Alpha);
        Assert.False(isPlaying());
    }

    /// <summary>
    /// The crazy coins goal has 1 as its goal amount and 3 as its reward, so the expected text "3"
    /// can only come from the reward. includeInactive lets the search find labels that are switched
    /// off at the time.
    /// </summary>
    private static (Transform Icon, CanvasGroup Group, Text Text, Action<Vector3> Play, Func<bool> IsPlaying) Label(string feature)
    {
        switch (feature)
        {
            case "daily delivery":
                var delivery = SceneManager.FindObjectsOfType<DailyDeliveryRewardParticle>(includeInactive: true)[0];
                var reward = new DailyDeliverySO.SingleReward { currencyType = CurrencyType.Coin, amount = 3, icon = "coin", info = "3" };
                return (delivery.icon!.Transform, delivery.canvasGroup!, delivery.info!, place => delivery.Play(reward, place), () => delivery.IsPlaying);
            default:
                var coins = SceneManager.FindObjectsOfType<CrazyCoinsRewardParticle>(includeInactive: true)[0];
                var goal = new CrazyCoinsGoalData { goalAmount = 1, rewardCoinAmount = 3, rewardSprite = "coin" };
                return (coins.icon!.Transform, coins.canvasGroup!, coins.info!, place => coins.Init(goal, place), () => coins.IsPlaying);
        }
    }
}
