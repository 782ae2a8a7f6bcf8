namespace VoxelVolley.Engine;

/// <summary>
/// The definition an <see cref="Animator"/> plays: layers of named states and the parameters transitions and
/// speeds read. Built in code and shared by every animator that uses it; layer 0 exists from the start.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorControllerLayer> _layers = new();
    private readonly List<AnimatorControllerParameter> _parameters = new();

    public AnimatorController(string name = "Controller")
    {
        Name = name;
        _layers.Add(new AnimatorControllerLayer("Base Layer"));
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;

    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;

    public AnimatorControllerLayer AddLayer(string name)
    {
        var layer = new AnimatorControllerLayer(name);
        _layers.Add(layer);
        return layer;
    }

    /// <summary>Adds a state to layer 0.</summary>
    public AnimatorState AddState(string name, float length, bool loop = false) => _layers[0].AddState(name, length, loop);

    /// <summary>Declares a parameter; a second declaration of a name is ignored with a logged error.</summary>
    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        var parameter = new AnimatorControllerParameter(name, type, defaultValue, (int)defaultValue, defaultValue != 0f);
        var existing = _parameters.Find(p => p.NameHash == parameter.NameHash);
        if (existing is not null)
        {
            Log.Error($"Animator controller '{Name}' already has a parameter named '{name}'.");
            return existing;
        }

        _parameters.Add(parameter);
        return parameter;
    }
}
