using System.Globalization;

namespace VoxelVolley.Engine;

/// <summary>
/// The rule every timed wait applies to the length it is given. A NaN length compares false against every clock
/// reading, so a wait built on it would never end; a negative one is almost always a subtraction gone wrong. Both
/// are taken as zero (the wait ends next frame) and reported once, so the slip is visible without hanging the caller.
/// Positive infinity is kept: it is the one way to ask, on purpose, for a wait that only a cancellation ends.
/// </summary>
internal static class WaitDuration
{
    public static float Checked(float seconds, string waitName)
    {
        if (seconds >= 0f) return seconds;
        Log.Warning($"{waitName} was given {seconds.ToString(CultureInfo.InvariantCulture)} seconds; waiting 0 seconds instead.");
        return 0f;
    }
}
