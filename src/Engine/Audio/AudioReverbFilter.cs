namespace VoxelVolley.Engine;

/// <summary>
/// A reverb on the <see cref="AudioSource"/> of the same object while enabled; like <see cref="AudioEchoFilter"/>,
/// a setting that effect-capable backends read from the voice's source.
/// </summary>
public sealed class AudioReverbFilter : Behaviour
{
    public AudioReverbPreset ReverbPreset { get; set; } = AudioReverbPreset.Generic;
}
