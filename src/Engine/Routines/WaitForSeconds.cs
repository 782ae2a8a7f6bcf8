namespace VoxelVolley.Engine;

/// <summary>
/// Resumes a routine in the first frame whose scaled game time reaches the time of the yield plus <see cref="Seconds"/>.
/// A NaN or negative length is taken as 0 with a warning; positive infinity never resumes.
/// </summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = WaitDuration.Checked(seconds, nameof(WaitForSeconds));

    public float Seconds { get; }
}
