namespace VoxelVolley.Platform.Haptics;

/// <summary>The device's haptics: plays one preset pattern per call. Main thread only.</summary>
public interface IHapticsService
{
    void Play(HapticPreset preset);
}
