namespace VoxelVolley.Engine;

/// <summary>
/// Something that happens at a time of a state's clip: either a <see cref="Callback"/>, or a method named
/// <see cref="FunctionName"/> on the animator's object's components (no parameter, or one of AnimationEvent,
/// string, float or int, filled from the parameters here). Fired once per pass of the clip over its time.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        Time = time;
        FunctionName = functionName ?? throw new ArgumentNullException(nameof(functionName));
    }

    public AnimationEvent(float time, Action<AnimationEvent> callback)
    {
        Time = time;
        Callback = callback ?? throw new ArgumentNullException(nameof(callback));
        FunctionName = string.Empty;
    }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; internal set; }

    public string FunctionName { get; }

    public Action<AnimationEvent>? Callback { get; }

    public string StringParameter { get; init; } = string.Empty;

    public float FloatParameter { get; init; }

    public int IntParameter { get; init; }

    /// <summary>The state the event belongs to (set when it is added to one).</summary>
    public AnimatorState? State { get; internal set; }

    /// <summary>The animator that fired it, while it is being fired.</summary>
    public Animator? Animator { get; internal set; }
}
