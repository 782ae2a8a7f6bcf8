/*
 * Tests the popup that explains a mechanic with a video clip, and falls back to an icon when the
 * clip fails or takes too long. The theory replaces the player's FramePainter with a task it
 * completes itself, so it decides when, and whether, the clip is ready. It then steps the game for
 * 3 s, noting when the popup appears and checking the pause on each frame. The second test checks
 * that a tap made too early does not close the popup.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Tutorial;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Play;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Tutorial;

[LongRunning]
public sealed class MechanicInfoPopupTests
{
    public enum ClipOutcome
    {
        /// <summary>The clip is ready half a second after the show.</summary>
        Prepares,

        /// <summary>Painting the clip fails half a second after the show.</summary>
        Errs,

        /// <summary>The clip never reports ready.</summary>
        NeverPrepares,

        /// <summary>The popup is hidden before its clip is ready, which comes after.</summary>
        HiddenFirst,
    }

    public static TheoryData<ClipOutcome, float, bool> Outcomes => new()
    {
        // How the clip goes, when the popup shows (seconds after the show; -1: never), and whether with its clip.
        { ClipOutcome.Prepares, 0.5f, true },
        { ClipOutcome.Errs, 0.5f, false },
        { ClipOutcome.NeverPrepares, MechanicInfoPopupController.PrepareTimeout, false },
        { ClipOutcome.HiddenFirst, -1f, false },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_popup_pauses_the_level_and_shows_with_its_clip_or_its_icon_and_the_pause_always_ends(ClipOutcome outcome, float showsAt, bool withClip)
    {
        // Level 8 opens this popup by itself for a new player; marking Mechanic1 as seen leaves
        // the test's own Show as the one being timed.
        using var game = new TutorialGame(8, ["Mechanic1"]);
        game.Host.Step(game.Frames(1f));
        var popup = TutorialGame.Tutorials.mechanicInfoPopup!;
        var player = popup.videoPlayer!;
        // With this option, completing the task does not run the popup's awaiting code inside the
        // SetResult or SetException call.
        var painting = new TaskCompletionSource<byte[][]>(TaskCreationOptions.RunContinuationsAsynchronously);
        MechanicClip? asked = null;
        player.FramePainter = (clip, _) =>
        {
            asked = clip;
            return painting.Task;
        };
        var data = SoHolder.Instance!.MechanicSo!.mechanicData[0];
        // Stays at -1 if the popup is never visible, which is the value expected for HiddenFirst.
        var visibleAt = -1f;
        var seconds = 0f;

        game.Host.RunOnMainThread(() => popup.Show(data));
        Assert.True(TutorialGame.IsPaused, "the level pauses at once");
        Assert.Equal("clip_hidden_chest", asked!.Name);
        for (var frame = 0; frame < game.Frames(3f); frame++)
        {
            if (popup.IsVisible && visibleAt < 0f) visibleAt = seconds;
            if (frame == game.Frames(0.5f))
            {
                // NeverPrepares has no case: its task stays pending, so the popup has to come up
                // through its own timeout.
                switch (outcome)
                {
                    case ClipOutcome.Prepares:
                        painting.SetResult(Frames(asked));
                        break;
                    case ClipOutcome.Errs:
                        painting.SetException(new InvalidOperationException("the painter broke"));
                        break;
                    case ClipOutcome.HiddenFirst:
                        // Hiding comes before the result, so the frames arrive for a popup that is
                        // already closed and must not bring it back.
                        game.Host.RunOnMainThread(popup.Hide);
                        painting.SetResult(Frames(asked));
                        break;
                }
            }

            game.Host.Step();
            seconds += game.Host.DeltaTime;
            // The pause holds on every frame, except that HiddenFirst ends it from the frame of
            // the hide on. If half a second is 30 frames, frame 29 is still paused and frame 30 is
            // not.
            Assert.Equal(outcome != ClipOutcome.HiddenFirst || frame < game.Frames(0.5f), TutorialGame.IsPaused);
        }

        if (showsAt < 0f)
        {
            Assert.Equal(-1f, visibleAt);
            Assert.False(popup.GameObject.ActiveSelf, "a popup hidden before its clip was ready never appears");
            return;
        }

        // The time is a sum of frame times, so half a frame is allowed below and 0.1 s above. For
        // 0.5 s at 60 frames a second, that accepts about 0.492 to 0.6.
        Assert.True(visibleAt > showsAt - (game.Host.DeltaTime * 0.5f) && visibleAt <= showsAt + 0.1f, $"shown at {visibleAt} s, not at {showsAt} s");
        Assert.Equal(withClip, popup.IsShowingClip);
        Assert.Equal(withClip, player.surface!.Enabled);
        Assert.Equal(!withClip, popup.iconInPlaceOfClip!.Enabled);
        Assert.Equal(withClip, player.IsPlaying);
        // A fallback to the icon has to leave a warning in the log, and a clip that plays must
        // not.
        Assert.Equal(!withClip, game.Logged.Any(line => line.Level == LogLevel.Warning && line.Message.Contains("in place of its clip", StringComparison.Ordinal)));

        // The prompt is up 2 s after the show; the tap on the dimmed screen continues.
        Assert.True(popup.IsTapToContinueShown);
        PlayKit.Tap(game.Host, (RectTransform)popup.Transform.Find("Dim")!);
        Assert.False(popup.isActive);
        Assert.False(TutorialGame.IsPaused);
        Assert.False(player.IsPlaying);
        game.Host.Step(game.Frames(0.3f));
        Assert.False(popup.GameObject.ActiveSelf);
        // The texture exists only if a clip was prepared; after the close no pixel of the last
        // frame may remain.
        if (player.targetTexture is { } texture) Assert.All(texture.GetPixels(), pixel => Assert.Equal(Color.Clear, pixel));
        Assert.Equal(-1, player.CurrentFrame);
    }

    [Fact]
    public void A_tap_before_the_prompt_is_up_leaves_the_popup_open()
    {
        using var game = new TutorialGame(8, ["Mechanic1"]);
        game.Host.Step(game.Frames(1f));
        var popup = TutorialGame.Tutorials.mechanicInfoPopup!;
        // The frames are ready at once, so the popup shows early and 0.6 s falls between its
        // appearance and the prompt.
        popup.videoPlayer!.FramePainter = (clip, _) => Task.FromResult(Frames(clip));
        game.Host.RunOnMainThread(() => popup.Show(SoHolder.Instance!.MechanicSo!.mechanicData[0]));
        game.Host.Step(game.Frames(0.6f));
        Assert.True(popup.IsVisible);
        Assert.False(popup.IsTapToContinueShown);

        PlayKit.Tap(game.Host, (RectTransform)popup.Transform.Find("Dim")!);
        Assert.True(popup.isActive);
        Assert.True(TutorialGame.IsPaused);
    }

    /// <summary>
    /// Four bytes per pixel, each frame filled with one value: 40 for frame 0, 41 for frame 1. A
    /// painted frame therefore differs from the cleared texture.
    /// </summary>
    private static byte[][] Frames(MechanicClip clip) =>
        Enumerable.Range(0, clip.FrameCount).Select(i => Enumerable.Repeat((byte)(40 + i), clip.Width * clip.Height * 4).ToArray()).ToArray();
}
