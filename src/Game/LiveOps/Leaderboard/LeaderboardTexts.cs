using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>The words a leaderboard's screens show: its name, its tutorial steps and the rules popup's captions.</summary>
public sealed class LeaderboardTexts
{
    /// <summary>The tutorial's steps: the introduction, the timer, the timer's remaining time, the rewards, the highlighted rewards, the rules.</summary>
    public const int StepCount = 6;

    /// <summary>The rules popup: complete levels, climb the board, win the rewards.</summary>
    public const int RuleCount = 3;

    public string Title { get; set; } = string.Empty;

    public LeaderboardStepText[] Steps { get; set; } = [];

    public string RulesTitle { get; set; } = string.Empty;

    public string[] Rules { get; set; } = [];

    internal void Validate(LiveOpsContentCheck check, string path)
    {
        check.That(!string.IsNullOrWhiteSpace(Title), path + ".Title is blank");
        check.That(!string.IsNullOrWhiteSpace(RulesTitle), path + ".RulesTitle is blank");
        check.That(Steps?.Length == StepCount, $"{path}.Steps holds {Steps?.Length ?? 0} steps, not {StepCount}");
        check.Each(Steps, path + ".Steps", (step, stepPath) =>
        {
            check.That(!string.IsNullOrWhiteSpace(step.Button), stepPath + ".Button is blank");
            check.That(step.Text is not null, stepPath + ".Text is missing");
        });
        check.That(Rules?.Length == RuleCount, $"{path}.Rules holds {Rules?.Length ?? 0} captions, not {RuleCount}");
        check.That(Rules is null || Rules.All(rule => !string.IsNullOrWhiteSpace(rule)), path + ".Rules holds a blank caption");
    }
}
