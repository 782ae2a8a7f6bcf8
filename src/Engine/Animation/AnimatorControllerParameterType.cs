namespace VoxelVolley.Engine;

/// <summary>The kind of an animator parameter.</summary>
public enum AnimatorControllerParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition switches off again when it uses it.</summary>
    Trigger,
}
