/*
 * Holds a routine back while the condition is true, the opposite test of WaitUntil.
 */
namespace VoxelVolley.Engine;

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _condition;

    public WaitWhile(Func<bool> condition) => _condition = condition;

    public override bool KeepWaiting => _condition();
}
