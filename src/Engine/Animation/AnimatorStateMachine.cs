namespace VoxelVolley.Engine;

/// <summary>
/// An animator's playback of its controller's layers: the state each layer plays and the one it is cross-fading
/// into, their clip times, Play and cross-fade requests, transitions taken when their conditions hold, and the
/// poses applied each update. A state does not advance in the frame it was entered, so its time counts from the
/// call that started it.
/// </summary>
internal sealed class AnimatorStateMachine
{
    // A cross-fade ends when it is within this much of its length, so float drift does not add a frame.
    private const float TimeEpsilon = 1e-5f;

    private readonly Animator _owner;
    private readonly AnimatorParameters _parameters;
    private readonly AnimatorEventDispatcher _events;
    private LayerPlayback[] _layers = Array.Empty<LayerPlayback>();

    public AnimatorStateMachine(Animator owner, AnimatorParameters parameters, AnimatorEventDispatcher events)
    {
        _owner = owner;
        _parameters = parameters;
        _events = events;
    }

    public AnimatorController? Controller { get; private set; }

    public int LayerCount => _layers.Length;

    /// <summary>Plays a controller from the start: one playback per layer at its default weight, each in its default state.</summary>
    public void Start(AnimatorController? controller)
    {
        Controller = controller;
        if (controller is null)
        {
            _layers = Array.Empty<LayerPlayback>();
            return;
        }

        var layers = controller.Layers;
        _layers = new LayerPlayback[layers.Count];
        for (var i = 0; i < layers.Count; i++) _layers[i] = new LayerPlayback { Weight = Mathf.Clamp01(layers[i].DefaultWeight) };
        for (var i = 0; i < layers.Count; i++)
        {
            var initial = layers[i].DefaultState;
            if (initial is not null) Enter(i, initial, 0f);
        }
    }

    /// <summary>Advances every layer by <paramref name="dt"/> seconds (times the animator's speed).</summary>
    public void Update(float dt)
    {
        if (_layers.Length == 0) return;
        var frame = Time.FrameCount;
        // The bound is read each pass: a callback that swaps the controller can shrink the layers mid-loop.
        for (var i = 0; i < _layers.Length; i++) UpdateLayer(i, dt, frame);
    }

