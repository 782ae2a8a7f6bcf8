namespace VoxelVolley.Engine;

/// <summary>
/// An echo on the <see cref="AudioSource"/> of the same object while enabled. It is a setting of the source's
/// sound; a backend that can apply effects reads it from <see cref="AudioVoice.Source"/>.
/// </summary>
public sealed class AudioEchoFilter : Behaviour
{
    private float _delay = 500f;
    private float _decayRatio = 0.5f;
    private float _wetMix = 1f;
    private float _dryMix = 1f;

    /// <summary>Milliseconds between the sound and its echo (10..5000).</summary>
    public float Delay
    {
        get => _delay;
        set => _delay = float.IsFinite(value) ? Math.Clamp(value, 10f, 5000f) : 500f;
    }

    /// <summary>How much each repeat keeps of the one before (0..1).</summary>
    public float DecayRatio
    {
        get => _decayRatio;
        set => _decayRatio = float.IsFinite(value) ? Mathf.Clamp01(value) : 0.5f;
    }

    /// <summary>Level of the echoed signal (0..1).</summary>
    public float WetMix
    {
        get => _wetMix;
        set => _wetMix = float.IsFinite(value) ? Mathf.Clamp01(value) : 1f;
    }

    /// <summary>Level of the original signal (0..1).</summary>
    public float DryMix
    {
        get => _dryMix;
        set => _dryMix = float.IsFinite(value) ? Mathf.Clamp01(value) : 1f;
    }
}
