/*
 * Checks what turns the board object and what holds it still. The constructor loads a cube for
 * each test and reports it as loaded, after which tests change the level state, feed pointer input
 * or call the camera manager, then step frames and compare rotations. Pointer drags reach the
 * board by way of the camera manager, whose manual mode suspends the idle turn. Speeds are in
 * degrees per second, so one frame's turn is compared with speed / 60.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.DevTools;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Level.Board.BoardLevels;

namespace VoxelVolley.Game.Tests.Level.Board;

/// <summary>How the board object turns: the idle rotation and its speed rule, the player's drags, and the camera's shake.</summary>
public sealed class BoardRotationTests : GameFixture
{
    private readonly ObjectManager _board;

    public BoardRotationTests()
    {
        _board = Load(Cube());
        _board.OnLevelLoadedExternally();
    }

    private static LevelStateManager State => LevelStateManager.Instance!;

    private static CameraManager CameraRig => CameraManager.Instance!;

    /// <summary>
    /// Each expected value is the speed one frame after the change. An eased speed covers dt of the
    /// gap to its target, so pausing leaves idle x 59/60, while the win sequence reaches its
    /// target, or zero when paused, within that single frame.
    /// </summary>
    public static TheoryData<string, float> IdleSpeeds
    {
        get
        {
            var idle = GameTuning.IdleRotationSpeedNone;
            const float dt = 1f / 60f;
            return new()
            {
                { "playing", idle },
                { "win sequence", ObjectManager.WinSequenceIdleRotationSpeed },
                { "win sequence without its animation", idle },
                { "fail search", idle + (ObjectManager.FailSearchIdleRotationSpeed - idle) * dt },
                { "paused", idle - idle * dt },
                { "paused in the win sequence", 0f },
            };
        }
    }

    [Theory]
    [MemberData(nameof(IdleSpeeds))]
    public void The_idle_speed_jumps_to_the_win_sequences_and_eases_to_the_fail_searchs_or_to_a_stop_when_paused(string situation, float expected)
    {
        // One situation can match several of these checks, as "paused in the win sequence" does.
        // The animation flag must be off before the win sequence is triggered.
        if (situation.Contains("without", StringComparison.Ordinal)) LevelStateManager.IsWinSequenceAnimationEnabled.Value = false;
        if (situation.Contains("win sequence", StringComparison.Ordinal)) State.TriggerWinSequence();
        if (situation.Contains("fail search", StringComparison.Ordinal)) State.SetFailSearchState(true);
        if (situation.Contains("paused", StringComparison.Ordinal)) State.TrySetGamePaused(true, this);
        var before = _board.objectRoot!.Rotation;

        Host.Step();

        Assert.Equal(expected, _board.CurrentIdleRotationSpeed, 3);
        // The speed alone would not prove that the object moved, so the angle turned in the frame
        // is checked as well, within 0.02 degrees.
        Assert.InRange(Quat.Angle(before, _board.objectRoot.Rotation), expected / 60f - 0.02f, expected / 60f + 0.02f);
    }

    [Theory]
    [InlineData(2f, 0f, 0.8f, 0f)]
    [InlineData(1000f, 0f, 5f, 0f)]
    [InlineData(-1000f, 30f, 5f, 5f)]
    public void A_drag_turns_the_object_about_the_cameras_axes_at_most_five_degrees_per_event(float dx, float dy, float yaw, float pitch)
    {
        var root = _board.objectRoot!;
        var camera = Camera.Main!.Transform;
        var before = root.Rotation;

        _board.RotateObjectManually(new Vector2(dx, dy));

        // The camera's axes are applied on the left, after the rotation the object already had, so
        // a drag follows the screen however the object is turned. The minus sign on dx sets the
        // direction of the yaw.
        var expected = Quat.AngleAxis(Math.Clamp(dy * _board.manualRotationSpeed, -5f, 5f), camera.Right)
            * Quat.AngleAxis(Math.Clamp(-dx * _board.manualRotationSpeed, -5f, 5f), camera.Up) * before;
        Assert.True(Quat.Angle(expected, root.Rotation) < 0.01f);
        // This angle has no sign, so direction is covered by the comparison above. A drag of 2
        // gives 0.8 degrees, and 1000 is cut to 5. With both axes at the limit the total is about
        // sqrt(50) = 7.07 degrees.
        Assert.Equal(MathF.Sqrt(yaw * yaw + pitch * pitch), Quat.Angle(before, root.Rotation), 1);
    }

    [Fact]
    public void A_drag_on_the_board_turns_the_object_and_stops_the_idle_rotation_until_it_ends()
    {
        var toggles = new List<bool>();
        EventManager.OnManualObjectRotationModeToggled += toggles.Add;
        var root = _board.objectRoot!;
        var pointer = PointerInput.Current;
        var start = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.7f);
        // The press gets a frame of its own, so the moves that follow count as a drag from a known
        // start.
        pointer.Feed(start, pressed: true);
        Host.Step();
        var before = root.Rotation;

        for (var i = 1; i <= 5; i++)
        {
            // Positions are absolute: each frame moves 12 pixels further left, 60 in all.
            pointer.Feed(start + new Vector2(-12f * i, 0f), pressed: true);
            Host.Step();
        }

        Assert.True(CameraRig.IsRotatingCameraManually);
        Assert.Equal(0f, _board.CurrentIdleRotationSpeed);
        Assert.True(Quat.Angle(before, root.Rotation) > 10f, "the drag turned the object");
        // The release is fed at the last drag position, so it adds no movement.
        pointer.Feed(start + new Vector2(-60f, 0f), pressed: false);
        Host.Step();
        Assert.False(CameraRig.IsRotatingCameraManually);
        // Exactly one start and one end are reported, however many frames the drag lasted.
        Assert.Equal([true, false], toggles);
        Host.Step(30);
        Assert.True(_board.CurrentIdleRotationSpeed > 0f, "the idle rotation ramps up again");
    }

    [Fact]
    public void A_drag_that_starts_during_the_level_start_spin_does_nothing_even_after_the_spin_ends()
    {
        // The board is loaded afresh because the constructor has already reported its own as
        // loaded, and here the start spin has to run instead.
        var board = Load(Cube());
        board.StartLevelStartIntro();
        var pointer = PointerInput.Current;
        var start = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.7f);
        pointer.Feed(start, pressed: true);
        Host.Step();
        pointer.Feed(start + new Vector2(40f, 0f), pressed: true);
        Host.Step();
        Assert.False(CameraRig.IsRotatingCameraManually);

        // The pointer stays pressed while the spin runs out, so the later move belongs to the
        // press that began during it.
        Host.StepSeconds(ObjectManager.LevelStartSpinDuration + 0.1f);
        Assert.False(board.IsLevelStartSpinActive);
        var before = board.objectRoot!.Rotation;
        var idle = board.CurrentIdleRotationSpeed;
        pointer.Feed(start + new Vector2(120f, 0f), pressed: true);
        Host.Step();

        Assert.False(CameraRig.IsRotatingCameraManually);
        // A drag that got through could add up to 5 degrees here, far outside the tolerance.
        Assert.Equal(idle / 60f, Quat.Angle(before, board.objectRoot.Rotation), 1); // only the idle turn
    }

    [Fact]
    public void A_request_to_forbid_manual_rotation_ends_a_running_drag_and_counts_once_per_requester()
    {
        CameraRig.OnBeginDrag(null!);
        Assert.True(CameraRig.IsRotatingCameraManually);

        CameraRig.TrySetManualRotationAllowed(false, this);
        // The same requester forbids twice, yet the single permission below lifts it, so requests
        // are held per requester and not added up.
        CameraRig.TrySetManualRotationAllowed(false, this);
        Assert.False(CameraRig.IsRotatingCameraManually);
        CameraRig.OnBeginDrag(null!);
        Assert.False(CameraRig.IsRotatingCameraManually);

        CameraRig.TrySetManualRotationAllowed(true, this);
        Assert.True(CameraRig.IsManualRotationAllowed);
        // The scope forbids rotation under a request of its own and withdraws it on disposal.
        using (CameraRig.PreventManualRotationWithinScope()) Assert.False(CameraRig.IsManualRotationAllowed);
        Assert.True(CameraRig.IsManualRotationAllowed);
    }

    [Fact]
    public void A_second_shake_starts_where_the_first_was_stopped_and_returns_there()
    {
        var camera = Camera.Main!.Transform;
        var home = camera.LocalPosition;
        CameraRig.ShakeCamera(0.08f);
        Host.Step(6);
        var stopped = camera.LocalPosition;
        Assert.NotEqual(home, stopped);
        // Each axis may be off by up to the shake strength, so the distance is at most strength x
        // sqrt(3), plus a little for rounding.
        Assert.True(Vector3.Distance(home, stopped) <= CameraRig.shakeStrength * MathF.Sqrt(3f) + 1e-4f);

        CameraRig.ShakeCamera(0.03f);
        Host.StepSeconds(CameraManager.ShakeDuration + 0.1f);

        // The second shake takes the camera's position at its start as the place to return to, so
        // the camera ends at the displaced spot and not at home.
        Assert.Equal(stopped, camera.LocalPosition);
    }
}
