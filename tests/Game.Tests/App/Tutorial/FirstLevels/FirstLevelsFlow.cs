using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.DevTools;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Play;

namespace VoxelVolley.Game.Tests.App.Tutorial.FirstLevels;

/// <summary>
/// A new player's first levels, by taps and drags through the real pointer, with every tutorial they meet: one
/// class per tutorial so they run side by side, each from the save a player has when the level before it is in
/// play (the level, the tutorials seen and the tutorial step reached).
/// </summary>
internal static class FirstLevelsFlow
{
    /// <summary>The game with <paramref name="level"/> in play, the tutorials of the levels before it seen and the running step at <paramref name="step"/>.</summary>
    public static TutorialGame At(long level, int step, params string[] seen) =>
        new(level, seen, preferences: store => store.SetInt(TutorialManager.StepIndexPreference, step));

    public static void AssertNoErrors(TutorialGame game) => Assert.DoesNotContain(game.AllLogged, line => line.Level >= LogLevel.Error);

    /// <summary>Plays the level in play by its stored way, through taps, and claims the win; the next level is then in play.</summary>
    public static void WinAndClaim(TutorialGame game)
    {
        var host = game.Host;
        var level = LevelManager.Instance!.CurrentLevel!;
        var number = LevelManager.LevelNumber.Value;
        host.Step(game.Frames(1.2f));
        SolutionReplay? replay = null;
        host.RunOnMainThread(() => replay = SolutionReplay.Start(level));
        var panel = SceneManager.FindObjectsOfType<SuccessPanelController>(includeInactive: true).Single();
        Assert.True(host.StepUntil(() => panel.successPopup!.IsVisible, game.Frames(180f)), $"level {number} was not won");
        host.RunOnMainThread(replay!.Stop);
        host.Step(game.Frames(SuccessPanelController.IntroSeconds + 0.5f));
        PlayKit.Tap(host, (RectTransform)panel.claimButton!.Transform);
        Assert.True(
            host.StepUntil(() => LevelManager.LevelNumber.Value == number + 1 && !ReferenceEquals(LevelManager.Instance.CurrentLevel, level) && PlaceableManager.Instance!.PlaceablesInQueue.Count > 0, game.Frames(10f)),
            $"level {number + 1} did not load after the claim");
    }

    /// <summary>A drag across the board's middle by the pointer, held for a few frames, then let go.</summary>
    public static void Drag(HeadlessHost host)
    {
        var pointer = host.Runtime.GetService<PointerInput>();
        var start = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.65f);
        pointer.Feed(start, pressed: true);
        host.Step();
        for (var i = 1; i <= 6; i++)
        {
            pointer.Feed(start + new Vector2(-14f * i, 0f), pressed: true);
            host.Step();
        }

        Assert.True(CameraManager.Instance!.IsRotatingCameraManually);
        Assert.True(TutorialManager.IsManualRotationTutorialActive, "the hint ended before the turn did");
        pointer.Feed(start + new Vector2(-84f, 0f), pressed: false);
        host.Step();
    }
}
