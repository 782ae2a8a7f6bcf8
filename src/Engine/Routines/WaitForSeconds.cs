namespace VoxelVolley.Engine;

/// <summary>Resumes a routine in the first frame whose scaled game time reaches the time of the yield plus <see cref="Seconds"/>.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
