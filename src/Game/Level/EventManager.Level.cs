using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Foundation;

// The level flow, the board and its effects.
public static partial class EventManager
{
    /// <summary>The game scene has started.</summary>
    public static GameAction OnGameLoaded { get => s_onGameLoaded.Value; set => Keep(s_onGameLoaded, value); }

    /// <summary>The loading screen's opening animation has ended.</summary>
    public static GameAction OnSessionTransitionCompleted { get => s_onSessionTransitionCompleted.Value; set => Keep(s_onSessionTransitionCompleted, value); }

    /// <summary>A level has been loaded and every part of it initialised.</summary>
    public static GameAction<SoLevelData> OnLevelLoaded { get => s_onLevelLoaded.Value; set => Keep(s_onLevelLoaded, value); }

    /// <summary>The level in play is about to be torn down (next level, retry, quit): what belongs to the attempt ends now.</summary>
    public static GameAction OnLevelClearing { get => s_onLevelClearing.Value; set => Keep(s_onLevelClearing, value); }

    /// <summary>The switched-on pre-level boosters are to be spent (after a level load).</summary>
    public static GameAction OnAnyPreBoosterUsed { get => s_onAnyPreBoosterUsed.Value; set => Keep(s_onAnyPreBoosterUsed, value); }

    /// <summary>A target has been destroyed (once per target, when its destruction animation ends).</summary>
    public static GameAction<BaseTargetableController> OnVoxelDestroyed { get => s_onVoxelDestroyed.Value; set => Keep(s_onVoxelDestroyed, value); }

    /// <summary>No target remains on the board.</summary>
    public static GameAction OnLastVoxelDestroyed { get => s_onLastVoxelDestroyed.Value; set => Keep(s_onLastVoxelDestroyed, value); }

    /// <summary>The win sequence of a level has started.</summary>
    public static GameAction OnWinSequenceStarted { get => s_onWinSequenceStarted.Value; set => Keep(s_onWinSequenceStarted, value); }

    /// <summary>The level is won (shortly after the last target).</summary>
    public static GameAction OnLevelSucceeded { get => s_onLevelSucceeded.Value; set => Keep(s_onLevelSucceeded, value); }

    /// <summary>The level is lost.</summary>
    public static GameAction OnLevelFailed { get => s_onLevelFailed.Value; set => Keep(s_onLevelFailed, value); }

    /// <summary>The level in play is to be restarted.</summary>
    public static GameAction OnTryLevelRetried { get => s_onTryLevelRetried.Value; set => Keep(s_onTryLevelRetried, value); }

    /// <summary>The player goes back from a level to the home screen.</summary>
    public static GameAction OnReturnToPreGame { get => s_onReturnToPreGame.Value; set => Keep(s_onReturnToPreGame, value); }

    /// <summary>The player leaves a level for the home screen through the exit confirmation.</summary>
    public static GameAction OnQuitLevel { get => s_onQuitLevel.Value; set => Keep(s_onQuitLevel, value); }

    /// <summary>The level or round number has advanced.</summary>
    public static GameAction OnNextLevel { get => s_onNextLevel.Value; set => Keep(s_onNextLevel, value); }

    /// <summary>The fail search was switched on or off (isEnabled).</summary>
    public static GameAction<bool> OnFailSearchStateChanged { get => s_onFailSearchStateChanged.Value; set => Keep(s_onFailSearchStateChanged, value); }

    /// <summary>Manual rotation of the board object was switched on or off (isEnabled).</summary>
    public static GameAction<bool> OnManualObjectRotationModeToggled { get => s_onManualObjectRotationModeToggled.Value; set => Keep(s_onManualObjectRotationModeToggled, value); }

    /// <summary>A voxel's destruction effect is wanted (position, colorType).</summary>
    public static GameAction<Vector3, ColorType> OnVoxelDestructionParticleRequested { get => s_onVoxelDestructionParticleRequested.Value; set => Keep(s_onVoxelDestructionParticleRequested, value); }

    /// <summary>A wall's destruction effect is wanted (position).</summary>
    public static GameAction<Vector3> OnWallDestructionParticleRequested { get => s_onWallDestructionParticleRequested.Value; set => Keep(s_onWallDestructionParticleRequested, value); }

    /// <summary>A large voxel's crack effect is wanted (colorType, position, normal).</summary>
    public static GameAction<ColorType, Vector3, Vector3> OnLargeVoxelCrackParticleRequested { get => s_onLargeVoxelCrackParticleRequested.Value; set => Keep(s_onLargeVoxelCrackParticleRequested, value); }

    /// <summary>A large voxel's break effect is wanted (colorType, position, emission, radius, sizeMultiplier).</summary>
    public static GameAction<ColorType, Vector3, int, float, float> OnLargeVoxelBreakParticleRequested { get => s_onLargeVoxelBreakParticleRequested.Value; set => Keep(s_onLargeVoxelBreakParticleRequested, value); }

    /// <summary>A colour box plank's shatter effect is wanted (colorType, position, rotation, scale).</summary>
    public static GameAction<ColorType, Vector3, Quaternion, float> OnColorBoxPlankShatterRequested { get => s_onColorBoxPlankShatterRequested.Value; set => Keep(s_onColorBoxPlankShatterRequested, value); }

    private static readonly RuntimeLocal<GameAction> s_onGameLoaded = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onSessionTransitionCompleted = new(static () => new());
    private static readonly RuntimeLocal<GameAction<SoLevelData>> s_onLevelLoaded = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onLevelClearing = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onAnyPreBoosterUsed = new(static () => new());
    private static readonly RuntimeLocal<GameAction<BaseTargetableController>> s_onVoxelDestroyed = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onLastVoxelDestroyed = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onWinSequenceStarted = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onLevelSucceeded = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onLevelFailed = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onTryLevelRetried = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onReturnToPreGame = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onQuitLevel = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onNextLevel = new(static () => new());
    private static readonly RuntimeLocal<GameAction<bool>> s_onFailSearchStateChanged = new(static () => new());
    private static readonly RuntimeLocal<GameAction<bool>> s_onManualObjectRotationModeToggled = new(static () => new());
    private static readonly RuntimeLocal<GameAction<Vector3, ColorType>> s_onVoxelDestructionParticleRequested = new(static () => new());
    private static readonly RuntimeLocal<GameAction<Vector3>> s_onWallDestructionParticleRequested = new(static () => new());
    private static readonly RuntimeLocal<GameAction<ColorType, Vector3, Vector3>> s_onLargeVoxelCrackParticleRequested = new(static () => new());
    private static readonly RuntimeLocal<GameAction<ColorType, Vector3, int, float, float>> s_onLargeVoxelBreakParticleRequested = new(static () => new());
    private static readonly RuntimeLocal<GameAction<ColorType, Vector3, Quaternion, float>> s_onColorBoxPlankShatterRequested = new(static () => new());
}
