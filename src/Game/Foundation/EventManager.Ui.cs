using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;

namespace VoxelVolley.Game.Foundation;

// The events whose arguments are UI rectangles or sprites.
public static partial class EventManager
{
    /// <summary>A burst of sprite icons flies from a UI rectangle to a counter (insRect, sprite, targetPos, ratePerSecond, reverseVortexDirection).</summary>
    public static GameAction<RectTransform, Sprite, ParticleTargetPos, int, bool> OnMultiImageParticleStart = new();

    /// <summary>One golden coin flies from a world point to the coin counter (worldPos, sprite).</summary>
    public static GameAction<Vector3, Sprite> OnGoldenCoinParticleStartFromWorld = new();

    /// <summary>An exploding shower of icons flies from a world point to a counter (worldPos, sprite, targetPos, rateOverLifetime).</summary>
    public static GameAction<Vector3, Sprite, ParticleTargetPos, int> OnExplosiveMultiImageParticleStartFromWorld = new();

    /// <summary>A burst of icons flies from a world point to a counter (worldPos, sprite, targetPos, ratePerSecond).</summary>
    public static GameAction<Vector3, Sprite, ParticleTargetPos, int> OnMultiImageParticleStartFromWorld = new();

    /// <summary>A burst of icons flies from one UI rectangle to another (insRect, sprite, targetRect).</summary>
    public static GameAction<RectTransform, Sprite, RectTransform> OnMultiImageParticleStartWithTarget = new();

    /// <summary>Reward cards rise from a UI rectangle (insRect, rewards).</summary>
    public static GameAction<RectTransform, List<RewardBase>> OnMiniRewardAnim = new();

    /// <summary>One reward card flies from a UI rectangle to its counter (insRect, reward, targetPos).</summary>
    public static GameAction<RectTransform, RewardBase, ParticleTargetPos> OnSingleRewardAnimStart = new();

    /// <summary>An in-level objective gained this amount, shown from this rectangle (rect, amount).</summary>
    public static GameAction<RectTransform, int> OnObjectiveGained = new();

    /// <summary>
    /// Raises a burst event of the shape of <see cref="OnMultiImageParticleStart"/> with its last flag
    /// (reverseVortexDirection) false, whatever the event.
    /// </summary>
    public static void Raise(
        GameAction<RectTransform, Sprite, ParticleTargetPos, int, bool> gameAction, RectTransform insRect, Sprite sprite,
        ParticleTargetPos targetPos, int ratePerSecond) =>
        gameAction.Raise(insRect, sprite, targetPos, ratePerSecond, false);
}
