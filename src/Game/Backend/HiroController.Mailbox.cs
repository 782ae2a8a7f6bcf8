using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Level;
using VoxelVolley.Platform.Metagame;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// The reward mailbox: once per run, after start-up and the save's fetch, every claimable entry is shown in the
/// reward dialog, one at a time, page by page. A claim is granted, recorded in the save (with the entry's id) and
/// saved before the entry is removed from the mailbox, so an entry found again (the game was closed in between)
/// is removed without a second grant; an entry whose amounts do not read grants nothing and stays.
/// </summary>
public sealed partial class HiroController
{
    /// <summary>Entries asked for per page.</summary>
    public const int MailboxPageLimit = 100;

    /// <summary>How long the intake waits between looks for a popup to close, in seconds of game time.</summary>
    public const float PopupPollSeconds = 0.1f;

    /// <summary>The reward dialog; set by the game's composition root.</summary>
    public IMailboxRewardDialog? rewardDialog;

    private bool _mailboxIntakeStarted;

    /// <summary>The number of levels the current catalogue holds; 0 before it is ready.</summary>
    public static int LevelCount => LevelManager.Instance?.LevelsData?.Levels.Length ?? 0;

    /// <summary>
    /// Walks the mailbox once: the entries that can be claimed, each in its dialog once no popup shows. Timed as
    /// "reward_box" with the first dialog's moment and the number of dialogs, sent only when one showed. A list
    /// that fails ends the intake for this run; what is left is offered at the next launch.
    /// </summary>
    public async Task ProcessRewardBoxAsync()
    {
        var root = new StopwatchEvent("reward_box");
        using (new StopwatchEvent("wait_hiro", root))
        {
            await GameTask.WaitUntil(() => IsInitialized && CloudSaveManager.Instance is { IsRemoteDataFetched: true }, _lifetime.Token);
        }

        var mailbox = RewardMailbox ?? throw new InvalidOperationException("There is no reward mailbox without a game server.");
        var dialogs = 0;
        string? cursor = null;
        do
        {
            var page = await mailbox.ListAsync(MailboxPageLimit, cursor, _lifetime.Token);
            foreach (var entry in page.Entries)
            {
                // Without an id the claim could be neither recorded nor removed, so every launch would grant it again.
                if (string.IsNullOrEmpty(entry?.Id))
                {
                    Log.Error("A mailbox entry without an id is not shown and grants nothing; the others still are.", this);
                    continue;
                }

                if (!entry.CanClaim) continue;
                if (IsMailboxEntryClaimed(entry.Id))
                {
                    Log.Warning($"The mailbox entry {entry.Id} was claimed before; it is removed without a second grant.", this);
                    await DeleteMailboxEntryAsync(entry.Id);
                    continue;
                }

                if (MailboxRewardClaim.Plan(entry.Reward, LevelCount, out var problem) is null)
                {
                    Log.Error($"The mailbox entry {entry.Id} is not shown and grants nothing: {problem}. It stays in the mailbox.", this);
                    continue;
                }

                while (PopupManager.Instance is { IsAnyPopupVisible: true }) await GameTask.Delay(PopupPollSeconds, cancellationToken: _lifetime.Token);
                if (dialogs == 0) root.AddTimestamp("first_display");
                dialogs++;
                var dialog = rewardDialog ?? throw new InvalidOperationException("The game has no mailbox reward dialog.");
                await dialog.ShowAsync(entry);
            }

            cursor = page.Cursor;
        }
        while (!string.IsNullOrEmpty(cursor));

        if (dialogs == 0) return;
        root.AddParameter("dialogs", (long)dialogs);
        root.Complete();
    }

    /// <summary>Whether the save already holds the reward of the entry <paramref name="entryId"/>.</summary>
    public static bool IsMailboxEntryClaimed(string entryId) => CloudSaveData.Instance.MailboxClaimed.Contains(entryId);

    /// <summary>
    /// Grants a claimed entry to the save, once: the claim is applied, the entry's id recorded, the save written
    /// and its upload started. False, with nothing changed, when the save already holds the entry. What the claim
    /// refused is logged.
    /// </summary>
    public bool GrantMailboxEntry(RewardMailboxEntry entry, MailboxRewardClaim claim)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(claim);
        if (IsMailboxEntryClaimed(entry.Id)) return false;
        foreach (var refusal in claim.Refusals) Log.Warning($"The mailbox entry {entry.Id} grants less than it names: {refusal}.", this);
        var save = CloudSaveData.Instance;
        claim.Apply(save);
        save.RememberMailboxClaim(entry.Id);
        var cloudSave = CloudSaveManager.Instance;
        cloudSave?.SaveToLocal();
        if (cloudSave is not null) RunDetached(() => cloudSave.SendToRemoteAsync());
        return true;
    }

    /// <summary>Removes the entry from the mailbox, trying until it succeeds (waiting while offline).</summary>
    public Task DeleteMailboxEntryAsync(string entryId)
    {
        var mailbox = RewardMailbox ?? throw new InvalidOperationException("There is no reward mailbox without a game server.");
        return ExecuteTask(() => mailbox.DeleteAsync(entryId, _lifetime.Token), UnlimitedAttempts);
    }

    partial void StartMailboxIntake()
    {
        if (_mailboxIntakeStarted || RewardMailbox is null) return;
        _mailboxIntakeStarted = true;
        RunDetached(ProcessRewardBoxAsync);
    }
}
