using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Shell.Widgets;

/// <summary>A burst of light behind a panel's title: the animator's "Explode" state and a light burst of particles.</summary>
public sealed class EndGlow : Behaviour
{
    public const string ExplodeState = "Explode";

    public Animator? Animator { get; set; }

    public UIParticleEmitter? LightBurst { get; set; }

    public void Play()
    {
        Animator?.Play(ExplodeState);
        LightBurst?.Play();
    }
}
