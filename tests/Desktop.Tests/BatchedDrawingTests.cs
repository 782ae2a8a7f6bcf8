using VoxelVolley.Engine.Desktop;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Desktop.Tests;

/// <summary>
/// The renderer's batching (shared meshes drawn as one instanced call, see-through things merged; the UI's sprites,
/// glyphs and flat colour drawn from shared atlas pages) changes how many calls a frame takes, never what it shows:
/// level 52 in play, with blasters docked and shooting, drawn batched and unbatched from the same state. So does
/// what is left undrawn under a page that hides the whole window.
/// </summary>
[Collection(ProcessWindowCollection.Name)]
public sealed class BatchedDrawingTests : IDisposable
{
    /// <summary>A channel may differ by this much (rounding of the blend order in merged see-through draws).</summary>
    private const int ChannelTolerance = 6;

    /// <summary>The share of pixels that may differ by more, at edges where two draws of one depth meet.</summary>
    private const double DifferingShare = 0.002;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vv-batched-" + Guid.NewGuid().ToString("N"));

    private const string Scene = "3D";
    private const string Ui = "UI";

    [Theory]
    [InlineData(540, 960, Scene)]
    [InlineData(768, 1024, Scene)]
    [InlineData(540, 960, Ui)]
    [InlineData(768, 1024, Ui)]
    public void Level_52_in_play_looks_the_same_batched_and_unbatched(int width, int height, string stage)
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
        var batchedCalls = Calls(host, stage);
        Batch(host, stage, false);
        FrameCapture unbatched;
        int unbatchedCalls;
        try
        {
            unbatched = host.RedrawAndCapture();
            unbatchedCalls = Calls(host, stage);
        }
        finally
        {
            Batch(host, stage, true);
        }

        Assert.True(batchedCalls < unbatchedCalls, $"{stage} batching drew in {batchedCalls} calls, unbatched {unbatchedCalls}");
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
            batched.SavePng(Path.Combine(Path.GetTempPath(), $"vv-batched-{stage}-{width}x{height}.png"));
            unbatched.SavePng(Path.Combine(Path.GetTempPath(), $"vv-unbatched-{stage}-{width}x{height}.png"));
        }

        Assert.True(share <= DifferingShare, FormattableString.Invariant($"{differing} pixels ({share:P2}) differ by more than {ChannelTolerance}, at worst by {worst}"));
    }

    /// <summary>
    /// The home page's backdrop hides the whole window: the level's camera behind it and the in-play bars under it are
    /// not drawn, and the picture is the one drawn with everything.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(768, 1024)]
    public void The_home_page_looks_the_same_with_what_its_backdrop_hides_left_undrawn(int width, int height)
    {
        using var host = GameWindow.Start(_folder, h => HomeTour.HomePageIsSettled(h.Runtime), "the home page", width, height, HomeTour.IdleName);
        host.Step(30);

        var spared = host.RedrawAndCapture();
        Assert.True(host.Ui.CoveredScreen, "nothing hid the whole home page");
        Assert.Equal(0, host.Renderer.Stats.Cameras);
        host.Ui.UsesCover = false;
        FrameCapture full;
        try
        {
            full = host.RedrawAndCapture();
            Assert.NotEqual(0, host.Renderer.Stats.Cameras);
        }
        finally
        {
            host.Ui.UsesCover = true;
        }

        var differing = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++) differing += spared.GetPixel(x, y).ToBytes() == full.GetPixel(x, y).ToBytes() ? 0 : 1;
        }

        Assert.Equal(0, differing);
    }

    private static int Calls(DesktopHost host, string stage) => stage == Ui ? host.Renderer.Stats.UiDrawCalls : host.Renderer.Stats.DrawCalls;

    private static void Batch(DesktopHost host, string stage, bool on)
    {
        if (stage == Ui) host.Ui.UsesAtlas = on;
        else host.Renderer.Batching = on;
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
