using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// How the <see cref="ParticleSystem"/> on the same object looks: its material slots (slot 0 for the particles),
/// billboard or mesh particles, and the material of the trails module. The particles themselves are drawn by the
/// effects pass from the system's buffer, so <see cref="RenderMesh"/> is always null and the renderer stays out of
/// the <see cref="RenderRegistry"/> the mesh pass walks: an effect that starts, stops or changes its look leaves the
/// cameras' kept draw lists as they are.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    public ParticleSystemRenderMode RenderMode { get; set; } = ParticleSystemRenderMode.Billboard;

    /// <summary>The mesh each particle is drawn as in <see cref="ParticleSystemRenderMode.Mesh"/> mode.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The material the trails module's streaks are drawn with (the particle material when null).</summary>
    public Material? TrailMaterial { get; set; }

    /// <summary>The system drawn, or null when the object has none.</summary>
    public ParticleSystem? System => GetComponent<ParticleSystem>();

    public override Mesh? RenderMesh => null;

    protected internal override void OnEnable()
    {
    }

    protected internal override void OnDisable()
    {
    }

    /// <summary>The box around the live particles (half their size padded) in this object's space.</summary>
    public override Bounds LocalBounds
    {
        get
        {
            var system = System;
            if (system is null || system.ParticleCount == 0) return default;
            var world = system.Main.SimulationSpace == ParticleSystemSimulationSpace.World;
            var toLocal = world ? Transform.WorldToLocalMatrix : Matrix4x4.Identity;
            var particles = system.Particles;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (ref readonly var p in particles)
            {
                var at = world ? Vector3.Transform(p.Position, toLocal) : p.Position;
                var pad = new Vector3(MathF.Abs(p.Size) * 0.5f);
                min = Vector3.Min(min, at - pad);
                max = Vector3.Max(max, at + pad);
            }

            return Bounds.FromMinMax(min, max);
        }
    }
}
