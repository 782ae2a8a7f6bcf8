using System.Globalization;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// The speed-up: from which level it is offered, how much faster the game and the blasters run, how long and at
/// what price. A price below 0 (which would pay the player for buying), a duration of 0 or less (which would
/// shrink the bank) or a ratio that is not a number is refused when the flag is read, and the values before stay.
/// </summary>
public sealed class SatoriSpeedUpConfigFlag : SatoriObjectFlag, IFlagRecordCheck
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

    string? IFlagRecordCheck.FindProblem()
    {
        if (speedUpCost < 0) return Problem("speedUpCost {0} is below 0", speedUpCost);
        if (rewardedSpeedUpDurationInSeconds <= 0) return Problem("rewardedSpeedUpDurationInSeconds {0} is not above 0", rewardedSpeedUpDurationInSeconds);
        if (paidSpeedUpDurationInSeconds <= 0) return Problem("paidSpeedUpDurationInSeconds {0} is not above 0", paidSpeedUpDurationInSeconds);
        if (!float.IsFinite(generalSpeedUpRatio)) return Problem("generalSpeedUpRatio {0} is not a number", generalSpeedUpRatio);
        if (!float.IsFinite(blasterSpeedUpRatio)) return Problem("blasterSpeedUpRatio {0} is not a number", blasterSpeedUpRatio);
        return null;
    }

    private static string Problem(string format, object value) => string.Format(CultureInfo.InvariantCulture, format, value);
}
