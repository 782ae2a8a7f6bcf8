using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.VevezIziz;

/// <summary>The vevez iziz elimination race as the level-end screens see it: the state of the run, and a run just won.</summary>
public static class VevezIzizController
{
    private static readonly SavedInt s_state = new("VevezIzizCurrentState", 0);
    private static readonly RuntimeValue<bool> s_isJustCompleted = new();

    /// <summary>The saved state of the run; a stored number outside the states reads as none.</summary>
    public static VevezIzizState VevezIzizCurrentState
    {
        get => Enum.IsDefined((VevezIzizState)s_state.Value) ? (VevezIzizState)s_state.Value : VevezIzizState.None;
        set => s_state.Value = (int)value;
    }

    /// <summary>The seventh level of a run has just been won; the success panel clears it at the end of its claim.</summary>
    public static bool IsJustCompleted
    {
        get => s_isJustCompleted.Value;
        set => s_isJustCompleted.Value = value;
    }

    public static bool IsInProgress => VevezIzizCurrentState == VevezIzizState.InProgress;
}
