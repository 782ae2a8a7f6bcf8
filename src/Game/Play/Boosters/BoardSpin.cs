using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level.Board;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// How the boosters that aim at the board turn it by themselves: through the board's manual turning, with a
/// horizontal input of a speed times the frame time; the idle spin holds while the player turns the board by hand
/// and until a while after.
/// </summary>
public static class BoardSpin
{
    /// <summary>Turns the board this frame at <paramref name="speed"/> (horizontal input per second).</summary>
    public static void Turn(float speed) => ObjectManager.Instance?.RotateObjectManually(new Vector2(speed * Time.DeltaTime, 0f));

    /// <summary>
    /// One frame of the idle spin: held (the wait back to 0) while the player turns the board by hand, then held
    /// until <paramref name="resumeDelay"/> has passed, else a turn at <paramref name="speed"/>.
    /// </summary>
    public static void Idle(ref float waited, float resumeDelay, float speed)
    {
        if (CameraManager.Instance is { IsRotatingCameraManually: true }) waited = 0f;
        else if (waited < resumeDelay) waited += Time.DeltaTime;
        else Turn(speed);
    }
}
