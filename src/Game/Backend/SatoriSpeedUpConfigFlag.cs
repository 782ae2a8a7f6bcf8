namespace VoxelVolley.Game.Backend;

/// <summary>The speed-up: from which level it is offered, how much faster the game and the blasters run, how long and at what price.</summary>
public sealed class SatoriSpeedUpConfigFlag : SatoriObjectFlag
{
    public const string DefaultKey = "SpeedUpConfig";

    public int enabledLevel;

    public float generalSpeedUpRatio;

    public float blasterSpeedUpRatio;

    public int rewardedSpeedUpDurationInSeconds;

    public int paidSpeedUpDurationInSeconds;

    public int speedUpCost;

    public SatoriSpeedUpConfigFlag()
        : base(DefaultKey)
    {
    }
}
