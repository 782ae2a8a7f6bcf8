/*
 * Plays the vacuum booster on a headless game, from the button tap through the slide and the tap
 * on a voxel to the moment its spin stops. Each test loads a board with Play, starts the vacuum
 * from the bar and compares voxels, bullets and stock before and after. The constructor sets a
 * stock of two and records the time of each use. Game time moves only when the host is stepped, so
 * expected moments are worked out from the booster's own constants and checked to within a few
 * frames.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Play.Boosters.BoosterKit;
using static VoxelVolley.Game.Tests.Play.PlayLevels;

namespace VoxelVolley.Game.Tests.Play.Boosters;

/// <summary>The vacuum fired from the bar and aimed by taps on the board, on the headless game at level 14.</summary>
public sealed class VacuumBoosterTests : GameFixture
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Game times at which the fourth booster was reported used; its count also serves as the
    /// signal that a run has finished.
    /// </summary>
    private readonly List<float> _used = new();

    public VacuumBoosterTests()
    {
        SetStocks(2);
        EventManager.OnBoosterUsed += type =>
        {
            if (type == CurrencyType.Booster4) _used.Add(Time.TimeSinceStart);
        };
    }

    private static VacuumBoosterController Vacuum => SceneManager.FindObjectOfType<VacuumBoosterController>()!;

    /// <summary>Level 14 of the progress on a board of <paramref name="reds"/> red, three blue and two golden voxels, with blasters enough for them.</summary>
    private void Play(int reds)
    {
        // The queue holds 70 red and 12 blue bullets, so up to eight red voxels can be paid for
        // with plenty to spare. No blaster is golden.
        LevelManager.LevelNumber.Value = 14;
        // More blasters than docks, so the queue does not empty itself into the docks at once.
        BlasterData R(int bullets = 5) => Blaster(ColorType.Red, bullets);
        BlasterData B() => Blaster(ColorType.Blue, 3);
        var level = WithBoard(Queue(5, [R(20), B(), R(), B()], [R(20), B(), R(), R()], [B(), R(), R(), R()]),
            (ColorType.Red, reds), (ColorType.Blue, 3), (ColorType.Golden, 2));
        PlayKit.LoadExternally(Host, level);
        Host.StepSeconds(1.2f);
    }

    /// <summary>
    /// Evaluated anew at each enumeration and includes destroyed voxels, so a caller that needs a
    /// fixed set copies it to a list first.
    /// </summary>
    private static IEnumerable<VoxelController> Voxels(ColorType color) => ObjectManager.Instance!.Targetables.OfType<VoxelController>().Where(v => v.ColorType == color);

    /// <summary>
    /// Sums the queue only. Bullets of a blaster that has gone to a dock are not in it, so two
    /// readings compare only while the queue keeps its blasters.
    /// </summary>
    private static int Bullets(ColorType color) =>
        PlaceableManager.Instance!.PlaceablesInQueue.OfType<BlasterController>().Where(b => b.ColorType == color).Sum(b => b.CurrentBulletCount);

    private void TapVoxel(ColorType color)
    {
        var voxel = Voxels(color).First(v => !v.IsDestroyed && v.IsTargetable);
        var point = Camera.Main!.WorldToScreenPoint(voxel.Transform.Position);
        PlayKit.Tap(Host, new Vector2(point.X, point.Y));
    }

    private void Fire()
    {
        TapButton(Host, CurrencyType.Booster4);
        // The vacuum takes taps only after it has slid in, and the listening flag confirms that
        // before a test aims.
        Host.StepSeconds(VacuumBoosterController.SlideInDuration + 0.1f);
        Assert.True(Vacuum.IsListening);
    }

    /// <summary>
    /// Gives the time fraction at which an ease-in-out cubic reaches y. The first half of the curve
    /// is 4t³, so t is the cube root of y / 4; the second half mirrors it. Both branches give 0.5
    /// at y = 0.5, and 0 and 1 map to themselves.
    /// </summary>
    private static float InOutCubicInverse(float y) => y < 0.5f ? MathF.Cbrt(y / 4f) : 1f - MathF.Cbrt(2f - 2f * y) / 2f;

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(8)]
    public void The_voxels_of_the_colour_go_by_the_suction_value_and_the_vacuum_is_used_once_its_spin_has_stopped(int count)
    {
        Play(count);
        var reds = Voxels(ColorType.Red).ToList();
        var bullets = Bullets(ColorType.Red);
        Fire();
        Assert.True(Vacuum.IsSpinning);
        Assert.True(RenderersOverlayEffect.Instance!.IsActive);

        TapVoxel(ColorType.Red);
        var tapped = Time.TimeSinceStart;
        Assert.True(Vacuum.hasVacuumStarted);
        // The tap alone costs nothing: the bullets are taken later, as checked once the run has
        // ended.
        Assert.Equal(bullets, Bullets(ColorType.Red));
        var released = new List<float>();
        var spinEnded = -1f;
        var hose = Vacuum.hoseMaterial!;
        var props = VacuumBoosterController.ShaderHoseBulgeProps;
        var last = props.Select(hose.GetFloat).ToArray();
        var bulges = new List<(float At, int Property)>();
        // Steps frame by frame, since releases, bulges and the end of the spin are seen only as
        // changes between frames. The limit of 360 frames ends the loop if the vacuum is never
        // used.
        for (var frame = 0; frame < 60 * 6 && _used.Count == 0; frame++)
        {
            Host.Step();
            for (var p = 0; p < props.Length; p++)
            {
                // A bulge starts at its first value, from rest (0) or from the end of the last one (1).
                var value = hose.GetFloat(props[p]);
                if (value < last[p] || (last[p] == 0f && value > 0f)) bulges.Add((Time.TimeSinceStart, p));
                last[p] = value;
            }
            // The matches are copied to a list because the loop removes them from the collection
            // it reads. Removal makes each voxel count once, at the frame it was first seen
            // destroyed.
            foreach (var voxel in reds.Where(v => v.IsDestroyed).ToList())
            {
                released.Add(Time.TimeSinceStart);
                reds.Remove(voxel);
            }

            if (spinEnded < 0f && !Vacuum.IsSpinning) spinEnded = Time.TimeSinceStart;
        }

        Assert.Equal(count, released.Count);
        for (var i = 0; i < count; i++)
        {
            // Voxel i goes when the eased suction value reaches i / (count - 0.5). For three
            // voxels the values are 0, 0.4 and 0.8, reached at about 0, 0.46 and 0.63 of the
            // duration. The half in the divisor keeps the last value below 1, so the last voxel
            // leaves before the suction ends.
            var expected = tapped + VacuumBoosterController.SuctionStartDelay + VacuumBoosterController.SuctionDuration * InOutCubicInverse(i / (count - 0.5f));
            Assert.InRange(released[i], expected - 3 * Frame, expected + 3 * Frame);
        }

        Assert.Equal(bullets - count, Bullets(ColorType.Red));
        // One bulge per voxel at most, never two within 0.2 s, the three properties in turn.
        Assert.InRange(bulges.Count, 1, count);
        Assert.Equal(Enumerable.Range(0, bulges.Count).Select(i => i % 3), bulges.Select(b => b.Property));
        for (var i = 1; i < bulges.Count; i++) Assert.True(bulges[i].At - bulges[i - 1].At >= VacuumBoosterController.BulgeSpacing - Frame, $"bulges {i - 1} and {i} started {bulges[i].At - bulges[i - 1].At} s apart");
        var used = Assert.Single(_used);
        Assert.True(spinEnded > 0f && used >= spinEnded, "the vacuum was used before its spin stopped");
        // The spin reaches its sucking speed in 0.75 s and slows from it to a stop in 0.6 s once the suction ends.
        Assert.InRange(used - tapped, 3.85f - 3 * Frame, 3.85f + 3 * Frame);
        Assert.Equal(1, Stock(CurrencyType.Booster4));
        Assert.False(VacuumBoosterController.IsActive);
        Host.StepSeconds(0.5f);
        Assert.False(LevelStateManager.Instance!.IsPaused);
        Assert.False(Vacuum.vacuum!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_second_tap_during_the_suction_takes_no_more_bullets_and_no_second_unit()
    {
        Play(6);
        var blue = Bullets(ColorType.Blue);
        Fire();
        TapVoxel(ColorType.Red);
        Host.StepSeconds(0.6f);
        // The blue voxel is tapped while the red ones are being sucked in. The five seconds after
        // it outlast the rest of the first run, so a second use would have time to show.
        TapVoxel(ColorType.Blue);
        Host.StepSeconds(5f);

        Assert.Single(_used);
        Assert.Equal(1, Stock(CurrencyType.Booster4));
        Assert.Equal(blue, Bullets(ColorType.Blue));
        Assert.All(Voxels(ColorType.Blue), v => Assert.False(v.IsDestroyed));
        Assert.All(Voxels(ColorType.Red), v => Assert.True(v.IsDestroyed));
    }

    [Fact]
    public void Taps_on_a_golden_voxel_and_during_the_slide_do_nothing_and_the_cancel_takes_no_stock()
    {
        Play(6);
        var cancelled = new List<CurrencyType>();
        EventManager.OnBoosterCancelled += cancelled.Add;
        TapButton(Host, CurrencyType.Booster4);
        // No time is stepped between the button and this tap, so the vacuum is still sliding in
        // and must not start on it.
        TapVoxel(ColorType.Red);
        Assert.False(Vacuum.hasVacuumStarted);
        Host.StepSeconds(VacuumBoosterController.SlideInDuration + 0.1f);

        // A golden voxel is no valid aim, but tapping it must not count as a cancel either: the
        // booster stays active and its overlay stays up until the cancel button is tapped.
        TapVoxel(ColorType.Golden);

        Assert.False(Vacuum.hasVacuumStarted);
        Assert.True(VacuumBoosterController.IsActive);
        Assert.Empty(cancelled);
        Assert.True(Overlay.IsShown);
        PlayKit.Tap(Host, (RectTransform)Overlay.cancelButton!.Transform);
        Host.StepSeconds(0.5f);

        Assert.Equal([CurrencyType.Booster4], cancelled);
        Assert.False(VacuumBoosterController.IsActive);
        Assert.False(Vacuum.IsSpinning);
        Assert.False(RenderersOverlayEffect.Instance!.IsActive);
        Assert.False(LevelStateManager.Instance!.IsPaused);
        Assert.Equal(2, Stock(CurrencyType.Booster4));
        Assert.Empty(_used);
        Assert.All(Voxels(ColorType.Red), v => Assert.False(v.IsDestroyed));
    }
}
