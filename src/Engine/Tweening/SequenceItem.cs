namespace VoxelVolley.Engine;

/// <summary>One entry of a sequence's timeline: a nested tween or a callback, placed at a time.</summary>
internal readonly struct SequenceItem
{
    private SequenceItem(double start, Tween? tween, TweenCallback callback)
    {
        Start = start;
        Tween = tween;
        Callback = callback;
    }

    public double Start { get; }

    public Tween? Tween { get; }

    public TweenCallback Callback { get; }

    public static SequenceItem Of(double start, Tween tween) => new(start, tween, default);

    public static SequenceItem Of(double start, TweenCallback callback) => new(start, null, callback);

    public SequenceItem ShiftedBy(double seconds) => new(Start + seconds, Tween, Callback);
}
