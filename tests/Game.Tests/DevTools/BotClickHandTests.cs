using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.DevTools;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.DevTools;

/// <summary>The auto-player's hand: its glide or jump to a tap point, its pictures and its release beat.</summary>
public sealed class BotClickHandTests : GameFixture
{
    private static readonly Vector2 Start = new(100f, 200f);

    private BotClickHand NewHand()
    {
        BotClickHand hand = null!;
        Host.RunOnMainThread(() =>
        {
            hand = BotHandArt.Build(null);
            hand.Transform.Position = new Vector3(Start, 3f);
        });
        return hand;
    }

    private static Vector2 At(BotClickHand hand) => new(hand.Transform.Position.X, hand.Transform.Position.Y);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(29.9f, 0f)]
    [InlineData(-20f, 20f)]
    public void A_tap_point_within_30_pixels_of_the_hand_is_reached_at_once(float dx, float dy)
    {
        var hand = NewHand();
        // The hand's centre goes to the tap point plus its offset, so the point is aimed that far below the end.
        var end = Start + new Vector2(dx, dy);
        Host.RunOnMainThread(() => hand.StartRoutine(hand.MoveTo(end - hand.tapOffset)));

        Assert.Equal(end, At(hand));
        Assert.Equal(3f, hand.Transform.Position.Z);
    }

    [Theory]
    [InlineData(30f, 0f)]
    [InlineData(0f, -300f)]
    [InlineData(250f, 400f)]
    public void A_farther_point_is_reached_by_a_curve_that_bows_to_one_side_and_ends_exactly_on_it(float dx, float dy)
    {
        var hand = NewHand();
        var end = Start + new Vector2(dx, dy);
        Routine move = null!;
        Host.RunOnMainThread(() => move = hand.StartRoutine(hand.MoveTo(end - hand.tapOffset)));
        Assert.Equal(Start, At(hand));

        var frames = (int)MathF.Ceiling(hand.moveDuration / Host.DeltaTime);
        Host.Step(frames / 2);
        var middle = At(hand);
        var line = Vector2.Normalize(end - Start);
        var side = MathF.Abs(Vector3.Cross(new Vector3(line, 0f), new Vector3(middle - Start, 0f)).Z);
        var length = (end - Start).Length();
        // Half-way in time is half-way along (the easing is symmetric), pushed sideways by up to half the
        // control point's offset of 0.5 to 1 times 0.15 of the length.
        Assert.InRange(Vector2.Dot(middle - Start, line), length * 0.4f, length * 0.6f);
        Assert.InRange(side, length * 0.15f * 0.5f * 0.5f * 0.8f, length * 0.15f * 0.5f * 1.05f);
        Assert.True(move.IsRunning);

        Host.Step(frames - frames / 2 + 1);
        Assert.Equal(end, At(hand));
        Assert.False(move.IsRunning);
    }

    [Fact]
    public void A_move_duration_of_zero_places_the_hand_at_once()
    {
        var hand = NewHand();
        hand.moveDuration = 0f;
        var end = Start + new Vector2(300f, 300f);
        Host.RunOnMainThread(() => hand.StartRoutine(hand.MoveTo(end - hand.tapOffset)));
        Assert.Equal(end, At(hand));
    }

    [Fact]
    public void The_hand_shows_the_pressed_picture_until_its_release_beat_is_over()
    {
        var hand = NewHand();
        Assert.False(hand.IsPressed);
        Host.RunOnMainThread(hand.Hide);
        Assert.False(hand.IsShown);
        Host.RunOnMainThread(hand.Show);
        Assert.True(hand.IsShown);

        Host.RunOnMainThread(() =>
        {
            hand.Press();
            hand.StartRoutine(hand.ReleaseAfterBeat());
        });
        Assert.True(hand.IsPressed);
        Host.StepSeconds(hand.pressHoldSeconds - 0.05f);
        Assert.True(hand.IsPressed);
        Host.StepSeconds(0.1f);
        Assert.False(hand.IsPressed);
        Assert.Same(hand.released, hand.image!.Sprite);

        // A move always starts from the resting picture.
        Host.RunOnMainThread(() =>
        {
            hand.Press();
            hand.StartRoutine(hand.MoveTo(Start));
        });
        Assert.False(hand.IsPressed);
    }
}
