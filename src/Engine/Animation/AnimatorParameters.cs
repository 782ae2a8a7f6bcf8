namespace VoxelVolley.Engine;

/// <summary>
/// An animator's parameter values, keyed by name hash: filled with a controller's defaults when it is set, read by
/// transition conditions and state speeds. A bool and a trigger accept each other's writes; any other type mismatch
/// or unknown name is refused and reported once per parameter (until the controller changes).
/// </summary>
internal sealed class AnimatorParameters
{
    private readonly Animator _owner;
    private readonly Dictionary<int, Value> _values = new();
    private readonly HashSet<int> _reported = new();

    public AnimatorParameters(Animator owner) => _owner = owner;

    /// <summary>Forgets every value and report, and takes the controller's parameters at their defaults.</summary>
    public void Reset(AnimatorController? controller)
    {
        _values.Clear();
        _reported.Clear();
        if (controller is null) return;
        foreach (var parameter in controller.Parameters)
        {
            _values[parameter.NameHash] = new Value(parameter.Type, parameter.DefaultFloat, parameter.DefaultInt, parameter.DefaultBool);
        }
    }

    public void SetFloat(int hash, float value, string? name) =>
        Set(hash, name, AnimatorControllerParameterType.Float, value, (int)value, value != 0f);

    public void SetInteger(int hash, int value, string? name) =>
        Set(hash, name, AnimatorControllerParameterType.Int, value, value, value != 0);

    public void SetBool(int hash, bool value, string? name) =>
        Set(hash, name, AnimatorControllerParameterType.Bool, value ? 1f : 0f, value ? 1 : 0, value);

    public void SetTrigger(int hash, bool value, string? name) =>
        Set(hash, name, AnimatorControllerParameterType.Trigger, value ? 1f : 0f, value ? 1 : 0, value);

    /// <summary>The parameter's value; an unknown one reads as zero of the asked type (and is reported).</summary>
    public Value Get(int hash, string? name, AnimatorControllerParameterType type)
    {
        if (_values.TryGetValue(hash, out var value)) return value;
        Report(hash, name, "does not exist");
        return new Value(type, 0f, 0, false);
    }

    /// <summary>Every condition of the transition holds; a condition on a parameter the controller lacks never does.</summary>
    public bool ConditionsHold(AnimatorTransition transition)
    {
        foreach (var c in transition.Conditions)
        {
            if (!_values.TryGetValue(c.ParameterHash, out var v)) return false;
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

    /// <summary>Resets the triggers a transition's conditions name, as taking the transition uses them up.</summary>
    public void ConsumeTriggers(AnimatorTransition transition)
    {
        foreach (var c in transition.Conditions)
        {
            if (_values.TryGetValue(c.ParameterHash, out var v) && v.Type == AnimatorControllerParameterType.Trigger)
                _values[c.ParameterHash] = v with { Bool = false, Float = 0f, Int = 0 };
        }
    }

    /// <summary>The state's playback speed: its own, times its speed parameter when it has one the controller knows.</summary>
    public float SpeedOf(AnimatorState state)
    {
        var speed = state.Speed;
        if (state.SpeedParameter is not null && _values.TryGetValue(state.SpeedParameterHash, out var v))
            speed *= v.Type == AnimatorControllerParameterType.Float ? v.Float : v.Int;
        return speed;
    }

    private void Set(int hash, string? name, AnimatorControllerParameterType type, float f, int i, bool b)
    {
        if (!_values.TryGetValue(hash, out var current))
        {
            Report(hash, name, "does not exist");
            return;
        }

        if (current.Type != type && !(IsSwitch(current.Type) && IsSwitch(type)))
        {
            Report(hash, name, $"is a {current.Type}, not a {type}");
            return;
        }

        _values[hash] = current with { Float = f, Int = i, Bool = b };
    }

    private static bool IsSwitch(AnimatorControllerParameterType type) =>
        type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;

    private void Report(int hash, string? name, string problem)
    {
        if (!_reported.Add(hash)) return;
        Log.Warning($"Animator on '{_owner.Name}': parameter '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' {problem}.", _owner);
    }

    /// <summary>A parameter's type and its value in all three forms, so any condition mode can read it.</summary>
    public readonly record struct Value(AnimatorControllerParameterType Type, float Float, int Int, bool Bool);
}
