using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.StarChallenge;

/// <summary>
/// The star challenge of the home screen, which spends the stars (jewels) the player brings out of levels along a
/// chain of challenges. The queue reads whether the whole chain is done: then no level places jewel heists.
/// </summary>
public sealed class StarChallengeController : Behaviour
{
    private static readonly RuntimeValue<bool> s_areAllChallengesCompleted = new(false);

    /// <summary>The current challenge index is past the last challenge of the chain.</summary>
    public static bool AreAllChallengesCompleted
    {
        get => s_areAllChallengesCompleted.Value;
        set => s_areAllChallengesCompleted.Value = value;
    }
}
