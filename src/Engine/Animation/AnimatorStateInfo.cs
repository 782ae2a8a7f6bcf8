namespace VoxelVolley.Engine;

/// <summary>
/// A snapshot of a state on an animator layer. <see cref="NormalizedTime"/> counts whole loops in its integer
/// part and keeps growing past 1 after a one-shot clip ends. The default value (no state) is not valid.
/// </summary>
public readonly record struct AnimatorStateInfo(AnimatorState? State, float NormalizedTime, float Time)
{
    public bool IsValid => State is not null;

    public string Name => State?.Name ?? string.Empty;

    public int ShortNameHash => State?.NameHash ?? 0;

    /// <summary>The clip length in seconds.</summary>
    public float Length => State?.Length ?? 0f;

    public bool Loop => State?.Loop ?? false;

    public float Speed => State?.Speed ?? 0f;

    public bool IsName(string name) => State is not null && string.Equals(State.Name, name, StringComparison.Ordinal);
}
