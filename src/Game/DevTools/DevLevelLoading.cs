using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.DevTools;

/// <summary>How the developer tools put a level in play: every popup closed, then the level flow's developer entry, which plays any record at its catalogue position.</summary>
public static class DevLevelLoading
{
    public static void Play(SoLevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        PopupManager.Instance?.CloseAll();
        LevelManager.Instance?.LoadLevelExternally(level);
    }
}
