namespace VoxelVolley.Engine;

/// <summary>
/// A named state of an <see cref="AnimatorController"/>: a clip length, whether it loops, events at clip times,
/// transitions out, and an optional procedural <see cref="Pose"/>. Shared by every animator using the controller.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimationEvent> _events = new();
    private readonly List<AnimatorTransition> _transitions = new();
    private string? _speedParameter;

    public AnimatorState(string name, float length, bool loop = false)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name.", nameof(name));
        Name = name;
        NameHash = Animator.StringToHash(name);
        Length = float.IsFinite(length) ? MathF.Max(0f, length) : 0f;
        Loop = loop;
    }

    public string Name { get; }

    public int NameHash { get; }

    /// <summary>Clip length in seconds at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Playback speed multiplier of this state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/>, or null.</summary>
    public string? SpeedParameter
    {
        get => _speedParameter;
        set
        {
            _speedParameter = value;
            SpeedParameterHash = value is null ? 0 : Animator.StringToHash(value);
        }
    }

    /// <summary>The hash of <see cref="SpeedParameter"/>, worked out once rather than on every frame it plays.</summary>
    internal int SpeedParameterHash { get; private set; }

    public AnimatorPoseCallback? Pose { get; set; }

    /// <summary>The events in clip-time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Adds an event at <paramref name="seconds"/> into the clip calling a method by name.</summary>
    public AnimationEvent AddEvent(float seconds, string functionName) => Add(new AnimationEvent(seconds, functionName));

    public AnimationEvent AddEvent(float seconds, Action<AnimationEvent> callback) => Add(new AnimationEvent(seconds, callback));

    /// <summary>Adds an event at a normalised clip time (0..1).</summary>
    public AnimationEvent AddEventAtNormalizedTime(float normalizedTime, string functionName) =>
        Add(new AnimationEvent(normalizedTime * Length, functionName));

    public AnimationEvent AddEventAtNormalizedTime(float normalizedTime, Action<AnimationEvent> callback) =>
        Add(new AnimationEvent(normalizedTime * Length, callback));

    /// <summary>Adds a prepared event (its time in seconds), keeping the list in time order.</summary>
    public AnimationEvent Add(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        if (!float.IsFinite(animationEvent.Time))
        {
            Log.Error($"Animator state '{Name}': event '{animationEvent.FunctionName}' has no valid time; it is placed at the start.");
            animationEvent.Time = 0f;
        }

        if (animationEvent.Time < 0f || animationEvent.Time > Length)
        {
            Log.Warning($"Animator state '{Name}': event '{animationEvent.FunctionName}' at {animationEvent.Time.ToString(System.Globalization.CultureInfo.InvariantCulture)} s lies outside the {Length.ToString(System.Globalization.CultureInfo.InvariantCulture)} s clip; it is moved to the nearest end.");
            animationEvent.Time = Math.Clamp(animationEvent.Time, 0f, Length);
        }

        animationEvent.State = this;
        var index = _events.Count;
        while (index > 0 && _events[index - 1].Time > animationEvent.Time) index--;
        _events.Insert(index, animationEvent);
        return animationEvent;
    }

    /// <summary>Adds a transition to <paramref name="destinationState"/>; set its conditions on the result.</summary>
    public AnimatorTransition AddTransition(string destinationState, float duration = 0f, bool fixedDuration = true)
    {
        var transition = new AnimatorTransition(destinationState) { Duration = duration, HasFixedDuration = fixedDuration };
        _transitions.Add(transition);
        return transition;
    }
}
