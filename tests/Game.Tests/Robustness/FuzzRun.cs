using System.Globalization;

namespace VoxelVolley.Game.Tests.Robustness;

/// <summary>The figures of one randomised run: how many cases, how many the reader accepted and rejected, how long it took.</summary>
public sealed record FuzzRun(string Reader, int Cases, int Accepted, int Rejected, TimeSpan Elapsed)
{
    /// <summary>
    /// Fails unless at least <paramref name="share"/> of the cases went each way: a mix that only ever reaches one
    /// side of a reader tests nothing of the other.
    /// </summary>
    public void AssertBothOutcomes(double share)
    {
        var least = (int)Math.Ceiling(share * Cases);
        Assert.True(Accepted >= least && Rejected >= least, $"Too one-sided to test both paths of the reader: {this}");
    }

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Reader}: {Cases} cases ({Accepted} accepted, {Rejected} rejected) in {Elapsed.TotalSeconds:0.00} s");
}
