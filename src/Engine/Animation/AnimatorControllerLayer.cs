namespace VoxelVolley.Engine;

/// <summary>One layer of an <see cref="AnimatorController"/>: its own states, one of them playing at a time.</summary>
public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<int, AnimatorState> _byHash = new();

    public AnimatorControllerLayer(string name) => Name = name ?? throw new ArgumentNullException(nameof(name));

    public string Name { get; }

    /// <summary>The state entered when an animator starts; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>The weight an animator starts this layer with (poses are scaled by it).</summary>
    public float DefaultWeight { get; set; } = 1f;

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Adds a state; a second state of the same name is refused with a logged error and the first returned.</summary>
    public AnimatorState AddState(string name, float length, bool loop = false)
    {
        var state = new AnimatorState(name, length, loop);
        if (_byHash.TryGetValue(state.NameHash, out var existing))
        {
            Log.Error($"Animator layer '{Name}' already has a state named '{name}'; the new one is ignored.");
            return existing;
        }

        _states.Add(state);
        _byHash[state.NameHash] = state;
        DefaultState ??= state;
        return state;
    }

    public AnimatorState? FindState(int nameHash) => _byHash.GetValueOrDefault(nameHash);

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));
}
