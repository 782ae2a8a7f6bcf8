using VoxelVolley.Engine;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.App.Shell;

/// <summary>The HUD's level label: "Level N", or "Round N" in round mode, following the save's numbers.</summary>
public sealed class LevelLabel : Behaviour
{
    public Text? Text { get; set; }

    protected override void OnEnable()
    {
        LevelManager.LevelNumber.OnValueChanged += Refresh;
        LevelManager.RoundNumber.OnValueChanged += Refresh;
        Refresh(0);
    }

    protected override void OnDisable()
    {
        LevelManager.LevelNumber.OnValueChanged -= Refresh;
        LevelManager.RoundNumber.OnValueChanged -= Refresh;
    }

    private void Refresh(long _)
    {
        if (Text is not null) Text.Value = LevelManager.CurrentLevelLabel;
    }
}
