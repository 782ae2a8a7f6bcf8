using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// The board object of the level, a scene manager: one node named "Object" that holds the level's targets, and
/// the list of the targetables on it that the level state counts.
/// </summary>
public sealed class ObjectManager : SingletonBehaviour<ObjectManager>
{
    /// <summary>Every targetable of the level's board.</summary>
    public List<BaseTargetableController> Targetables { get; } = new(50000);

    /// <summary>The "Object" node of the current level, or none between levels.</summary>
    public GameObject? CurrentObject { get; private set; }

    /// <summary>Makes the level's board object.</summary>
    public void Initialize(SoLevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        CurrentObject = new GameObject("Object");
    }

    /// <summary>Empties the lists of the level and removes its board object at once.</summary>
    public void ClearObject()
    {
        Targetables.Clear();
        if (CurrentObject.IsAlive()) DestroyImmediate(CurrentObject);
        CurrentObject = null;
    }
}
