namespace VoxelVolley.Game.App.Shell;

/// <summary>Something the popup queue shows and hides.</summary>
public interface IPopupController
{
    void SetVisible(bool isVisible);
}
