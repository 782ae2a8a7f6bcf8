/*
 * Raises the reward events of the game's event bus and checks what UIParticleAnimController makes
 * of them. Bursts are read through LatestBurst and ActiveBurstCount, and flying reward cards
 * through Cards. Both exist as soon as the event has been raised, so their setup is checked before
 * any frame is stepped; stepping then shows the flight, the pulse of the target and the removal.
 * Events are raised on the main thread, and targets are found by using ParticleTargetPos as an
 * index.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Home;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Shell;

/// <summary>The reward particles on the whole game: what each bus event builds, where it flies and how long it lives.</summary>
[LongRunning]
public sealed class RewardParticleTests : GameFixture
{
    private static UIParticleAnimController Particles => UIParticleAnimController.Instance!;

    /// <summary>
    /// The enum's number is the index into the controller's array, so the order of the two must
    /// match, and the entry must be filled.
    /// </summary>
    private static RectTransform Target(ParticleTargetPos target) => Particles.particleTargetPositions[(int)target]!;

    private int Frames(float seconds) => (int)MathF.Ceiling(seconds / Host.DeltaTime);

    private static Sprite Coin => SpriteLibrary.Current.Get("coin");

    /// <summary>
    /// The name matters: the controller draws a burst from a rectangle called this at 0.85 of its
    /// size. Each call creates another rectangle beside the particle layer.
    /// </summary>
    private static RectTransform Start()
    {
        var start = RectTransform.Create("StarControllerTarget", Particles.Transform.Parent);
        start.SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(50f, 50f), new Vector2(10f, 20f));
        return start;
    }

    /// <summary>
    /// The amount passed with the event ends up in different places: "ui" turns 12 into a rate of
    /// 12 per second over one second, while "shower" turns 15 into a count released within 0.1 s,
    /// with a rate of 0. "golden" is raised without a target or an amount and still yields one
    /// particle drawn to the coin target.
    /// </summary>
    public static TheoryData<string, ParticleTargetPos, float, int, float, float, bool> Bursts => new()
    {
        // event, target: rate per second, count over the duration, duration, gravity, attracted to the target
        { "ui", ParticleTargetPos.CoinPos, 12f, 0, 1f, 0f, true },
        { "ui-reverse", ParticleTargetPos.CoinPos, 12f, 0, 1f, 0f, true },
        { "world", ParticleTargetPos.HeartPos, 5f, 0, 1f, 0f, true },
        { "shower", ParticleTargetPos.CoinPos, 0f, 15, 0.1f, 2000f, false },
        { "golden", ParticleTargetPos.CoinPos, 0f, 1, 0.1f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void Each_burst_event_builds_its_emitter_for_its_target(string kind, ParticleTargetPos target, float rate, int count, float duration, float gravity, bool attracted)
    {
        var template = Particles.multiImageParticle!;
        Host.RunOnMainThread(() =>
        {
            switch (kind)
            {
                case "ui": EventManager.Raise(EventManager.OnMultiImageParticleStart, Start(), Coin, target, 12); break;
                // The last argument reverses the swirl, which is why this case expects the
                // template's vortex scaled by -1.
                case "ui-reverse": EventManager.OnMultiImageParticleStart.Raise(Start(), Coin, target, 12, true); break;
                case "world": EventManager.OnMultiImageParticleStartFromWorld.Raise(Vector3.Zero, Coin, target, 5); break;
                case "shower": EventManager.OnExplosiveMultiImageParticleStartFromWorld.Raise(Vector3.Zero, Coin, target, 15); break;
                case "golden": EventManager.OnGoldenCoinParticleStartFromWorld.Raise(Vector3.Zero, Coin); break;
            }
        });

        var burst = Particles.LatestBurst!;
        Assert.Equal(rate, burst.RateOverTime);
        Assert.Equal(count, burst.CountOverDuration);
        Assert.Equal(duration, burst.Duration);
        Assert.Equal(gravity, burst.Gravity);
        // A burst that is not attracted must have no target at all, so null is expected for the
        // shower.
        Assert.Same(attracted ? Target(target) : null, burst.AttractorTarget);
        Assert.Same(Coin, burst.Sprite);
        Assert.False(burst.Loop);
        // Streams keep the template's vortex, reversed for "ui-reverse"; the shower and the golden
        // coin have none.
        Assert.Equal(kind == "ui-reverse" ? template.Vortex.Scaled(-1f) : kind is "ui" or "world" ? template.Vortex : new MinMaxCurve(0f), burst.Vortex);
        // The start rectangle named like the star controller's target draws the burst smaller.
        Assert.Equal(kind.StartsWith("ui", StringComparison.Ordinal) ? 0.85f : 1f, burst.Transform.LocalScale.X);
        Host.Step(Frames(UIParticleAnimController.BurstLifetime + 0.1f));
        Assert.Equal(0, Particles.ActiveBurstCount);
    }

    [Fact]
    public void A_burst_to_the_top_bar_star_vanishes_as_its_emitter_stops_and_is_gone_just_after()
    {
        var star = RectTransform.Create("Star Counter", Particles.Transform.Parent);
        // Has to be set before the event is raised, so that the burst flies to this rectangle.
        Particles.particleTargetPositions[(int)ParticleTargetPos.StarTopBarPos] = star;
        Host.RunOnMainThread(() => EventManager.OnMultiImageParticleStartFromWorld.Raise(Vector3.Zero, Coin, ParticleTargetPos.StarTopBarPos, 4));
        var burst = Particles.LatestBurst!;
        Assert.Equal(UIParticleAnimController.StarYellow, burst.StartColor.Color);
        // Stops two frames before the emitter ends, with the burst still at full size. Three more
        // steps go one frame past the end, where its scale is 0, and another three see it removed.
        Host.Step(Frames(burst.Duration) - 2);
        Assert.Equal(1f, burst.Transform.LocalScale.X);
        Host.Step(3);
        Assert.Equal(0f, burst.Transform.LocalScale.X);
        Host.Step(3);
        Assert.Equal(0, Particles.ActiveBurstCount);
    }

    [Fact]
    public void Every_arrival_pulses_its_target_and_a_burst_to_a_rectangle_pulses_nothing()
    {
        var coin = Target(ParticleTargetPos.CoinPos);
        var elsewhere = RectTransform.Create("Somewhere", Particles.Transform.Parent);
        Host.RunOnMainThread(() => EventManager.OnMultiImageParticleStartWithTarget.Raise(Start(), Coin, elsewhere));
        Assert.Same(elsewhere, Particles.LatestBurst!.AttractorTarget);
        var grew = false;
        // A pulse grows and shrinks back, so the scale is sampled after each frame; a single look
        // at the end could miss it.
        for (var i = 0; i < Frames(2f); i++)
        {
            Host.Step();
            grew |= elsewhere.LocalScale.X > 1.01f;
        }

        Assert.False(grew);
        Host.RunOnMainThread(() => EventManager.Raise(EventManager.OnMultiImageParticleStart, Start(), Coin, ParticleTargetPos.CoinPos, 12));
        // The loop relies on grew still being false from the first half, and it stops at the first
        // frame where the coin target has clearly grown.
        for (var i = 0; i < Frames(2.5f) && !grew; i++)
        {
            Host.Step();
            grew |= coin.LocalScale.X > 1.05f;
        }

        Assert.True(grew);
    }

    [Fact]
    public void Three_mini_reward_cards_start_side_by_side_around_the_start_rise_and_are_gone_after_a_second()
    {
        var start = Start();
        var rewards = new List<RewardBase> { Reward(10), Reward(20), Reward(30) };
        Host.RunOnMainThread(() => EventManager.OnMiniRewardAnim.Raise(start, rewards));
        var cards = Particles.Cards;
        Assert.Equal(3, cards.Count);
        // Cards stand 5 % of the particle layer's height apart: on a layer 1000 high that is 50,
        // so three cards sit at -50, 0 and +50 from the start.
        var spacing = 0.05f * ((RectTransform)Particles.Transform).Rect.Height;
        Assert.Equal(start.Position.X, cards[1].Position.X, 2);
        Assert.Equal(start.Position.X - spacing, cards[0].Position.X, 2);
        Assert.Equal(start.Position.X + spacing, cards[2].Position.X, 2);
        Assert.Equal("30", cards[2].GameObject.GetComponent<RewardInfo>()!.rewardAmountText!.Value);
        var y = cards[0].AnchoredPosition.Y;
        Host.Step(Frames(0.5f));
        // Halfway through its second a card has risen half a spacing; a precision of 0 compares
        // the heights in whole units.
        Assert.Equal(y + spacing * 0.5f, cards[0].AnchoredPosition.Y, 0);
        Host.Step(Frames(0.6f));
        Assert.Empty(Particles.Cards);
    }

    [Fact]
    public void A_single_reward_card_arcs_to_its_target_in_three_quarters_of_a_second_and_the_target_grows()
    {
        var target = Target(ParticleTargetPos.HeartPos);
        Host.RunOnMainThread(() => EventManager.OnSingleRewardAnimStart.Raise(Start(), Reward(1), ParticleTargetPos.HeartPos));
        var card = Assert.Single(Particles.Cards);
        // The checks fall at about 0.4, 0.8, 0.95 and 1.25 s: the card in flight, the card gone
        // after its 0.75 s, the target swollen, and the target back at its normal size.
        Host.Step(Frames(0.4f));
        Assert.NotEqual(target.Position, card.Position);
        Host.Step(Frames(0.4f));
        Assert.Empty(Particles.Cards);
        Host.Step(Frames(0.15f));
        Assert.True(target.LocalScale.X > 1.05f);
        Host.Step(Frames(0.3f));
        Assert.Equal(1f, target.LocalScale.X, 2);
    }

    /// <summary>
    /// Uses the "coin" image, and the amount is what the card shows as its text.
    /// </summary>
    private static CurrencyReward Reward(int amount) => new() { currencyType = CurrencyType.Coin, amount = amount, rewardImage = "coin" };
}
