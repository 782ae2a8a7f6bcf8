using VoxelVolley.Engine.Desktop;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Desktop.Tests;

/// <summary>
/// The renderer's batching (shared meshes drawn as one instanced call, see-through things merged) changes how many
/// calls a frame takes, never what it shows: level 52 in play, with blasters docked and shooting, drawn batched and
/// unbatched from the same state.
/// </summary>
[Collection(ProgramCollection.Name)]
public sealed class BatchedDrawingTests : IDisposable
{
    /// <summary>A channel may differ by this much (rounding of the blend order in merged see-through draws).</summary>
    private const int ChannelTolerance = 6;

    /// <summary>The share of pixels that may differ by more, at edges where two draws of one depth meet.</summary>
    private const double DifferingShare = 0.002;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vv-batched-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData(540, 960)]
    [InlineData(768, 1024)]
    public void Level_52_in_play_looks_the_same_batched_and_unbatched(int width, int height)
    {
        using var host = GameWindow.Start(_folder, h => LoaderSceneManager.IsHandedOver(h.Runtime) && LevelManager.Instance is { IsInitialized: true }, "the game scene", width, height);
        host.Runtime.MainThread.Post(_ => LevelManager.Instance!.LoadLevelExternally(LevelManager.Instance.GetLevelData(51, includeRemoteLevels: false)!), null);
        host.Step(30);
        for (var i = 0; i < 600 && UIInputBlocker.Instance.IsInputBlocked; i++) host.Step();
        host.Step(60);
        var queue = PlaceableManager.Instance!;
        host.Runtime.MainThread.Post(_ =>
        {
            for (var column = 0; column < 2; column++) DockManager.Instance!.TryPlaceBlaster(queue.GetFrontBlaster(column)!);
        }, null);
        // Far enough for the docked blasters to shoot: bullets in flight and voxels breaking.
        host.Step(50);

        var batched = host.RedrawAndCapture();
        var batchedCalls = host.Renderer.Stats.DrawCalls;
        host.Renderer.Batching = false;
        FrameCapture unbatched;
        int unbatchedCalls;
        try
        {
            unbatched = host.RedrawAndCapture();
            unbatchedCalls = host.Renderer.Stats.DrawCalls;
        }
        finally
        {
            host.Renderer.Batching = true;
        }

        Assert.True(batchedCalls < unbatchedCalls, $"batching drew in {batchedCalls} calls, unbatched {unbatchedCalls}");
        var differing = 0;
        var worst = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (r1, g1, b1, _) = batched.GetPixel(x, y).ToBytes();
                var (r2, g2, b2, _) = unbatched.GetPixel(x, y).ToBytes();
                var difference = Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2)));
                worst = Math.Max(worst, difference);
                if (difference > ChannelTolerance) differing++;
            }
        }

        var share = differing / (double)(width * height);
        if (share > DifferingShare)
        {
            batched.SavePng(Path.Combine(Path.GetTempPath(), $"vv-batched-{width}x{height}.png"));
            unbatched.SavePng(Path.Combine(Path.GetTempPath(), $"vv-unbatched-{width}x{height}.png"));
        }

        Assert.True(share <= DifferingShare, FormattableString.Invariant($"{differing} pixels ({share:P2}) differ by more than {ChannelTolerance}, at worst by {worst}"));
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
