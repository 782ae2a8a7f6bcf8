using System.Reflection;

namespace VoxelVolley.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: one state per layer, cross-fades, parameters,
/// condition-driven transitions, events at clip times and procedural poses, all in its Update.
/// Time a state has played is counted from the call that started it, so a state played during frame N has
/// advanced by exactly k frames' time after frame N + k, whatever ran first in frame N.
/// </summary>
public sealed class Animator : Behaviour
{
    // A cross-fade ends when it is within this much of its length, so float drift does not add a frame.
    private const float TimeEpsilon = 1e-5f;

    // Bound on clip passes per frame, for a tiny looping clip under a huge frame.
    private const int MaxLoopsPerFrame = 1000;

    private readonly Dictionary<int, ParameterValue> _parameters = new();
    private readonly HashSet<int> _reportedParameters = new();
    private readonly HashSet<string> _reportedReceivers = new(StringComparer.Ordinal);
    private readonly List<Behaviour> _receivers = new();
    private LayerPlayback[] _layers = Array.Empty<LayerPlayback>();
    private AnimatorController? _controller;

    /// <summary>The definition played. Setting it resets parameters and enters each layer's default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Rebuild();
        }
    }

    /// <summary>Multiplies the playback of every state and the progress of cross-fades.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    public int LayerCount => _layers.Length;

    /// <summary>A layer entered a state: a Play, the start of a cross-fade, or the default state on start.</summary>
    public event Action<int, AnimatorState>? StateEntered;

    /// <summary>A layer left a state: the end of a cross-fade out of it, or a Play or cross-fade away.</summary>
    public event Action<int, AnimatorState>? StateExited;

    /// <summary>The stable hash of a state or parameter name, the same one states and parameters carry.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // FNV-1a: stable across runs and processes, unlike string.GetHashCode.
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return unchecked((int)hash);
    }

    /// <summary>Starts <paramref name="stateName"/> at once at <paramref name="normalizedTime"/>; layer -1 finds the first layer that has it.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) =>
        Play(StringToHash(stateName ?? string.Empty), layer, normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f) =>
        Play(stateNameHash, layer, normalizedTime, null);

    /// <summary>
    /// Cross-fades to a state over <paramref name="normalizedTransitionDuration"/> of the current state's clip
    /// length; the new state starts at <paramref name="normalizedTimeOffset"/> of its own clip.
    /// </summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!Resolve(StringToHash(stateName ?? string.Empty), layer, stateName, "CrossFade", out var index, out var state)) return;
        var playback = _layers[index];
        var seconds = normalizedTransitionDuration * (playback.Current?.Length ?? 0f);
        StartCrossFade(index, state, seconds, normalizedTimeOffset * state.Length);
    }

    /// <summary>Cross-fades to a state over <paramref name="fixedTransitionDuration"/> seconds; it starts at <paramref name="fixedTimeOffset"/> seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f)
    {
        if (!Resolve(StringToHash(stateName ?? string.Empty), layer, stateName, "CrossFadeInFixedTime", out var index, out var state)) return;
        StartCrossFade(index, state, fixedTransitionDuration, fixedTimeOffset);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        if (!ValidLayer(layer)) return default;
        var p = _layers[layer];
        return p.Current is null ? default : new AnimatorStateInfo(p.Current, Normalized(p.Current, p.CurrentTime), p.CurrentTime);
    }

    /// <summary>The state being faded in; not valid when the layer is not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer = 0)
    {
        if (!ValidLayer(layer)) return default;
        var p = _layers[layer];
        return p.Next is null ? default : new AnimatorStateInfo(p.Next, Normalized(p.Next, p.NextTime), p.NextTime);
    }

    public bool IsInTransition(int layer = 0) => ValidLayer(layer) && _layers[layer].Next is not null;

    /// <summary>How far the layer's cross-fade has come, 0..1; 0 when there is none.</summary>
    public float GetTransitionProgress(int layer = 0)
    {
        if (!ValidLayer(layer) || _layers[layer].Next is null) return 0f;
        var p = _layers[layer];
        return p.FadeDuration <= 0f ? 1f : Mathf.Clamp01(p.FadeElapsed / p.FadeDuration);
    }

    public bool HasState(int layer, int stateNameHash) =>
        _controller is not null && (uint)layer < (uint)_controller.Layers.Count && _controller.Layers[layer].FindState(stateNameHash) is not null;

    public float GetLayerWeight(int layer) => ValidLayer(layer) ? _layers[layer].Weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (ValidLayer(layer)) _layers[layer].Weight = Mathf.Clamp01(weight);
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);

    public void SetFloat(int nameHash, float value) => SetFloat(nameHash, value, null);

    public float GetFloat(string name) => Get(StringToHash(name), name, AnimatorControllerParameterType.Float).Float;

    public float GetFloat(int nameHash) => Get(nameHash, null, AnimatorControllerParameterType.Float).Float;

    public void SetInteger(string name, int value) => Set(StringToHash(name), name, AnimatorControllerParameterType.Int, value, value, value != 0);

    public int GetInteger(string name) => Get(StringToHash(name), name, AnimatorControllerParameterType.Int).Int;

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);

    public void SetBool(int nameHash, bool value) => SetBool(nameHash, value, null);

    public bool GetBool(string name) => Get(StringToHash(name), name, AnimatorControllerParameterType.Bool).Bool;

    public bool GetBool(int nameHash) => Get(nameHash, null, AnimatorControllerParameterType.Bool).Bool;

    public void SetTrigger(string name) => Set(StringToHash(name), name, AnimatorControllerParameterType.Trigger, 1f, 1, true);

    public void SetTrigger(int nameHash) => Set(nameHash, null, AnimatorControllerParameterType.Trigger, 1f, 1, true);

    public void ResetTrigger(string name) => Set(StringToHash(name), name, AnimatorControllerParameterType.Trigger, 0f, 0, false);

    public void ResetTrigger(int nameHash) => Set(nameHash, null, AnimatorControllerParameterType.Trigger, 0f, 0, false);

    public bool GetTrigger(string name) => Get(StringToHash(name), name, AnimatorControllerParameterType.Trigger).Bool;

    protected internal override void Update()
    {
        if (_layers.Length == 0) return;
        var dt = UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var frame = Time.FrameCount;
        // The bound is read each pass: a callback that swaps the controller can shrink the layers mid-loop.
        for (var i = 0; i < _layers.Length; i++) UpdateLayer(i, dt, frame);
    }

    private void Rebuild()
    {
        _parameters.Clear();
        _reportedParameters.Clear();
        if (_controller is null)
        {
            _layers = Array.Empty<LayerPlayback>();
            return;
        }

        foreach (var parameter in _controller.Parameters)
        {
            _parameters[parameter.NameHash] = new ParameterValue(
                parameter.Type, parameter.DefaultFloat, parameter.DefaultInt, parameter.DefaultBool);
        }

        var layers = _controller.Layers;
        _layers = new LayerPlayback[layers.Count];
        for (var i = 0; i < layers.Count; i++) _layers[i] = new LayerPlayback { Weight = Mathf.Clamp01(layers[i].DefaultWeight) };
        for (var i = 0; i < layers.Count; i++)
        {
            var initial = layers[i].DefaultState;
            if (initial is not null) Enter(i, initial, 0f);
        }
    }

    private void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (!Resolve(hash, layer, name, "Play", out var index, out var state)) return;
        var start = float.IsFinite(normalizedTime) ? normalizedTime * state.Length : 0f;
        var p = _layers[index];
        var old = p.Current;
        var fading = p.Next;
        p.Current = null;
        p.Next = null;
        p.Version++;
        if (fading is not null) RaiseExited(index, fading);
        if (old is not null) RaiseExited(index, old);
        Enter(index, state, start);
    }

    private void Enter(int index, AnimatorState state, float startTime)
    {
        var p = _layers[index];
        p.Current = state;
        p.CurrentTime = startTime;
        p.CurrentFresh = true;
        p.CurrentStarted = Time.FrameCount;
        p.Next = null;
        p.Version++;
        RaiseEntered(index, state);
    }

    private void StartCrossFade(int index, AnimatorState state, float seconds, float startTime)
    {
        var p = _layers[index];
        if (p.Current is null || !(seconds > 0f))
        {
            Play(state.NameHash, index, state.Length > 0f ? startTime / state.Length : 0f, state.Name);
            return;
        }

        // Already fading into it: the fade in progress stands.
        if (p.Next == state) return;

        if (p.Next is not null)
        {
            // A new fade during a fade starts from the state that was coming in.
            var leaving = p.Current;
            p.Current = p.Next;
            p.CurrentTime = p.NextTime;
            p.CurrentFresh = p.NextFresh;
            p.CurrentStarted = p.NextStarted;
            p.Next = null;
            RaiseExited(index, leaving);
        }

        p.Next = state;
        p.NextTime = float.IsFinite(startTime) ? startTime : 0f;
        p.NextFresh = true;
        p.FadeDuration = seconds;
        p.FadeElapsed = 0f;
        p.NextStarted = Time.FrameCount;
        p.Version++;
        RaiseEntered(index, state);
    }

    private void UpdateLayer(int index, float dt, int frame)
    {
        var p = _layers[index];
        if (p.Current is null) return;
        var step = dt * Speed;
        var version = p.Version;

        var current = p.Current;
        var from = p.CurrentTime;
        if (p.CurrentStarted != frame) p.CurrentTime = from + step * StateSpeed(current);
        var fresh = p.CurrentFresh;
        p.CurrentFresh = false;
        FireEvents(p, version, current, from, p.CurrentTime, fresh);
        if (p.Version != version || IsDestroyed) return;

        if (p.Next is not null)
        {
            var next = p.Next;
            var nextFrom = p.NextTime;
            var fadeStep = p.NextStarted == frame ? 0f : step;
            p.NextTime = nextFrom + fadeStep * StateSpeed(next);
            var nextFresh = p.NextFresh;
            p.NextFresh = false;
            FireEvents(p, version, next, nextFrom, p.NextTime, nextFresh);
            if (p.Version != version || IsDestroyed) return;

            p.FadeElapsed += fadeStep;
            if (p.FadeElapsed >= p.FadeDuration - TimeEpsilon)
            {
                var leaving = p.Current;
                p.Current = next;
                p.CurrentTime = p.NextTime;
                p.CurrentStarted = p.NextStarted;
                p.CurrentFresh = false;
                p.Next = null;
                version = ++p.Version;
                RaiseExited(index, leaving);
                if (p.Version != version || IsDestroyed) return;
            }
        }

        if (p.Next is null) TryTransition(index, p);
        if (!IsDestroyed) ApplyPoses(p);
    }

    private void TryTransition(int index, LayerPlayback p)
    {
        var state = p.Current!;
        var transitions = state.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.HasExitTime && Normalized(state, p.CurrentTime) < t.ExitTime) continue;
            if (!ConditionsHold(t)) continue;
            var destination = _controller!.Layers[index].FindState(t.DestinationHash);
            if (destination is null)
            {
                ReportOnce($"transition:{state.Name}->{t.DestinationState}",
                    $"Animator on '{Name}': state '{state.Name}' has a transition to '{t.DestinationState}', which layer {index} does not have.");
                continue;
            }

            ConsumeTriggers(t);
            var seconds = t.HasFixedDuration ? t.Duration : t.Duration * state.Length;
            var offset = t.Offset * destination.Length;
            if (seconds > 0f)
            {
                StartCrossFade(index, destination, seconds, offset);
            }
            else
            {
                var old = p.Current!;
                p.Current = null;
                p.Version++;
                RaiseExited(index, old);
                Enter(index, destination, offset);
            }

            return;
        }
    }

    private bool ConditionsHold(AnimatorTransition transition)
    {
        foreach (var c in transition.Conditions)
        {
            if (!_parameters.TryGetValue(c.ParameterHash, out var v)) return false;
            var number = v.Type == AnimatorControllerParameterType.Float ? v.Float : v.Int;
            var ok = c.Mode switch
            {
                AnimatorConditionMode.If => v.Bool,
                AnimatorConditionMode.IfNot => !v.Bool,
                AnimatorConditionMode.Greater => number > c.Threshold,
                AnimatorConditionMode.Less => number < c.Threshold,
                AnimatorConditionMode.Equals => v.Int == (int)c.Threshold,
                _ => v.Int != (int)c.Threshold,
            };
            if (!ok) return false;
        }

        return true;
    }

    private void ConsumeTriggers(AnimatorTransition transition)
    {
        foreach (var c in transition.Conditions)
        {
            if (_parameters.TryGetValue(c.ParameterHash, out var v) && v.Type == AnimatorControllerParameterType.Trigger)
                _parameters[c.ParameterHash] = v with { Bool = false, Float = 0f, Int = 0 };
        }
    }

    private void ApplyPoses(LayerPlayback p)
    {
        var current = p.Current;
        if (current is null) return;
        var next = p.Next;
        var share = next is null ? 0f : p.FadeDuration <= 0f ? 1f : Mathf.Clamp01(p.FadeElapsed / p.FadeDuration);
        InvokePose(current, PoseTime(current, p.CurrentTime), p.Weight * (1f - share));
        if (next is not null) InvokePose(next, PoseTime(next, p.NextTime), p.Weight * share);
    }

    private void InvokePose(AnimatorState state, float normalizedTime, float weight)
    {
        if (state.Pose is null) return;
        try
        {
            state.Pose(this, normalizedTime, weight);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    // Fires the events whose clip time the playback passed in (from, to]; [from, to] on a state's first update.
    // Stops as soon as a handler changes what the layer plays: a state that was left fires nothing more.
    private void FireEvents(LayerPlayback p, int version, AnimatorState state, float from, float to, bool includeStart)
    {
        var events = state.Events;
        if (events.Count == 0 || to < from) return;
        var length = state.Length;
        if (length <= 0f)
        {
            if (!includeStart) return;
            for (var i = 0; i < events.Count && p.Version == version; i++) Fire(events[i]);
            return;
        }

        if (!state.Loop)
        {
            for (var i = 0; i < events.Count; i++)
            {
                var at = events[i].Time;
                if ((at > from || (includeStart && at == from)) && at <= to) Fire(events[i]);
                if (p.Version != version) return;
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
                    if (p.Version != version) return;
                }
            }
        }
    }

    private void Fire(AnimationEvent animationEvent)
    {
        animationEvent.Animator = this;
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
            Log.Exception(e is TargetInvocationException { InnerException: { } inner } ? inner : e, this);
        }
        finally
        {
            animationEvent.Animator = null;
        }
    }

    private void SendToReceivers(AnimationEvent animationEvent)
    {
        var cache = EngineRuntime.Current.GetService<AnimationEventMethodCache>();
        _receivers.Clear();
        GameObject.GetComponents(_receivers);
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
            ReportOnce("event:" + animationEvent.FunctionName,
                $"Animator on '{Name}': event '{animationEvent.FunctionName}' of state '{animationEvent.State?.Name}' has no receiver on the object.");
        }
    }

    private static object ArgumentFor(Type type, AnimationEvent e)
    {
        if (type == typeof(AnimationEvent)) return e;
        if (type == typeof(string)) return e.StringParameter;
        if (type == typeof(float)) return e.FloatParameter;
        return e.IntParameter;
    }

    private float StateSpeed(AnimatorState state)
    {
        var speed = state.Speed;
        if (state.SpeedParameter is not null && _parameters.TryGetValue(state.SpeedParameterHash, out var v))
            speed *= v.Type == AnimatorControllerParameterType.Float ? v.Float : v.Int;
        return speed;
    }

    private static float Normalized(AnimatorState state, float time) => state.Length > 0f ? time / state.Length : 1f;

    private static float PoseTime(AnimatorState state, float time)
    {
        if (state.Length <= 0f) return 1f;
        var n = time / state.Length;
        if (!state.Loop) return Mathf.Clamp01(n);
        var wrapped = n - MathF.Floor(n);
        return wrapped;
    }

    private bool Resolve(int hash, int layer, string? name, string operation, out int index, out AnimatorState state)
    {
        index = -1;
        state = null!;
        var label = name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_controller is null)
        {
            Log.Warning($"Animator on '{Name}': {operation}('{label}') without a controller is ignored.", this);
            return false;
        }

        var layers = _controller.Layers;
        if (layer >= layers.Count || layer < -1)
        {
            Log.Warning($"Animator on '{Name}': {operation}('{label}') on layer {layer}, which does not exist.", this);
            return false;
        }

        for (var i = layer < 0 ? 0 : layer; i < layers.Count; i++)
        {
            var found = layers[i].FindState(hash);
            if (found is not null)
            {
                index = i;
                state = found;
                return true;
            }

            if (layer >= 0) break;
        }

        Log.Warning($"Animator on '{Name}': {operation} found no state '{label}'" + (layer < 0 ? "." : $" on layer {layer}."), this);
        return false;
    }

    private bool ValidLayer(int layer) => (uint)layer < (uint)_layers.Length;

    private void SetFloat(int hash, float value, string? name) =>
        Set(hash, name, AnimatorControllerParameterType.Float, value, (int)value, value != 0f);

    private void SetBool(int hash, bool value, string? name) =>
        Set(hash, name, AnimatorControllerParameterType.Bool, value ? 1f : 0f, value ? 1 : 0, value);

    private void Set(int hash, string? name, AnimatorControllerParameterType type, float f, int i, bool b)
    {
        if (!_parameters.TryGetValue(hash, out var current))
        {
            ReportParameter(hash, name, "does not exist");
            return;
        }

        if (current.Type != type && !(IsSwitch(current.Type) && IsSwitch(type)))
        {
            ReportParameter(hash, name, $"is a {current.Type}, not a {type}");
            return;
        }

        _parameters[hash] = current with { Float = f, Int = i, Bool = b };
    }

    private ParameterValue Get(int hash, string? name, AnimatorControllerParameterType type)
    {
        if (_parameters.TryGetValue(hash, out var value)) return value;
        ReportParameter(hash, name, "does not exist");
        return new ParameterValue(type, 0f, 0, false);
    }

    private static bool IsSwitch(AnimatorControllerParameterType type) =>
        type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;

    private void ReportParameter(int hash, string? name, string problem)
    {
        if (!_reportedParameters.Add(hash)) return;
        Log.Warning($"Animator on '{Name}': parameter '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' {problem}.", this);
    }

    private void ReportOnce(string key, string message)
    {
        if (_reportedReceivers.Add(key)) Log.Error(message, this);
    }

    private void RaiseEntered(int layer, AnimatorState state)
    {
        try
        {
            StateEntered?.Invoke(layer, state);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    private void RaiseExited(int layer, AnimatorState state)
    {
        try
        {
            StateExited?.Invoke(layer, state);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    private readonly record struct ParameterValue(AnimatorControllerParameterType Type, float Float, int Int, bool Bool);

    private sealed class LayerPlayback
    {
        public AnimatorState? Current;
        public float CurrentTime;
        public bool CurrentFresh;
        public AnimatorState? Next;
        public float NextTime;
        public bool NextFresh;
        public float FadeDuration;
        public float FadeElapsed;
        public float Weight = 1f;
        public int CurrentStarted = -1;
        public int NextStarted = -1;
        public int Version;
    }
}
