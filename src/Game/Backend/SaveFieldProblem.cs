namespace VoxelVolley.Game.Backend;

/// <summary>
/// One field of a stored save that could not be taken as written: <paramref name="Field"/> is its JSON key (null
/// for damage to the document's text between fields), <paramref name="Text"/> what was wrong, and
/// <paramref name="IsClamped"/> whether the value was read but held at its field's bound.
/// </summary>
public sealed record SaveFieldProblem(string? Field, string Text, bool IsClamped)
{
    public override string ToString() => Field is null ? Text : $"field '{Field}': {Text}";
}
