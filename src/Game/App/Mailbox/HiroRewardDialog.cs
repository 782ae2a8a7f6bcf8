using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Platform.Metagame;

namespace VoxelVolley.Game.App.Mailbox;

/// <summary>
/// The "Incoming Message" dialog of one mailbox entry: its message, a row per reward, and the claim button (with
/// a discard button beside it for a jump in level or round). A claim grants the entry to the save and saves it
/// before the entry is removed from the mailbox, so a game closed in between never grants it twice. Made from its
/// template on first use; the level is paused while it shows.
/// </summary>
public sealed class HiroRewardDialog : SingletonBehaviourFromResources<HiroRewardDialog>, IMailboxRewardDialog
{
    public const string Header = "Incoming Message";
    public const string PendingRewardMessage = "You've pending reward!";
    public const string ClaimLabel = "Claim";
    public const string OkLabel = "OK";
    public const string DiscardLabel = "Discard";

    /// <summary>How the log line that the dialog is on screen begins (the entry's id follows).</summary>
    public const string ShownLine = "The mailbox dialog shows entry ";

    /// <summary>The dialog of the running game, as the backend session reaches it.</summary>
    public static IMailboxRewardDialog Opener { get; } = new OpenerOfCurrent();

    public Text? headerText;
    public Text? messageText;
    public Button? discardButton;
    public Button? claimButton;
    public Text? claimButtonText;
    public HiroRewardUIEntryContainer? rewardEntryContainer;

    /// <summary>What shows the rows; hidden for an entry that only carries a message.</summary>
    public GameObject? rewardRows;

    private RewardMailboxEntry? _data;
    private TaskCompletionSource? _taskCompletionSource;

    /// <summary>The entry on show; null when none.</summary>
    public RewardMailboxEntry? data => _data;

    /// <summary>Whether the dialog is on screen.</summary>
    public bool IsShown => _data is not null && GameObject.ActiveSelf;

    /// <summary>Shows <paramref name="entry"/>; completes once it was claimed or discarded and left the mailbox.</summary>
    public async Task ShowAsync(RewardMailboxEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        _data = entry;
        var reward = entry.Reward;
        if (messageText is not null) messageText.Value = string.IsNullOrWhiteSpace(reward.Message) ? PendingRewardMessage : reward.Message;
        rewardEntryContainer?.Initialize(reward);
        var rowsShown = rewardEntryContainer is { ActiveEntryCount: > 0, IsDummyReward: false };
        rewardRows?.SetActive(rowsShown);
        if (headerText is not null) headerText.Value = Header;
        if (claimButtonText is not null) claimButtonText.Value = rowsShown ? ClaimLabel : OkLabel;
        var levelJump = rewardEntryContainer?.IsLevelProgressReward == true;
        discardButton?.GameObject.SetActive(levelJump);
        if (levelJump) await UIManager.WaitUntilUserIsIdleAsync();

        _taskCompletionSource = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        GameObject.SetActive(true);
        LevelStateManager.Instance?.TrySetGamePaused(true, this);
        Log.Info(ShownLine + entry.Id + ".");
        await _taskCompletionSource.Task;
    }

    /// <summary>Grants the entry on show, saves it, hands a level jump to the level flow, then removes the entry from the mailbox.</summary>
    public async Task OnClaimButtonClickedAsync()
    {
        var entry = _data;
        if (entry is null || !GameObject.ActiveSelf) return;
        var levelJump = rewardEntryContainer?.IsLevelProgressReward == true;
        await OnBeforeClaimOrDiscardButtonClickedAsync();
        if (levelJump) await UIManager.WaitUntilUserIsIdleAsync();
        var session = HiroController.Instance ?? throw new InvalidOperationException("The mailbox needs the backend session.");
        var claim = MailboxRewardClaim.Plan(entry.Reward, HiroController.LevelCount, out var problem);
        if (claim is null)
        {
            // Checked before it showed; this is a reward that changed under the dialog. It stays in the mailbox.
            Log.Error($"The mailbox entry {entry.Id} grants nothing: {problem}.", this);
            Finish();
            return;
        }

        var granted = session.GrantMailboxEntry(entry, claim);
        if (granted && levelJump) await GameManager.OnLevelProgressChangedExternallyAsync();
        await OnAfterClaimOrDiscardButtonClickedAsync(entry);
    }

    /// <summary>Removes a level-jump entry without granting it.</summary>
    public async Task OnDiscardButtonClickedAsync()
    {
        var entry = _data;
        if (entry is null || !GameObject.ActiveSelf) return;
        Log.Warning("HiroReward discarded", this);
        await OnBeforeClaimOrDiscardButtonClickedAsync();
        await OnAfterClaimOrDiscardButtonClickedAsync(entry);
    }

    protected override void Awake()
    {
        base.Awake();
        claimButton?.OnClick.AddListener(() => HiroController.RunDetached(OnClaimButtonClickedAsync));
        discardButton?.OnClick.AddListener(() => HiroController.RunDetached(OnDiscardButtonClickedAsync));
        if (_data is null) GameObject.SetActive(false);
    }

    /// <summary>The dialog goes first (so a second press reaches nothing); offline, the "No Connection" dialog comes next.</summary>
    private async Task OnBeforeClaimOrDiscardButtonClickedAsync()
    {
        GameObject.SetActive(false);
        LevelStateManager.Instance?.TrySetGamePaused(false, this);
        if (HiroController.Instance is { Monitor.Online: false } session) await session.ShowInternetConnectionDialogAsync();
    }

    private async Task OnAfterClaimOrDiscardButtonClickedAsync(RewardMailboxEntry entry)
    {
        if (HiroController.Instance is { } session) await session.DeleteMailboxEntryAsync(entry.Id);
        Finish();
    }

    private void Finish()
    {
        _data = null;
        _taskCompletionSource?.TrySetResult();
    }

    private sealed class OpenerOfCurrent : IMailboxRewardDialog
    {
        public Task ShowAsync(RewardMailboxEntry entry) => Instance.ShowAsync(entry);
    }
}
