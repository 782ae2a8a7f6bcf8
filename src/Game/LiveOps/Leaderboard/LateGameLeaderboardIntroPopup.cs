using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>The league's introduction step: its background follows the custom round levels, whose look has no character.</summary>
public sealed class LateGameLeaderboardIntroPopup : Behaviour
{
    public Image? background { get; set; }

    public Sprite? defaultBackground { get; set; }

    public Sprite? yarrowLeagueMetaBackground { get; set; }

    public GameObject? character { get; set; }

    protected override void OnEnable()
    {
        var custom = RemoteConfigManager.Instance?.IsCustomRoundLevelActivated.Value == true;
        if (background is not null) background.Sprite = custom ? yarrowLeagueMetaBackground : defaultBackground;
        character?.SetActive(!custom);
    }
}
