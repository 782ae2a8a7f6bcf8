namespace VoxelVolley.Engine;

/// <summary>
/// A sound: interleaved float samples (-1..1) or a generator that produces them on demand, with its sample rate
/// and channel count. Backends read it through <see cref="ReadFrames"/>.
/// </summary>
public sealed class AudioClip
{
    private readonly float[]? _samples;
    private readonly AudioSampleGenerator? _generator;

    private AudioClip(string name, int channels, int frequency, long frames, float[]? samples, AudioSampleGenerator? generator)
    {
        Name = name;
        Channels = channels;
        Frequency = frequency;
        FrameCount = frames;
        _samples = samples;
        _generator = generator;
    }

    public string Name { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    public int Channels { get; }

    /// <summary>Length in frames (samples per channel).</summary>
    public long FrameCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)((double)FrameCount / Frequency);

    public bool IsGenerated => _generator is not null;

    /// <summary>
    /// A clip over <paramref name="samples"/> (interleaved, a whole number of frames; the array is copied).
    /// </summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Validate(name, channels, frequency);
        if (samples.Length % channels != 0)
            throw new ArgumentException($"Clip '{name}': {samples.Length} samples are not a whole number of {channels}-channel frames.", nameof(samples));
        return new AudioClip(name, channels, frequency, samples.Length / channels, (float[])samples.Clone(), null);
    }

    /// <summary>A clip of <paramref name="frameCount"/> frames whose samples <paramref name="generator"/> produces.</summary>
    public static AudioClip Create(string name, long frameCount, int channels, int frequency, AudioSampleGenerator generator)
    {
        ArgumentNullException.ThrowIfNull(generator);
        Validate(name, channels, frequency);
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        return new AudioClip(name, channels, frequency, frameCount, null, generator);
    }

    /// <summary>
    /// Copies interleaved samples from frame <paramref name="firstFrame"/> into <paramref name="destination"/>
    /// (whole frames only); returns the number of frames written, fewer at the end of the clip.
    /// </summary>
    public int ReadFrames(long firstFrame, Span<float> destination)
    {
        if (firstFrame < 0 || firstFrame >= FrameCount) return 0;
        var frames = (int)Math.Min(destination.Length / Channels, FrameCount - firstFrame);
        if (frames <= 0) return 0;
        var target = destination[..(frames * Channels)];
        if (_samples is not null) _samples.AsSpan((int)(firstFrame * Channels), target.Length).CopyTo(target);
        else _generator!(firstFrame, target);
        return frames;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";

    private static void Validate(string name, int channels, int frequency)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A clip needs a name.", nameof(name));
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
    }
}
