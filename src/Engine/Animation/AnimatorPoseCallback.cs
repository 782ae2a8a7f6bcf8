namespace VoxelVolley.Engine;

/// <summary>
/// A state's procedural pose, called in every animator update for the current state and, during a cross-fade,
/// for the state fading in. <paramref name="normalizedTime"/> is the clip position (0..1, wrapped for loops,
/// held at 1 after a one-shot ends); <paramref name="weight"/> is the state's share of the pose (the two shares
/// of a cross-fade add up to the layer's weight), so a pose usually writes rest + weight × offset.
/// </summary>
public delegate void AnimatorPoseCallback(Animator animator, float normalizedTime, float weight);
