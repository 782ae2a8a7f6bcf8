/*
 * Holds a routine back while the condition is false, calling it afresh on each read.
 */
namespace VoxelVolley.Engine;

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition) => _condition = condition;

    public override bool KeepWaiting => !_condition();
}
