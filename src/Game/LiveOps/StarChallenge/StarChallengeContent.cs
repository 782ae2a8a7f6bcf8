/*
 * Holds the candidate star chains and validates them in two steps: the list is checked for being
 * empty, then each chain checks itself under its own path.
 */
using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.LiveOps.StarChallenge;

/// <summary>The star challenge's chains (content/liveops/StarChallenge.json); the remote index picks one.</summary>
public sealed class StarChallengeContent : LiveOpsSettings
{
    public const string FileName = "StarChallenge";

    public List<StarChallengeSO> chains { get; set; } = new();

    protected internal override void Validate(LiveOpsContentCheck check)
    {
        check.NotEmpty(chains, "chains");
        check.Each(chains, "chains", (chain, path) => chain.Validate(check, path));
    }
}
