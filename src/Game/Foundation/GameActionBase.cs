namespace VoxelVolley.Game.Foundation;

/// <summary>The base of every event object of the event bus.</summary>
public abstract class GameActionBase
{
    /// <summary>Empties the handler list. The game never clears the bus; this exists for completeness and tests.</summary>
    public abstract void DestroyEvent();
}
