using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Engine.Desktop;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Desktop.Tests;

/// <summary>Every bullet count in view reads as the player sees it: light digits on a dark plate, not on the blaster's colour.</summary>
[Collection(ProcessWindowCollection.Name)]
public sealed class CountPlateTests : IDisposable
{
    /// <summary>Rows of the queue above the booster band.</summary>
    private const int VisibleRows = 3;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vv-count-plates-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Each_visible_count_of_level_21_has_light_digits_on_a_dark_plate_whatever_its_blaster_s_colour()
    {
        using var host = GameWindow.Start(_folder, h => LoaderSceneManager.IsHandedOver(h.Runtime) && LevelManager.Instance is { IsInitialized: true }, "the game scene");
        // Level 21 has white, blue, purple, pink and teal blasters; two of them go to the docks.
        host.Runtime.MainThread.Post(_ => LevelManager.Instance!.LoadLevelExternally(LevelManager.Instance.GetLevelData(20, includeRemoteLevels: false)!), null);
        host.Step(30);
        for (var i = 0; i < 600 && UIInputBlocker.Instance.IsInputBlocked; i++) host.Step();
        host.Step(90);
        var queue = PlaceableManager.Instance!;
        host.Runtime.MainThread.Post(_ =>
        {
            for (var column = 0; column < 2; column++) DockManager.Instance!.TryPlaceBlaster(queue.GetFrontBlaster(column)!);
        }, null);
        host.Step(40);
        var frame = host.StepAndCapture();

        var counts = queue.PlaceablesInQueue.OfType<BlasterController>().Where(b => b.Row < VisibleRows)
            .Concat(DockManager.Instance!.BlasterDocks.Select(d => d.DockedPlaceable).OfType<BlasterController>())
            .Where(b => b.bulletCountText is { } text && text.GameObject.ActiveInHierarchy && text.Value.Length > 0)
            .ToList();
        Assert.True(counts.Count >= 8, $"only {counts.Count} counts in view");
        var problems = counts.Select(b => Problem(frame, b)).OfType<string>().ToList();

        Assert.True(problems.Count == 0, string.Join("; ", problems));
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// What keeps the count of <paramref name="blaster"/> from reading, or null when it reads. Around the digits (the
    /// middle of the plate's place) there must be plate, not blaster: most pixels there dark whatever the blaster's
    /// colour (the digits and their rims take the rest), and the digits' brightest pixels far lighter than the plate.
    /// Without a plate a white or pink blaster's body shows between the digits.
    /// </summary>
    private static string? Problem(FrameCapture frame, BlasterController blaster)
    {
        var canvas = (RectTransform)blaster.bulletCountText!.Transform.Parent!;
        var camera = Camera.Main!;
        var min = camera.WorldToScreenPoint(canvas.WorldPointAt(new Vector2(0.1f, 0.3f)));
        var max = camera.WorldToScreenPoint(canvas.WorldPointAt(new Vector2(0.9f, 0.7f)));
        var luminances = new List<float>();
        for (var x = (int)MathF.Ceiling(min.X); x <= (int)max.X; x++)
        {
            for (var y = (int)MathF.Ceiling(min.Y); y <= (int)max.Y; y++) luminances.Add(Luminance(frame.GetPixel(x, y)));
        }

        luminances.Sort();
        var plate = luminances[luminances.Count / 5];
        var dark = luminances.Count(l => l < DarkLuminance) / (float)luminances.Count;
        var digits = Contrast(luminances[^1], plate);
        return dark >= 0.4f && digits >= 4.5f
            ? null
            : FormattableString.Invariant($"{blaster.Id} ({blaster.ColorType}, row {blaster.Row}, docked {blaster.CurrentDock is not null}): {dark:P0} of the plate's place dark, digits {digits:0.0}:1 on it");
    }

    /// <summary>The plate's relative luminance is about 0.01; a lit blaster of any colour of this level lies well above this.</summary>
    private const float DarkLuminance = 0.03f;

    private static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));
    }

    private static float Contrast(float a, float b) => (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f);
}
