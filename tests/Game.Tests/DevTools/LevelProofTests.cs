using VoxelVolley.Game.DevTools;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.DevTools;

/// <summary>The game's proof of its levels: the stored solution replayed by pointer taps, over the shipped content and over a copy with an unwinnable level.</summary>
public sealed class LevelProofTests
{
    private static readonly LevelRuns<ShippedLevel, string?> Proofs = new(() => ShippedLevels.All, level => LevelProof.Check(null, level));

    [Theory]
    [Trait("Category", "Proof")]
    [MemberData(nameof(ShippedLevels.Labels), MemberType = typeof(ShippedLevels))]
    public void Every_shipped_level_is_won_by_replaying_its_stored_solution(string level) => Assert.Null(Proofs.For(ShippedLevels.Named(level)));

    [Fact]
    public void The_proof_walks_every_shipped_record()
    {
        var levels = ShippedLevels.All.Count;
        // The fifteen catalogue levels, an easier replacement and the custom round level at the least.
        Assert.True(levels >= 17, $"only {levels} records were checked");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void An_unwinnable_level_fails_with_one_line_naming_it_and_where_play_got_stuck(int number)
    {
        using var content = new ContentCopy();
        content.MakeUnwinnable(number);

        var problems = LevelProof.FindProblems(content.Root, Environment.ProcessorCount, out _, only: BesideAGoodLevel(number));

        var problem = Assert.Single(problems);
        Assert.StartsWith($"{ContentCopy.KeyOf(number)} (level {number}): its stored solution does not win it: failed", problem, StringComparison.Ordinal);
        Assert.Contains("front row: a2 Blue 13", problem, StringComparison.Ordinal);
        Assert.Contains("docks: Yellow 1", problem, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', problem);
    }

    [Fact]
    public void A_level_without_a_stored_solution_is_a_problem_of_its_own()
    {
        using var content = new ContentCopy();
        var file = Path.Combine(content.Root, "levels", ContentCopy.KeyOf(4) + ".json");
        var level = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
        level["content"]!["turrets"]!.AsObject().Remove("solution");
        File.WriteAllText(file, level.ToJsonString());

        var problems = LevelProof.FindProblems(content.Root, Environment.ProcessorCount, out _, only: BesideAGoodLevel(4));

        Assert.Equal(["level-004 (level 4): has no stored solution to replay."], problems);
    }

    /// <summary>The level under test and level 2, a good one checked beside it: only the level under test may be reported.</summary>
    private static Func<ShippedLevel, bool> BesideAGoodLevel(int number) => level => level.Number == number || level.Number == 2;
}
