using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// A runtime's count of changes to its registered managers. A manager looked up and not found is not looked up
/// again until this count moves, which happens only when a manager registers or a registered one has died.
/// </summary>
internal sealed class SingletonRegistrations
{
    private static readonly RuntimeLocal<SingletonRegistrations> s_registrations = new(static () => new SingletonRegistrations());

    public int Generation { get; private set; }

    public static SingletonRegistrations For(EngineRuntime runtime) => s_registrations.For(runtime);

    public void Changed() => Generation++;
}
