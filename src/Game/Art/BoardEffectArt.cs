using VoxelVolley.Engine;

namespace VoxelVolley.Game.Art;

/// <summary>The small effects of board and play objects: one-shot bursts (sparks off a struck shield, the pop of a screw) and looping emitters (flames, smoke).</summary>
public static class BoardEffectArt
{
    /// <summary>A one-shot burst under <paramref name="parent"/>, played on request only, on the board layer.</summary>
    public static ParticleSystem Burst(string name, Transform parent, Color from, Color to, int count, float speed, float size, float lifetime = 0.45f)
    {
        var node = ArtNodes.Node(name, parent);
        var system = node.AddComponent<ParticleSystem>();
        var main = system.Main;
        main.Duration = 0.2f;
        main.Loop = false;
        main.PlayOnAwake = false;
        main.StartLifetime = new MinMaxCurve(lifetime * 0.6f, lifetime);
        main.StartSpeed = new MinMaxCurve(speed * 0.5f, speed);
        main.StartSize = new MinMaxCurve(size * 0.6f, size);
        main.StartColor = new MinMaxGradient(from, to);
        main.GravityModifier = 0.4f;
        main.SimulationSpace = ParticleSystemSimulationSpace.World;
        main.MaxParticles = count * 2;
        system.Emission.RateOverTime = 0f;
        system.Emission.AddBurst(new ParticleBurst(0f, count));
        system.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        system.Shape.Radius = 0.2f;
        system.ColorOverLifetime.Enabled = true;
        system.ColorOverLifetime.Color = new Gradient(
            [new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
        return system;
    }

    /// <summary>A looping emitter under <paramref name="parent"/> that leaves its particles in the world, sized for its rate and lifetime.</summary>
    public static ParticleSystem Looping(Transform parent, string name, float rate, MinMaxCurve lifetime, bool playOnAwake)
    {
        var node = ArtNodes.Node(name, parent);
        var system = node.AddComponent<ParticleSystem>();
        var main = system.Main;
        main.Loop = true;
        main.Duration = 1f;
        main.PlayOnAwake = playOnAwake;
        main.StartLifetime = lifetime;
        main.SimulationSpace = ParticleSystemSimulationSpace.World;
        main.MaxParticles = (int)(rate * lifetime.ConstantMax) + 8;
        system.Emission.RateOverTime = rate;
        return system;
    }
}
