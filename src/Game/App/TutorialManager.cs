using VoxelVolley.Engine;

namespace VoxelVolley.Game.App;

/// <summary>
/// The tutorial's state that play reads: while the manual-rotation or the special-booster tutorial is active,
/// taps on the queue are ignored.
/// </summary>
public static partial class TutorialManager
{
    private static readonly RuntimeValue<bool> s_isManualRotationTutorialActive = new(false);
    private static readonly RuntimeValue<bool> s_isSpecialBoosterTutorialActive = new(false);

    /// <summary>The preference of the running step number.</summary>
    public const string StepIndexPreference = "CurrentTutorialStepIndex";

    private static readonly Foundation.SavedInt s_stepIndex = new(StepIndexPreference);

    /// <summary>The running tutorial step number, one more at each tutorial check that finds its tutorial (shown before or not).</summary>
    public static int CurrentTutorialStepIndex
    {
        get => s_stepIndex.Value;
        set => s_stepIndex.Value = value;
    }

    public static bool IsManualRotationTutorialActive
    {
        get => s_isManualRotationTutorialActive.Value;
        set => s_isManualRotationTutorialActive.Value = value;
    }

    public static bool IsSpecialBoosterTutorialActive
    {
        get => s_isSpecialBoosterTutorialActive.Value;
        set => s_isSpecialBoosterTutorialActive.Value = value;
    }
}
