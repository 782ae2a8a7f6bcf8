using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Board;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>
/// A pool of destruction bursts fed by a request on the bus. Effects were authored for a board of scale
/// <see cref="referenceParentScale"/>: on a smaller board every burst of the level shrinks in proportion, on a
/// larger one it keeps its authored size. The pool listens from its creation to its destruction; as a level loads it
/// keeps only as many idle bursts as the level before had playing at once.
/// </summary>
public abstract class DestructionParticlePool<T> : ObjectPool<T>
    where T : BaseDestructionParticleController
{
    /// <summary>The board scale the effect's particle sizes were authored at.</summary>
    public float referenceParentScale = 0.1955f;

    /// <summary>The factor every burst of the current level is played at.</summary>
    public float sizeMultiplier = 1f;

    protected override void Awake()
    {
        base.Awake();
        Subscribe();
        EventManager.OnLevelLoaded += OnLevelLoaded;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        EventManager.OnLevelLoaded -= OnLevelLoaded;
    }

    /// <summary>Starts listening for the pool's request.</summary>
    protected abstract void Subscribe();

    /// <summary>Stops listening for the pool's request.</summary>
    protected abstract void Unsubscribe();

    private void OnLevelLoaded(SoLevelData level)
    {
        // Bursts made for a busier level before this one are let go (those still playing are not idle and stay).
        TrimToRecentUse();
        var boardScale = ObjectManager.Instance?.ObjectBaseScale ?? referenceParentScale;
        sizeMultiplier = referenceParentScale > 0f ? MathF.Min(1f, boardScale / referenceParentScale) : 1f;
    }
}
