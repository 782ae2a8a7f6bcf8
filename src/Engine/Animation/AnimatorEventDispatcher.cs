using System.Reflection;

namespace VoxelVolley.Engine;

/// <summary>
/// Fires the animation events a layer's playback passes: each event's callback, or else the method it names on
/// every component of the animator's object. A handler's exception is logged and the next event still fires; an
/// event no component receives is reported once.
/// </summary>
internal sealed class AnimatorEventDispatcher
{
    // Bound on clip passes per frame, for a tiny looping clip under a huge frame.
    private const int MaxLoopsPerFrame = 1000;

    private readonly Animator _owner;
    private readonly List<Behaviour> _receivers = new();

    public AnimatorEventDispatcher(Animator owner) => _owner = owner;

    /// <summary>
    /// Fires the events whose clip time the playback passed in (from, to]; [from, to] on a state's first update.
    /// Stops as soon as a handler changes what the layer plays (its version moves on from <paramref name="version"/>):
    /// a state that was left fires nothing more.
    /// </summary>
    public void FireEvents(AnimatorStateMachine.LayerPlayback layer, int version, AnimatorState state, float from, float to, bool includeStart)
    {
        var events = state.Events;
        if (events.Count == 0 || to < from) return;
        var length = state.Length;
        if (length <= 0f)
        {
            if (!includeStart) return;
            for (var i = 0; i < events.Count && layer.Version == version; i++) Fire(events[i]);
            return;
        }

        if (!state.Loop)
        {
            for (var i = 0; i < events.Count; i++)
            {
                var at = events[i].Time;
                if ((at > from || (includeStart && at == from)) && at <= to) Fire(events[i]);
                if (layer.Version != version) return;
            }

            return;
        }

        var firstLoop = (int)MathF.Floor(from / length);
        var lastLoop = (int)MathF.Floor(to / length);
        if (lastLoop - firstLoop > MaxLoopsPerFrame) firstLoop = lastLoop - MaxLoopsPerFrame;
        for (var loop = firstLoop; loop <= lastLoop; loop++)
        {
            var offset = loop * length;
            for (var i = 0; i < events.Count; i++)
            {
                var at = offset + events[i].Time;
                if ((at > from || (includeStart && at == from)) && at <= to)
                {
                    Fire(events[i]);
                    if (layer.Version != version) return;
                }
            }
        }
    }

    private void Fire(AnimationEvent animationEvent)
    {
        animationEvent.Animator = _owner;
        try
        {
            if (animationEvent.Callback is not null)
            {
                animationEvent.Callback(animationEvent);
                return;
            }

            SendToReceivers(animationEvent);
        }
        catch (Exception e)
        {
            Log.Exception(e is TargetInvocationException { InnerException: { } inner } ? inner : e, _owner);
        }
        finally
        {
            animationEvent.Animator = null;
        }
    }

    private void SendToReceivers(AnimationEvent animationEvent)
    {
        var cache = _owner.GameObject.Runtime.GetService<AnimationEventMethodCache>();
        _receivers.Clear();
        _owner.GameObject.GetComponents(_receivers);
        var delivered = false;
        foreach (var receiver in _receivers)
        {
            var method = cache.Find(receiver.GetType(), animationEvent.FunctionName);
            if (method is null) continue;
            delivered = true;
            var parameters = method.GetParameters();
            object?[]? args = parameters.Length == 0 ? null : new object?[] { ArgumentFor(parameters[0].ParameterType, animationEvent) };
            method.Invoke(receiver, args);
        }

        _receivers.Clear();
        if (!delivered)
        {
            _owner.ReportErrorOnce("event:" + animationEvent.FunctionName,
                $"Animator on '{_owner.Name}': event '{animationEvent.FunctionName}' of state '{animationEvent.State?.Name}' has no receiver on the object.");
        }
    }

    private static object ArgumentFor(Type type, AnimationEvent e)
    {
        if (type == typeof(AnimationEvent)) return e;
        if (type == typeof(string)) return e.StringParameter;
        if (type == typeof(float)) return e.FloatParameter;
        return e.IntParameter;
    }
}
