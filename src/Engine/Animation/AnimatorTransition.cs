namespace VoxelVolley.Engine;

/// <summary>
/// A way out of a state: once every condition holds (and, with an exit time, the clip has reached it), the
/// animator cross-fades to <see cref="DestinationState"/>. Triggers a transition uses are switched off.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    public AnimatorTransition(string destinationState)
    {
        DestinationState = destinationState ?? throw new ArgumentNullException(nameof(destinationState));
        DestinationHash = Animator.StringToHash(destinationState);
    }

    public string DestinationState { get; }

    public int DestinationHash { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Cross-fade length: seconds with <see cref="HasFixedDuration"/>, else a fraction of the source clip.</summary>
    public float Duration { get; set; }

    public bool HasFixedDuration { get; set; } = true;

    /// <summary>Where the destination starts, normalised.</summary>
    public float Offset { get; set; }

    /// <summary>Wait until the source's normalised time reaches <see cref="ExitTime"/> before leaving.</summary>
    public bool HasExitTime { get; set; }

    public float ExitTime { get; set; } = 1f;

    public AnimatorTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>Shorthand for a trigger or bool that must be on.</summary>
    public AnimatorTransition When(string parameter) => When(AnimatorConditionMode.If, parameter);
}
