namespace VoxelVolley.Game.Foundation;

/// <summary>
/// A sound the synthesiser has composed: its length is known at once, its samples are mixed when first read
/// (once, on whichever thread reads first; others wait for that mix).
/// </summary>
public sealed class SynthesizedSound
{
    private readonly Lazy<float[]> _samples;

    public SynthesizedSound(int frameCount, int sampleRate, Func<float[]> mix)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frameCount, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentNullException.ThrowIfNull(mix);
        FrameCount = frameCount;
        SampleRate = sampleRate;
        _samples = new Lazy<float[]>(
            () =>
            {
                var samples = mix();
                if (samples.Length != frameCount) throw new InvalidOperationException($"A sound of {frameCount} samples was mixed into {samples.Length}.");
                return samples;
            },
            LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>Samples (mono).</summary>
    public int FrameCount { get; }

    public int SampleRate { get; }

    /// <summary>Whether the samples have been mixed yet.</summary>
    public bool IsMixed => _samples.IsValueCreated;

    /// <summary>The samples, mixed on the first read. The array is shared by every reader: copy it before changing it.</summary>
    public float[] Samples => _samples.Value;
}
