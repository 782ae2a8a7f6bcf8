using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Shell.Widgets;

/// <summary>A shine sweep: its animator runs only while this component is enabled.</summary>
public sealed class Reflector : Behaviour
{
    public Animator? ReflectorAnimator { get; set; }

    protected override void OnEnable()
    {
        if (ReflectorAnimator is not null) ReflectorAnimator.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (ReflectorAnimator is not null) ReflectorAnimator.Enabled = false;
    }
}
