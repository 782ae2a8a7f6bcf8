/*
 * Covers UITransitionController: the arithmetic of the loading bar, and the screen change with its
 * halfway and ended callbacks. The bar tests call the static ProgressTarget and NextFill, which
 * need no frames. The transition tests call StartTransition and step the host, because the
 * callbacks come from inside those steps. While a transition plays, the level is paused and input
 * is blocked, and Hold stops its clock until Release.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Shell;

public class TransitionTests : GameFixture
{
    private UITransitionController Transition => UITransitionController.Instance!;

    [Fact]
    public void After_the_start_the_loading_screen_has_played_out_and_the_layer_is_down()
    {
        Assert.False(Transition.IsPlaying);
        Assert.False(Transition.Layer!.ActiveSelf);
        Assert.Equal(1f, Transition.LoadingProgress);
        Assert.Contains(Transition.CurrentFunFact, Transition.FunFacts);
    }

    /// <summary>
    /// The bar has seven parts: the target is (step + progress) / 7, and an allowed activation
    /// counts as step 6. So step 3 with 0.5 gives 3.5 / 7 = 0.5, and step 2 with activation allowed
    /// gives 6.5 / 7.
    /// </summary>
    [Theory]
    [InlineData(6, true, 1f, 1f)]
    [InlineData(3, false, 0.5f, 0.5f)]
    [InlineData(0, false, 0f, 0f)]
    [InlineData(6, false, 0.9f, 6.9f / 7f)]
    [InlineData(2, true, 0.5f, 6.5f / 7f)]
    public void The_bar_target_counts_steps_and_the_scene_load(int step, bool activationAllowed, float progress, float expected) =>
        Assert.Equal(expected, UITransitionController.ProgressTarget(step, activationAllowed, progress), 5);

    /// <summary>
    /// From 0.2 towards 0.8 the gap is 0.6: step 3 closes 0.05 of it and reaches 0.23, while step 6
    /// closes a sixth and reaches 0.3.
    /// </summary>
    [Theory]
    [InlineData(3, 0.05f)]
    [InlineData(6, 1f / 6f)]
    public void The_bar_closes_a_fraction_of_the_gap_each_frame_at_sixty_frames(int step, float fraction)
    {
        var next = UITransitionController.NextFill(0.2f, 0.8f, step, 1f / 60f);
        Assert.Equal(0.2f + 0.6f * fraction, next, 5);
    }

    [Fact]
    public void The_bar_never_moves_back() => Assert.Equal(0.7f, UITransitionController.NextFill(0.7f, 0.3f, 3, 1f / 60f));

    [Fact]
    public void A_canvas_change_calls_halfway_at_one_second_and_ended_at_one_point_eight_five()
    {
        // -1 marks a callback that has not run, so a missing call cannot pass for frame 0.
        var halfway = -1;
        var ended = -1;
        var start = Time.FrameCount;
        Transition.StartTransition(() => halfway = Time.FrameCount - start, () => ended = Time.FrameCount - start);
        Assert.True(Transition.IsPlaying);
        Assert.True(LevelStateManager.Instance!.IsPaused);
        Assert.True(UIInputBlocker.Instance.IsInputBlocked);
        Host.Step(130);
        Assert.Equal(60, halfway);
        // 1.85 s at sixty frames a second is 111 frames.
        Assert.Equal(111, ended);
        Assert.False(Transition.IsPlaying);
        Assert.False(Transition.Layer!.ActiveSelf);
        Assert.False(LevelStateManager.Instance.IsPaused);
        Assert.False(UIInputBlocker.Instance.IsInputBlocked);
    }

    /// <summary>
    /// A hold at frame 36 comes before halfway and delays both callbacks by its 30 frames, to 90
    /// and 141. From frame 60 on halfway has already run, so just the end moves: 111 + 60 = 171,
    /// and 111 + 90 = 201.
    /// </summary>
    [Theory]
    [InlineData(36, 30)]
    [InlineData(60, 60)]
    [InlineData(90, 90)]
    public void A_hold_keeps_the_screen_as_it_is_until_release(int holdAtFrame, int holdFrames)
    {
        var halfwayAt = -1;
        var endedAt = -1;
        var frames = 0;
        // Callbacks run inside a step, before the loop counts it.
        Transition.StartTransition(() => halfwayAt = frames + 1, () => endedAt = frames + 1);
        for (; frames < holdAtFrame; frames++) Host.Step();
        Transition.Hold();
        // Taken after Hold, so the mask must keep exactly this scale through the held frames.
        var scale = Transition.BackgroundMask!.LocalScale;
        for (var i = 0; i < holdFrames; i++, frames++) Host.Step();
        Assert.Equal(scale, Transition.BackgroundMask.LocalScale);
        Assert.True(Transition.IsPlaying);
        Assert.True(LevelStateManager.Instance!.IsPaused);
        Transition.Release();
        // The limit of 400 frames keeps a transition that never ends from hanging the test.
        for (; frames < 400 && Transition.IsPlaying; frames++) Host.Step();
        Assert.Equal(holdAtFrame >= 60 ? 60 : 60 + holdFrames, halfwayAt);
        Assert.Equal(111 + holdFrames, endedAt);
    }

    [Fact]
    public void A_step_counter_beyond_six_counts_as_six() =>
        Assert.Equal(6f / 7f, UITransitionController.ProgressTarget(9, false, 0f), 5);
}
