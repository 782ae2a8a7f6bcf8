using VoxelVolley.Engine;

namespace VoxelVolley.Game.App;

// The tutorial's state that play reads: while the manual-rotation or the special-booster tutorial is active, taps
// on the queue are ignored.
public sealed partial class TutorialManager
{
    private static readonly RuntimeValue<bool> s_isManualRotationTutorialActive = new(false);
    private static readonly RuntimeValue<bool> s_isSpecialBoosterTutorialActive = new(false);

    /// <summary>The level-3 rotation hint waits for the player to turn the board by hand.</summary>
    public static bool IsManualRotationTutorialActive
    {
        get => s_isManualRotationTutorialActive.Value;
        set => s_isManualRotationTutorialActive.Value = value;
    }

    /// <summary>The special booster's introduction runs (set by the booster tutorial panel, cleared by the special booster's info popup).</summary>
    public static bool IsSpecialBoosterTutorialActive
    {
        get => s_isSpecialBoosterTutorialActive.Value;
        set => s_isSpecialBoosterTutorialActive.Value = value;
    }
}
