using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;

namespace VoxelVolley.Game.Foundation;

// The events whose arguments are UI rectangles or sprites.
public static partial class EventManager
{
    /// <summary>A burst of sprite icons flies from a UI rectangle to a counter (insRect, sprite, targetPos, ratePerSecond, reverseVortexDirection).</summary>
    public static GameAction<RectTransform, Sprite, ParticleTargetPos, int, bool> OnMultiImageParticleStart { get => s_onMultiImageParticleStart.Value; set => Keep(s_onMultiImageParticleStart, value); }

    /// <summary>One golden coin flies from a world point to the coin counter (worldPos, sprite).</summary>
    public static GameAction<Vector3, Sprite> OnGoldenCoinParticleStartFromWorld { get => s_onGoldenCoinParticleStartFromWorld.Value; set => Keep(s_onGoldenCoinParticleStartFromWorld, value); }

    /// <summary>An exploding shower of icons flies from a world point to a counter (worldPos, sprite, targetPos, rateOverLifetime).</summary>
    public static GameAction<Vector3, Sprite, ParticleTargetPos, int> OnExplosiveMultiImageParticleStartFromWorld { get => s_onExplosiveMultiImageParticleStartFromWorld.Value; set => Keep(s_onExplosiveMultiImageParticleStartFromWorld, value); }

    /// <summary>A burst of icons flies from a world point to a counter (worldPos, sprite, targetPos, ratePerSecond).</summary>
    public static GameAction<Vector3, Sprite, ParticleTargetPos, int> OnMultiImageParticleStartFromWorld { get => s_onMultiImageParticleStartFromWorld.Value; set => Keep(s_onMultiImageParticleStartFromWorld, value); }

    /// <summary>A burst of icons flies from one UI rectangle to another (insRect, sprite, targetRect).</summary>
    public static GameAction<RectTransform, Sprite, RectTransform> OnMultiImageParticleStartWithTarget { get => s_onMultiImageParticleStartWithTarget.Value; set => Keep(s_onMultiImageParticleStartWithTarget, value); }

    /// <summary>Reward cards rise from a UI rectangle (insRect, rewards).</summary>
    public static GameAction<RectTransform, List<RewardBase>> OnMiniRewardAnim { get => s_onMiniRewardAnim.Value; set => Keep(s_onMiniRewardAnim, value); }

    /// <summary>One reward card flies from a UI rectangle to its counter (insRect, reward, targetPos).</summary>
    public static GameAction<RectTransform, RewardBase, ParticleTargetPos> OnSingleRewardAnimStart { get => s_onSingleRewardAnimStart.Value; set => Keep(s_onSingleRewardAnimStart, value); }

    /// <summary>An in-level objective gained this amount, shown from this rectangle (rect, amount).</summary>
    public static GameAction<RectTransform, int> OnObjectiveGained { get => s_onObjectiveGained.Value; set => Keep(s_onObjectiveGained, value); }

    private static readonly RuntimeLocal<GameAction<RectTransform, Sprite, ParticleTargetPos, int, bool>> s_onMultiImageParticleStart = new(static () => new());
    private static readonly RuntimeLocal<GameAction<Vector3, Sprite>> s_onGoldenCoinParticleStartFromWorld = new(static () => new());
    private static readonly RuntimeLocal<GameAction<Vector3, Sprite, ParticleTargetPos, int>> s_onExplosiveMultiImageParticleStartFromWorld = new(static () => new());
    private static readonly RuntimeLocal<GameAction<Vector3, Sprite, ParticleTargetPos, int>> s_onMultiImageParticleStartFromWorld = new(static () => new());
    private static readonly RuntimeLocal<GameAction<RectTransform, Sprite, RectTransform>> s_onMultiImageParticleStartWithTarget = new(static () => new());
    private static readonly RuntimeLocal<GameAction<RectTransform, List<RewardBase>>> s_onMiniRewardAnim = new(static () => new());
    private static readonly RuntimeLocal<GameAction<RectTransform, RewardBase, ParticleTargetPos>> s_onSingleRewardAnimStart = new(static () => new());
    private static readonly RuntimeLocal<GameAction<RectTransform, int>> s_onObjectiveGained = new(static () => new());

    /// <summary>
    /// Raises a burst event of the shape of <see cref="OnMultiImageParticleStart"/> with its last flag
    /// (reverseVortexDirection) false, whatever the event.
    /// </summary>
    public static void Raise(
        GameAction<RectTransform, Sprite, ParticleTargetPos, int, bool> gameAction, RectTransform insRect, Sprite sprite,
        ParticleTargetPos targetPos, int ratePerSecond) =>
        gameAction.Raise(insRect, sprite, targetPos, ratePerSecond, false);
}
