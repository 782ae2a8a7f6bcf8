namespace VoxelVolley.Engine;

/// <summary>One entry of a sequence's timeline: a nested tween or a callback, placed at a time.</summary>
internal sealed class SequenceItem
{
    public SequenceItem(double start, Tween tween)
    {
        Start = start;
        Tween = tween;
    }

    public SequenceItem(double start, TweenCallback callback)
    {
        Start = start;
        Callback = callback;
    }

    public double Start { get; set; }

    public Tween? Tween { get; }

    public TweenCallback Callback { get; }
}
