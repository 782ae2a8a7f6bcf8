namespace VoxelVolley.Engine;

/// <summary>One test of a transition, on a parameter of the animator.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold = 0f)
{
    public int ParameterHash { get; } = Animator.StringToHash(Parameter);
}