    public void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (!Resolve(hash, layer, name, "Play", out var index, out var state)) return;
        var start = float.IsFinite(normalizedTime) ? normalizedTime * state.Length : 0f;
        var p = _layers[index];
        var old = p.Current;
        var fading = p.Next;
        p.Current = null;
        p.Next = null;
        p.Version++;
        if (fading is not null) _owner.RaiseExited(index, fading);
        if (old is not null) _owner.RaiseExited(index, old);
        Enter(index, state, start);
    }

    /// <summary>Cross-fades over a share of the current state's clip; the new state starts at a share of its own.</summary>
    public void CrossFade(int hash, string? name, float normalizedDuration, int layer, float normalizedOffset)
    {
        if (!Resolve(hash, layer, name, "CrossFade", out var index, out var state)) return;
        var playback = _layers[index];
        var seconds = normalizedDuration * (playback.Current?.Length ?? 0f);
        StartCrossFade(index, state, seconds, normalizedOffset * state.Length);
    }

    public void CrossFadeInFixedTime(int hash, string? name, float seconds, int layer, float offsetSeconds)
    {
        if (!Resolve(hash, layer, name, "CrossFadeInFixedTime", out var index, out var state)) return;
        StartCrossFade(index, state, seconds, offsetSeconds);
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if (!ValidLayer(layer)) return default;
        var p = _layers[layer];
        return p.Current is null ? default : new AnimatorStateInfo(p.Current, Normalized(p.Current, p.CurrentTime), p.CurrentTime);
    }

    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        if (!ValidLayer(layer)) return default;
        var p = _layers[layer];
        return p.Next is null ? default : new AnimatorStateInfo(p.Next, Normalized(p.Next, p.NextTime), p.NextTime);
    }

    public bool IsInTransition(int layer) => ValidLayer(layer) && _layers[layer].Next is not null;

    public float GetTransitionProgress(int layer)
    {
        if (!ValidLayer(layer) || _layers[layer].Next is null) return 0f;
        return _layers[layer].FadeShare;
    }

    public bool HasState(int layer, int stateNameHash) =>
        Controller is not null && (uint)layer < (uint)Controller.Layers.Count && Controller.Layers[layer].FindState(stateNameHash) is not null;

    public float GetLayerWeight(int layer) => ValidLayer(layer) ? _layers[layer].Weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (ValidLayer(layer)) _layers[layer].Weight = Mathf.Clamp01(weight);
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
        _owner.RaiseEntered(index, state);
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
            _owner.RaiseExited(index, leaving);
        }

        p.Next = state;
        p.NextTime = float.IsFinite(startTime) ? startTime : 0f;
        p.NextFresh = true;
        p.FadeDuration = seconds;
        p.FadeElapsed = 0f;
        p.NextStarted = Time.FrameCount;
        p.Version++;
        _owner.RaiseEntered(index, state);
    }

    private void UpdateLayer(int index, float dt, int frame)
    {
        var p = _layers[index];
        if (p.Current is null) return;
        var step = dt * _owner.Speed;
        var version = p.Version;

        var current = p.Current;
        var from = p.CurrentTime;
        if (p.CurrentStarted != frame) p.CurrentTime = from + step * _parameters.SpeedOf(current);
        var fresh = p.CurrentFresh;
        p.CurrentFresh = false;
        _events.FireEvents(p, version, current, from, p.CurrentTime, fresh);
        if (p.Version != version || _owner.IsDestroyed) return;

        if (p.Next is not null)
        {
            var next = p.Next;
            var nextFrom = p.NextTime;
            var fadeStep = p.NextStarted == frame ? 0f : step;
            p.NextTime = nextFrom + fadeStep * _parameters.SpeedOf(next);
            var nextFresh = p.NextFresh;
            p.NextFresh = false;
            _events.FireEvents(p, version, next, nextFrom, p.NextTime, nextFresh);
            if (p.Version != version || _owner.IsDestroyed) return;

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
                _owner.RaiseExited(index, leaving);
                if (p.Version != version || _owner.IsDestroyed) return;
            }
        }

        if (p.Next is null) TryTransition(index, p);
        if (!_owner.IsDestroyed) ApplyPoses(p);
    }

    // Takes the first of the current state's transitions whose exit time has come and whose conditions hold.
    private void TryTransition(int index, LayerPlayback p)
    {
        var state = p.Current!;
        var transitions = state.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.HasExitTime && Normalized(state, p.CurrentTime) < t.ExitTime) continue;
            if (!_parameters.ConditionsHold(t)) continue;
            var destination = Controller!.Layers[index].FindState(t.DestinationHash);
            if (destination is null)
            {
                _owner.ReportErrorOnce($"transition:{state.Name}->{t.DestinationState}",
                    $"Animator on '{_owner.Name}': state '{state.Name}' has a transition to '{t.DestinationState}', which layer {index} does not have.");
                continue;
            }

            _parameters.ConsumeTriggers(t);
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
                _owner.RaiseExited(index, old);
                Enter(index, destination, offset);
            }

            return;
        }
    }

    private void ApplyPoses(LayerPlayback p)
    {
        var current = p.Current;
        if (current is null) return;
        var next = p.Next;
        var share = next is null ? 0f : p.FadeShare;
        InvokePose(current, PoseTime(current, p.CurrentTime), p.Weight * (1f - share));
        if (next is not null) InvokePose(next, PoseTime(next, p.NextTime), p.Weight * share);
    }

    private void InvokePose(AnimatorState state, float normalizedTime, float weight)
    {
        if (state.Pose is null) return;
        try
        {
            state.Pose(_owner, normalizedTime, weight);
        }
        catch (Exception e)
        {
            Log.Exception(e, _owner);
        }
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

    // Finds the state a request names: on the given layer, or on the first layer that has it for layer -1.
    private bool Resolve(int hash, int layer, string? name, string operation, out int index, out AnimatorState state)
    {
        index = -1;
        state = null!;
        var label = name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Controller is null)
        {
            Log.Warning($"Animator on '{_owner.Name}': {operation}('{label}') without a controller is ignored.", _owner);
            return false;
        }

        var layers = Controller.Layers;
        if (layer >= layers.Count || layer < -1)
        {
            Log.Warning($"Animator on '{_owner.Name}': {operation}('{label}') on layer {layer}, which does not exist.", _owner);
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

        Log.Warning($"Animator on '{_owner.Name}': {operation} found no state '{label}'" + (layer < 0 ? "." : $" on layer {layer}."), _owner);
        return false;
    }

    private bool ValidLayer(int layer) => (uint)layer < (uint)_layers.Length;

    /// <summary>
    /// One layer's playback. <see cref="Version"/> moves on whenever what the layer plays changes, so code that
    /// called out to a handler can tell whether the handler changed it.
    /// </summary>
    internal sealed class LayerPlayback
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

        /// <summary>How far the cross-fade has come, 0..1 (1 for a fade of no length).</summary>
        public float FadeShare => FadeDuration <= 0f ? 1f : Mathf.Clamp01(FadeElapsed / FadeDuration);
    }
}
