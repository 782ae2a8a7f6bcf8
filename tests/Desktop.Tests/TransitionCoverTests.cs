using System.Numerics;
using VoxelVolley.Engine.Desktop;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;

namespace VoxelVolley.Desktop.Tests;

/// <summary>The transition layer covers the whole window on the loading screen and at a screen change's halfway, whatever the window's shape.</summary>
[Collection(ProcessWindowCollection.Name)]
public sealed class TransitionCoverTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vv-transition-cover-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1440)]
    public void At_the_halfway_of_a_screen_change_every_row_shows_the_transition_and_nothing_of_the_game(int width, int height)
    {
        using var host = GameWindow.Start(_folder, h => LoaderSceneManager.IsHandedOver(h.Runtime) && UITransitionController.Instance is { IsPlaying: false }, "the game scene after its opening reveal", width, height);
        var transition = UITransitionController.Instance!;
        var halfway = false;
        host.Runtime.MainThread.Post(_ => transition.StartTransition(() => halfway = true, null), null);
        for (var i = 0; i < 240 && !halfway; i++) host.Step();
        Assert.True(halfway, "the transition never reached its halfway");
        transition.Hold();

        Assert.Equal(string.Empty, UncoveredRows(host, transition, 0, width));
        transition.Release();
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1440)]
    public void The_loading_screen_covers_every_row_to_the_window_s_corners(int width, int height)
    {
        // Until the game scene has loaded, the loading screen's pose stands still; only its title and bar move.
        // Its first frames are left out: the layout settles on them.
        var shown = 0;
        using var host = GameWindow.Start(_folder, _ => UITransitionController.Instance is { IsPlaying: true, BackgroundMask.AnchoredPosition.Y: 625f } && ++shown > 5, "the loading screen", width, height);
        var transition = UITransitionController.Instance!;

        // The title and the bar move between the two frames: the outer eighths on each side are compared, where the corners are.
        var edge = width / 8;
        var rows = UncoveredRows(host, transition, 0, edge) + UncoveredRows(host, transition, width - edge, width);
        Assert.Equal(625f, transition.BackgroundMask!.AnchoredPosition.Y);
        Assert.Equal(string.Empty, rows);
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Draws the frame as it stands and again under a mask far larger than any window, then puts the mask back:
    /// the rows (from the top) where the two differ in columns [from, to) showed what lies under the layer.
    /// </summary>
    private static string UncoveredRows(DesktopHost host, UITransitionController transition, int from, int to)
    {
        var mask = transition.BackgroundMask!;
        var scale = mask.LocalScale;
        var frame = host.StepAndCapture();
        mask.LocalScale = new Vector3(60f, 60f, 1f);
        var covered = host.StepAndCapture();
        mask.LocalScale = scale;
        var rows = new List<string>();
        for (var y = frame.Height - 1; y >= 0; y--)
        {
            for (var x = from; x < to; x++)
            {
                var (a, b) = (frame.GetPixel(x, y), covered.GetPixel(x, y));
                if (SceneKit.Near(a, b, 8)) continue;
                rows.Add($"row {frame.Height - 1 - y}: x {x} {SceneKit.Describe(a)} vs {SceneKit.Describe(b)}");
                break;
            }
        }

        return rows.Count == 0 ? string.Empty : $"{rows.Count} rows uncovered, the first: " + string.Join("; ", rows.Take(3));
    }
}
