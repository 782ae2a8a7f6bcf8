using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Platform.Metagame;

namespace VoxelVolley.Game.App.Mailbox;

/// <summary>
/// The mailbox dialog's reward rows, made from a pool: one row per currency, item, energy and infinite-energy
/// modifier of the reward. A reward of exactly one coin and nothing else only carries its message: its row is
/// not shown.
/// </summary>
public sealed class HiroRewardUIEntryContainer : Behaviour
{
    private readonly List<HiroRewardUIEntry> _allEntries = new(4);

    public HiroRewardUIConfiguration? configuration;

    public Prefab? entryTemplate;

    public Transform? entriesParent;

    public IReadOnlyList<HiroRewardUIEntry> allEntries => _allEntries;

    public int ActiveEntryCount { get; private set; }

    public bool IsDummyReward { get; private set; }

    public bool IsLevelProgressReward { get; private set; }

    /// <summary>Rebuilds the rows for <paramref name="reward"/>.</summary>
    public void Initialize(RewardMailboxReward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        ActiveEntryCount = 0;
        IsDummyReward = false;
        IsLevelProgressReward = false;
        foreach (var (id, amount) in reward.Currencies)
        {
            if (id == MailboxRewardClaim.CoinsId && amount.Trim() == "1") IsDummyReward = true;
            if (id is MailboxRewardClaim.LevelId or MailboxRewardClaim.RoundId) IsLevelProgressReward = true;
            CreateEntry(id, HiroRewardType.Currency, amount);
        }

        foreach (var (id, amount) in reward.Items) CreateEntry(id, HiroRewardType.Item, amount);
        foreach (var (id, count) in reward.Energies) CreateEntry(id, HiroRewardType.Energy, count);
        foreach (var modifier in reward.EnergyModifiers)
        {
            if (string.Equals(modifier.Operator, MailboxRewardClaim.InfiniteOperator, StringComparison.OrdinalIgnoreCase)) CreateEntry(modifier.Id, HiroRewardType.InfiniteEnergy, modifier.DurationSec);
            else Log.Error("Unknown energy modifier type for " + modifier.Id + ": " + modifier.Operator, this);
        }

        for (var i = ActiveEntryCount; i < _allEntries.Count; i++) _allEntries[i].GameObject.SetActive(false);
        if (ActiveEntryCount > 1) IsDummyReward = false;
    }

    /// <summary>A row for an amount given as text; a text that is not a whole number shows 0, with a line.</summary>
    public void CreateEntry(string id, HiroRewardType type, string amount)
    {
        if (!long.TryParse(amount, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            Log.Error($"The mailbox reward '{id}' has the amount '{amount}', which is not a whole number; its row shows 0.", this);
            value = 0;
        }

        CreateEntry(id, type, value);
    }

    public void CreateEntry(string id, HiroRewardType type, long amount)
    {
        HiroRewardUIEntry entry;
        if (ActiveEntryCount < _allEntries.Count)
        {
            entry = _allEntries[ActiveEntryCount];
            entry.GameObject.SetActive(true);
        }
        else
        {
            var template = entryTemplate ?? throw new InvalidOperationException("The mailbox dialog has no row template.");
            entry = template.Instantiate<HiroRewardUIEntry>(entriesParent ?? Transform);
            _allEntries.Add(entry);
        }

        configuration ??= HiroRewardUIConfiguration.Load();
        entry.Initialize(configuration.GetData(id, type), amount);
        ActiveEntryCount++;
    }
}
