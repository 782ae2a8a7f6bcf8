/*
 * Follows pilot blasters from the queue through their flight to hovering in a pilot dock, on the
 * headless game that the base fixture runs. LoadPilots loads a level with one pilot per column and
 * returns their controllers, Tap sends one off by the pointer path, and Host.StepSeconds moves
 * game time to the moment under test. Expected values come mostly from the controller's own
 * settings, such as flightDuration or hoverBobAmplitude, so retuning those keeps the tests valid.
 * Most checks depend on time, so the steps between them must stay in order.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Play.PlayLevels;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>The pilot blaster: its flight to a pilot dock, its count on the side facing the board, its aim and its propeller.</summary>
public sealed class PilotTests : GameFixture
{
    private static PlaceableManager Queue => PlaceableManager.Instance!;

    /// <summary>
    /// The four bullets are what the count on the docked pilot's side is later expected to read.
    /// </summary>
    private static BlasterData Pilot(ColorType color = ColorType.Red) => new() { color = color, bulletCount = 4, isPilot = true };

    /// <summary>
    /// Builds one column per pilot and puts the extra records behind the first pilot only. The
    /// controllers are found again by their records, so the result has the order of the columns:
    /// index 0 is the pilot with the others behind it.
    /// </summary>
    private PilotBlasterController[] LoadPilots(int count, params BlasterData[] behind)
    {
        var records = Enumerable.Range(0, count).Select(_ => Pilot()).ToArray();
        var columns = records.Select((r, i) => i == 0 ? new[] { r }.Concat(behind).ToArray() : [r]).ToArray();
        Host.RunOnMainThread(() => LevelManager.Instance!.LoadLevel(Queue(5, columns)));
        return records.Select(r => (PilotBlasterController)Queue.FindPlaceableByData(r)!).ToArray();
    }

    private void Tap(BlasterController blaster) => PlayKit.Tap(Host, blaster);

    [Fact]
    public void A_tapped_pilot_flies_a_raised_curve_to_its_pilot_dock_and_hovers_there_at_its_landing_size()
    {
        var pilot = LoadPilots(1)[0];
        Assert.Equal(PilotBlasterController.CloseLegsBlendShape, pilot.skinnedMeshRenderer!.SharedMesh!.GetBlendShapeName(pilot.CloseLegsIndex));
        var start = pilot.Transform.Position;
        Assert.True(pilot.blobShadowRenderer!.Enabled);
        Assert.False(pilot.propellerFadeBlades!.ActiveSelf);

        // The tap steps two frames, one for the press and one for the release, so the flight has
        // begun when the next lines look at it.
        Tap(pilot);
        var dock = Assert.IsType<PilotBlasterDockController>(pilot.CurrentDock);
        Assert.Contains(dock, DockManager.Instance!.PilotBlasterDocks);
        Assert.True(pilot.IsFlying);
        Assert.False(pilot.blobShadowRenderer.Enabled);
        Assert.True(pilot.propellerFadeBlades.ActiveSelf);
        var end = dock.Transform.Position;
        // Stops about halfway, allowing for the two frames of the tap, where the curve should be
        // near its highest.
        Host.StepSeconds((pilot.flightDuration / 2f) - (2f / 60f));
        var middle = pilot.Transform.Position;
        // No point of a straight flight lies above the higher of its two ends, so a height beyond
        // that by half the takeoff height proves a curve.
        Assert.True(middle.Y > MathF.Max(start.Y, end.Y) + (pilot.takeoffHeight * 0.5f), $"the pilot rises over the straight line ({middle.Y})");
        Assert.False(pilot.IsPlacedToDock);
        // The margin of 5 at both ends shows the legs in the middle of closing, neither untouched
        // nor already done.
        Assert.InRange(pilot.skinnedMeshRenderer.GetBlendShapeWeight(pilot.CloseLegsIndex), 5f, pilot.closeLegsWeight - 5f);

        // The second half of the flight plus 0.05 s, enough to be past the landing but still early
        // in the hover.
        Host.StepSeconds(pilot.flightDuration / 2f + 0.05f);
        Assert.True(pilot.IsPlacedToDock);
        Assert.True(pilot.IsHovering);
        Assert.Equal(pilot.landingScale, pilot.Transform.LocalScale.X, 3);
        Assert.Equal(pilot.closeLegsWeight, pilot.skinnedMeshRenderer.GetBlendShapeWeight(pilot.CloseLegsIndex), 2);
        Assert.True(Vector3.Distance(end, pilot.Transform.Position) < 0.05f);
        // The bob is measured from this height: one amplitude up after the up time, and back here
        // after the down time.
        var rest = pilot.Transform.LocalPosition.Y;
        Host.StepSeconds(pilot.hoverBobUpDuration);
        Assert.Equal(rest + pilot.hoverBobAmplitude, pilot.Transform.LocalPosition.Y, 2);
        Host.StepSeconds(pilot.hoverBobDownDuration);
        Assert.Equal(rest, pilot.Transform.LocalPosition.Y, 2);
        Assert.Equal(pilot.aimYawIdle, Quat.ToEuler(pilot.Transform.LocalRotation).Y, 1);
        Assert.False(pilot.AllowFailSearchAnimation);
    }

    [Fact]
    public void A_docked_pilot_shows_its_count_on_the_side_facing_the_middle_of_the_board()
    {
        var pilots = LoadPilots(2);
        Tap(pilots[0]);
        Tap(pilots[1]);
        Host.StepSeconds(1f);

        foreach (var pilot in pilots)
        {
            // A dock right of the middle has the board on its left, so the left text must show,
            // and the other way round.
            var onRight = pilot.CurrentDock!.Transform.Position.X > 0f;
            var shown = onRight ? pilot.leftSideText! : pilot.rightSideText!;
            var hidden = onRight ? pilot.rightSideText! : pilot.leftSideText!;
            Assert.Same(shown, pilot.bulletCountText);
            Assert.True(shown.GameObject.ActiveSelf);
            Assert.False(hidden.GameObject.ActiveSelf);
            Assert.Equal(1f, shown.Transform.LocalScale.X, 3);
            Assert.Equal("4", shown.Value);
        }

        // The two pilots must have landed on opposite sides, or the loop would have tried one side
        // twice. Sorting puts false before true, so it does not matter which pilot went where.
        Assert.Equal([false, true], pilots.Select(p => p.CurrentDock!.Transform.Position.X > 0f).OrderBy(x => x).ToArray());
    }

    /// <summary>
    /// The two sides mirror each other: a target at -0.5 gives 0 degrees on the right and 25 on the
    /// left, and the middle gives 12.5. The lean does not grow evenly out to 0.5, since that would
    /// give 11.25 degrees for the last row, not 6.25; it changes faster near the middle.
    /// </summary>
    [Theory]
    [InlineData("a right-side pilot, target far to the left", 0, -0.5f, 0f)]
    [InlineData("a right-side pilot, target far to the right", 0, 0.5f, 25f)]
    [InlineData("a right-side pilot, target in the middle", 0, 0f, 12.5f)]
    [InlineData("a left-side pilot, target far to the left", 1, -0.5f, 25f)]
    [InlineData("a left-side pilot, target far to the right", 1, 0.5f, 0f)]
    [InlineData("a left-side pilot, target just right of the middle", 1, 0.05f, 6.25f)]
    public void A_docked_pilot_leans_between_0_and_25_degrees_by_the_target_s_side(string what, int side, float targetX, float yaw)
    {
        var pilots = LoadPilots(2);
        Tap(pilots[0]);
        Tap(pilots[1]);
        Host.StepSeconds(1f);
        // Side 0 means the right. Single holds because the two pilots dock on opposite sides.
        var pilot = pilots.Single(p => (p.CurrentDock!.Transform.Position.X > 0f) == (side == 0));

        // The angle is checked first as a plain calculation, then as the rotation the pilot really
        // reaches after its turn.
        Assert.Equal(yaw, pilot.AimYawFor(targetX), 2);
        // Held from shooting, so the empty board's no-target turn back to rest does not cut in.
        Host.RunOnMainThread(() =>
        {
            pilot.SetShootingState(false);
            pilot.Rotate(new Vector3(targetX, 3f, 4f));
        });
        Host.StepSeconds(pilot.aimTweenDuration + 0.05f);
        var euler = Quat.ToEuler(pilot.Transform.LocalRotation);
        Assert.True(Math.Abs(yaw - ((euler.Y + 360f) % 360f)) < 0.2f, $"{what}: {euler.Y}");
        // The target lies above and ahead of the pilot, yet the pilot may turn only sideways and
        // must not tip towards it.
        Assert.Equal(0f, euler.X, 2);
    }

    [Fact]
    public void A_pilot_destroyed_in_flight_never_lands_hovers_or_counts_as_placed()
    {
        // The pilot is destroyed halfway through its flight, and the clock then runs for a whole
        // flight more, so a landing still scheduled would have happened by the time of the checks.
        var pilot = LoadPilots(1)[0];
        Tap(pilot);
        Host.StepSeconds(pilot.flightDuration / 2f);
        var dock = pilot.CurrentDock!;
        Host.RunOnMainThread(pilot.Destroy);

        Assert.False(pilot.IsFlying);
        Host.StepSeconds(pilot.flightDuration);
        Assert.False(pilot.IsPlacedToDock);
        Assert.False(pilot.IsHovering);
        // The dock is given up and the object gone only once the destruction has run its time, so
        // these two checks come last.
        Host.StepSeconds(BlasterController.DestructionDuration);
        Assert.False(pilot.IsAlive());
        Assert.Null(dock.DockedPlaceable);
    }

    [Fact]
    public void The_propeller_spins_slowly_behind_the_front_faster_in_it_fastest_in_flight_and_at_hover_speed_in_the_dock()
    {
        var behind = Pilot();
        // The second record stands behind the first in the same column, which gives one pilot in
        // the front row and one in the rear.
        var pilot = LoadPilots(1, behind)[0];
        var rear = (PilotBlasterController)Queue.FindPlaceableByData(behind)!;
        Assert.Equal(rear.queuePropellerSpeed, rear.CurrentPropellerSpeed);
        Assert.Equal(pilot.queueShooterScale, rear.pilotShooterTransform!.LocalScale.X, 3);
        Assert.Equal(pilot.frontRowPropellerSpeed, pilot.CurrentPropellerSpeed);
        Assert.Equal(1f, pilot.pilotShooterTransform!.LocalScale.X, 3);

        var blades = pilot.propellerRenderer!.Transform;
        var before = blades.LocalRotation;
        Host.StepSeconds(0.5f);
        // The angle between two rotations is twice the arc cosine of their dot product. The
        // absolute value is taken because a quaternion and its negative are the same rotation, and
        // the clamp keeps a rounding error above 1 from giving NaN. The result lies between 0 and
        // 180 degrees.
        var turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before, blades.LocalRotation)), 0f, 1f)) * 180f / MathF.PI;
        Assert.Equal(45f, turned, 0);

        Tap(pilot);
        Assert.Equal(pilot.flightPropellerSpeed, pilot.CurrentPropellerSpeed);
        // One second covers the flight, so the speed read next is that of the dock.
        Host.StepSeconds(1f);
        Assert.Equal(pilot.hoverPropellerSpeed, pilot.CurrentPropellerSpeed);
    }
}
