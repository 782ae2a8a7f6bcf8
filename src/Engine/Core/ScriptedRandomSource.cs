namespace VoxelVolley.Engine;

/// <summary>
/// A random source that plays back values queued by a test and records every integer request, so a test can
/// pin a shuffle or a pick and also check which ranges the code asked for. Running out of values, or queuing a
/// value the code could never have drawn, fails loudly instead of silently drifting off the script.
/// </summary>
public sealed class ScriptedRandomSource : IRandomSource
{
    private readonly Queue<int> _integers = new();
    private readonly Queue<float> _floats = new();
    private readonly List<(int MinInclusive, int MaxExclusive)> _requests = new();

    public ScriptedRandomSource(params int[] integers)
    {
        Enqueue(integers);
    }

    /// <summary>Every (min, max) passed to <see cref="Next"/>, in order, including a request that then failed.</summary>
    public IReadOnlyList<(int MinInclusive, int MaxExclusive)> Requests => _requests;

    /// <summary>How many times <see cref="NextFloat"/> was called.</summary>
    public int FloatRequestCount { get; private set; }

    public int RemainingIntegers => _integers.Count;

    public int RemainingFloats => _floats.Count;

    public void Enqueue(params int[] integers)
    {
        ArgumentNullException.ThrowIfNull(integers);
        foreach (var value in integers) _integers.Enqueue(value);
    }

    /// <summary>Queues answers for <see cref="NextFloat"/>; each must lie in [0, 1) like a real source's.</summary>
    public void EnqueueFloats(params float[] floats)
    {
        ArgumentNullException.ThrowIfNull(floats);
        foreach (var value in floats)
        {
            if (!(value >= 0f && value < 1f))
                throw new ArgumentOutOfRangeException(nameof(floats), value, "Scripted floats must lie in [0, 1).");
        }

        foreach (var value in floats) _floats.Enqueue(value);
    }

    public int Next(int minInclusive, int maxExclusive)
    {
        _requests.Add((minInclusive, maxExclusive));
        if (_integers.Count == 0)
        {
            throw new InvalidOperationException(
                $"Scripted random source has no integer left for request #{_requests.Count} [{minInclusive}, {maxExclusive}).");
        }

        var value = _integers.Peek();
        if (value < minInclusive || value >= maxExclusive)
        {
            throw new InvalidOperationException(
                $"Scripted value {value} is outside the requested range [{minInclusive}, {maxExclusive}) of request #{_requests.Count}.");
        }

        return _integers.Dequeue();
    }

    public float NextFloat()
    {
        FloatRequestCount++;
        if (_floats.Count == 0)
            throw new InvalidOperationException($"Scripted random source has no float left for float request #{FloatRequestCount}.");
        return _floats.Dequeue();
    }
}
