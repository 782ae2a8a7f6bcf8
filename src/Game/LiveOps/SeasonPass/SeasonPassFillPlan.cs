namespace VoxelVolley.Game.LiveOps.SeasonPass;

/// <summary>
/// The walk the season pass screen animates when it opens: the collected keys run through the checkpoint being
/// filled, each checkpoint they complete, and then bank targets up to the bank's cap. Each completed step is a
/// commit the saved state takes when the animation reaches it, so an animation cut short (a closed or killed
/// app) leaves the state of the last commit reached, with the keys not yet applied still collected.
/// </summary>
public static class SeasonPassFillPlan
{
    public const float PauseAfterBurst = 0.2f;
    public const float BankFillDuration = 0.3f;
    public const float ScrollDuration = 0.45f;
    public const float ShortestFill = 0.15f;
    public const float FullFill = 0.6f;

    /// <summary>The steps from <paramref name="start"/> with its collected keys, in order; the last is always <see cref="SeasonPassFillStepKind.Finalize"/>.</summary>
    public static List<SeasonPassFillStep> Build(SeasonPassSo data, SeasonPassState start)
    {
        ArgumentNullException.ThrowIfNull(data);
        var steps = new List<SeasonPassFillStep>();
        var n = data.CheckpointCount;
        var single = data.bonusBankSingleTargetKey;
        var cap = data.bonusBankTotalTargetReward;
        var reward = data.bonusBankSingleTargetReward;
        var (cp, bar, bank, keys) = (start.CheckPoint, start.BarFill, start.BonusBank, start.CollectedKey);
        var scrolled = false;
        while (cp <= n)
        {
            if (keys <= 0) break;
            if (cp == n && bank >= cap)
            {
                steps.Add(Commit(new SeasonPassCommit(null, 0, null, null)));
                break;
            }

            var target = cp < n ? data.seasonPassCheckpoints[Math.Max(cp, 0)].target : single;
            var amount = Math.Max(0, Math.Min(target - bar, keys));
            steps.Add(new SeasonPassFillStep(SeasonPassFillStepKind.FillBar, bar, amount, MathF.Max(ShortestFill, amount / (float)target * FullFill)));
            if (bar + amount < target)
            {
                steps.Add(Commit(new SeasonPassCommit(null, 0, bar + amount, null)));
                break;
            }

            steps.Add(new SeasonPassFillStep(SeasonPassFillStepKind.Burst));
            steps.Add(new SeasonPassFillStep(SeasonPassFillStepKind.Pause, Duration: PauseAfterBurst));
            keys -= amount;
            if (cp == n)
            {
                var newBank = Math.Min(bank + reward, cap);
                steps.Add(new SeasonPassFillStep(SeasonPassFillStepKind.FillBank, bank, newBank - bank, BankFillDuration));
                var capReached = bank + reward >= cap;
                steps.Add(Commit(new SeasonPassCommit(null, capReached ? 0 : keys, 0, newBank)));
                steps.Add(capReached ? new SeasonPassFillStep(SeasonPassFillStepKind.HideBar) : new SeasonPassFillStep(SeasonPassFillStepKind.SetTarget, Target: single, IsBank: true));
                bar = 0;
                if (capReached) break;
                bank = newBank;
                continue;
            }

            var next = cp + 1;
            var nextIsBank = next >= n;
            var nextTarget = nextIsBank ? single : data.seasonPassCheckpoints[next].target;
            steps.Add(Commit(new SeasonPassCommit(next, keys, 0, null)));
            steps.Add(new SeasonPassFillStep(SeasonPassFillStepKind.SetTarget, Target: nextTarget, IsBank: nextIsBank));
            if (nextIsBank && keys > 0)
            {
                steps.Add(new SeasonPassFillStep(SeasonPassFillStepKind.UpdateAllCheckpoints));
                steps.Add(new SeasonPassFillStep(SeasonPassFillStepKind.Scroll, Duration: ScrollDuration, ScrollIndex: next));
                scrolled = true;
            }

            cp = next;
            bar = 0;
        }

        if (cp != start.CheckPoint && !scrolled) steps.Add(new SeasonPassFillStep(SeasonPassFillStepKind.Scroll, Duration: ScrollDuration, ScrollIndex: cp));
        steps.Add(new SeasonPassFillStep(SeasonPassFillStepKind.Finalize));
        return steps;
    }

    /// <summary>The saved state once every commit of <paramref name="steps"/> has been taken.</summary>
    public static SeasonPassState FinalState(SeasonPassState start, IEnumerable<SeasonPassFillStep> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        return steps.Where(step => step.Kind == SeasonPassFillStepKind.Commit).Aggregate(start, (state, step) => state.With(step.Commit));
    }

    private static SeasonPassFillStep Commit(SeasonPassCommit commit) => new(SeasonPassFillStepKind.Commit, Commit: commit);
}
