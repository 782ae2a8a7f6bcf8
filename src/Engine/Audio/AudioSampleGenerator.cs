namespace VoxelVolley.Engine;

/// <summary>
/// Fills <paramref name="destination"/> with interleaved samples starting at frame <paramref name="firstFrame"/>
/// (a frame is one sample per channel) of a generated clip.
/// </summary>
public delegate void AudioSampleGenerator(long firstFrame, Span<float> destination);
