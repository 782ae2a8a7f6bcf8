using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>A light for "Lit" materials; enabled lights are listed in <see cref="RenderRegistry.Lights"/>.</summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Point lights only: the distance at which the light has faded out.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>The direction the light travels: its transform's forward axis.</summary>
    public Vector3 Direction => Transform.Forward;

    public Vector3 Position => Transform.Position;

    /// <summary>The layers this light reaches.</summary>
    public int CullingMask { get; set; } = ~0;

    protected internal override void OnEnable() => RenderRegistry.Current.Add(this);

    protected internal override void OnDisable()
    {
        var registry = EngineRuntime.HasCurrent ? EngineRuntime.Current.TryGetService<RenderRegistry>() : null;
        registry?.Remove(this);
    }
}
