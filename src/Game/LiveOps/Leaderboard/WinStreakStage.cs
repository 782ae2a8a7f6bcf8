using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>One step of the tournament panel's streak ladder: the crowns a win at that streak length earns.</summary>
public sealed class WinStreakStage : Behaviour
{
    public Text? text { get; set; }

    public Image? background { get; set; }

    public Sprite? inactiveSprite { get; set; }

    public Sprite? activeSprite { get; set; }
}
