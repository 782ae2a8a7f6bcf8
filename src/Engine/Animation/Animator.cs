namespace VoxelVolley.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: one state per layer, cross-fades, parameters,
/// condition-driven transitions, events at clip times and procedural poses, all in its Update.
/// Time a state has played is counted from the call that started it, so a state played during frame N has
/// advanced by exactly k frames' time after frame N + k, whatever ran first in frame N.
/// The playback itself is an <see cref="AnimatorStateMachine"/>, the values an <see cref="AnimatorParameters"/> and
/// the events an <see cref="AnimatorEventDispatcher"/>; this component is their face to the game.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly AnimatorParameters _parameters;
    private readonly AnimatorStateMachine _states;
    private readonly HashSet<string> _reportedErrors = new(StringComparer.Ordinal);

    public Animator()
    {
        _parameters = new AnimatorParameters(this);
        _states = new AnimatorStateMachine(this, _parameters, new AnimatorEventDispatcher(this));
    }

    /// <summary>The definition played. Setting it resets parameters and enters each layer's default state.</summary>
    public AnimatorController? Controller
    {
        get => _states.Controller;
        set
        {
            _parameters.Reset(value);
            _states.Start(value);
        }
    }

    /// <summary>Multiplies the playback of every state and the progress of cross-fades.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    public int LayerCount => _states.LayerCount;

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
        _states.Play(StringToHash(stateName ?? string.Empty), layer, normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f) =>
        _states.Play(stateNameHash, layer, normalizedTime, null);

    /// <summary>
    /// Cross-fades to a state over <paramref name="normalizedTransitionDuration"/> of the current state's clip
    /// length; the new state starts at <paramref name="normalizedTimeOffset"/> of its own clip.
    /// </summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        _states.CrossFade(StringToHash(stateName ?? string.Empty), stateName, normalizedTransitionDuration, layer, normalizedTimeOffset);

    /// <summary>Cross-fades to a state over <paramref name="fixedTransitionDuration"/> seconds; it starts at <paramref name="fixedTimeOffset"/> seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f) =>
        _states.CrossFadeInFixedTime(StringToHash(stateName ?? string.Empty), stateName, fixedTransitionDuration, layer, fixedTimeOffset);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0) => _states.GetCurrentStateInfo(layer);

    /// <summary>The state being faded in; not valid when the layer is not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer = 0) => _states.GetNextStateInfo(layer);

    public bool IsInTransition(int layer = 0) => _states.IsInTransition(layer);

    /// <summary>How far the layer's cross-fade has come, 0..1; 0 when there is none.</summary>
    public float GetTransitionProgress(int layer = 0) => _states.GetTransitionProgress(layer);

    public bool HasState(int layer, int stateNameHash) => _states.HasState(layer, stateNameHash);

    public float GetLayerWeight(int layer) => _states.GetLayerWeight(layer);

    public void SetLayerWeight(int layer, float weight) => _states.SetLayerWeight(layer, weight);

    public void SetFloat(string name, float value) => _parameters.SetFloat(StringToHash(name), value, name);

    public void SetFloat(int nameHash, float value) => _parameters.SetFloat(nameHash, value, null);

    public float GetFloat(string name) => _parameters.Get(StringToHash(name), name, AnimatorControllerParameterType.Float).Float;

    public float GetFloat(int nameHash) => _parameters.Get(nameHash, null, AnimatorControllerParameterType.Float).Float;

    public void SetInteger(string name, int value) => _parameters.SetInteger(StringToHash(name), value, name);

    public int GetInteger(string name) => _parameters.Get(StringToHash(name), name, AnimatorControllerParameterType.Int).Int;

    public void SetBool(string name, bool value) => _parameters.SetBool(StringToHash(name), value, name);

    public void SetBool(int nameHash, bool value) => _parameters.SetBool(nameHash, value, null);

    public bool GetBool(string name) => _parameters.Get(StringToHash(name), name, AnimatorControllerParameterType.Bool).Bool;

    public bool GetBool(int nameHash) => _parameters.Get(nameHash, null, AnimatorControllerParameterType.Bool).Bool;

    public void SetTrigger(string name) => _parameters.SetTrigger(StringToHash(name), true, name);

    public void SetTrigger(int nameHash) => _parameters.SetTrigger(nameHash, true, null);

    public void ResetTrigger(string name) => _parameters.SetTrigger(StringToHash(name), false, name);

    public void ResetTrigger(int nameHash) => _parameters.SetTrigger(nameHash, false, null);

    public bool GetTrigger(string name) => _parameters.Get(StringToHash(name), name, AnimatorControllerParameterType.Trigger).Bool;

    protected internal override void Update() =>
        _states.Update(UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Logs an error about this animator's setup once per <paramref name="key"/>, however often it recurs.</summary>
    internal void ReportErrorOnce(string key, string message)
    {
        if (_reportedErrors.Add(key)) Log.Error(message, this);
    }

    internal void RaiseEntered(int layer, AnimatorState state)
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

    internal void RaiseExited(int layer, AnimatorState state)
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
}
