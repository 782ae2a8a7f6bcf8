namespace VoxelVolley.Engine;

/// <summary>
/// The ears: spatial sounds are attenuated and panned from this object's position and facing. The most
/// recently enabled listener is the one used. <see cref="Volume"/> scales everything heard.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private float _volume = 1f;

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Mathf.Clamp01(value) : 1f;
    }

    protected internal override void OnEnable() => EngineRuntime.Current.GetService<AudioSystem>().AddListener(this);

    protected internal override void OnDisable() => EngineRuntime.Current.GetService<AudioSystem>().RemoveListener(this);
}
