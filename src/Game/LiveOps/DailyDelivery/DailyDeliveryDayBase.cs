using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.DailyDelivery;

/// <summary>
/// One day card of the calendar: its title, one cell per reward slot (a single reward or a chest), the check mark
/// of a claimed day, and the claim animation that pops the cells one after another while each reward floats up.
/// </summary>
public class DailyDeliveryDayBase : Behaviour
{
    public const float CellPunch = 0.3f;
    public const float CellPunchDuration = 0.35f;
    public const float CheckMarkDuration = 0.25f;

    /// <summary>Seconds between two rewards, in the claim animation and in the counters' delays.</summary>
    public float rewardClaimStagger { get; set; } = 0.3f;

    public float RewardClaimStagger => rewardClaimStagger;

    public Text? title { get; set; }

    public RectTransform? checkMark { get; set; }

    public RectTransform? rewardParent { get; set; }

    /// <summary>Makes a single-reward cell under the given parent.</summary>
    public Func<RectTransform, DailyDeliverySingleReward>? singleRewardPrefab { get; set; }

    /// <summary>Makes a chest cell under the given parent.</summary>
    public Func<RectTransform, DailyDeliveryChest>? chestPrefab { get; set; }

    /// <summary>One cell per slot, in slot order.</summary>
    public List<RectTransform> spawnedCells { get; } = new();

    public List<DailyDeliveryChest> spawnedChests { get; } = new();

    public DailyDeliverySO.DayData? day { get; private set; }

    /// <summary>The state the card shows now.</summary>
    public DailyDeliveryDayState State { get; private set; }

    public void Initialize(DailyDeliverySO.DayData dayData, int dayNumber, DailyDeliveryDayState dayState)
    {
        ArgumentNullException.ThrowIfNull(dayData);
        day = dayData;
        if (title is not null) title.Value = string.Format(CultureInfo.InvariantCulture, "DAY {0}", dayNumber);
        BuildCells(dayData);
        ApplyState(dayState);
    }

    /// <summary>Replaces the cells with one per slot of <paramref name="dayData"/>.</summary>
    public void BuildCells(DailyDeliverySO.DayData dayData)
    {
        ArgumentNullException.ThrowIfNull(dayData);
        foreach (var cell in spawnedCells) Destroy(cell.GameObject);
        spawnedCells.Clear();
        spawnedChests.Clear();
        if (rewardParent is null) return;
        foreach (var slot in dayData.slots)
        {
            if (slot.IsChest)
            {
                if (chestPrefab is null) continue;
                var chest = chestPrefab(rewardParent);
                chest.InitializeReward(slot);
                spawnedCells.Add((RectTransform)chest.Transform);
                spawnedChests.Add(chest);
            }
            else if (singleRewardPrefab is not null && slot.singleReward is { } reward)
            {
                var cell = singleRewardPrefab(rewardParent);
                cell.InitializeReward(reward);
                spawnedCells.Add((RectTransform)cell.Transform);
            }
        }
    }

    /// <summary>The check mark shows on a claimed day, whose chests are open.</summary>
    public virtual void ApplyState(DailyDeliveryDayState dayState)
    {
        State = dayState;
        if (checkMark is not null) checkMark.LocalScale = dayState == DailyDeliveryDayState.Passed ? Vector3.One : Vector3.Zero;
        if (dayState == DailyDeliveryDayState.Passed) OpenChests();
    }

    public void OpenChests()
    {
        foreach (var chest in spawnedChests) chest.SetOpened();
    }

    /// <summary>
    /// The claim: the chests open with a tick, then each cell pops at the time of its first reward while each
    /// reward floats up <see cref="RewardClaimStagger"/> after the one before; the card turns claimed and its check
    /// mark pops in at the end.
    /// </summary>
    public Sequence PlayClaimAnimation(List<DailyDeliveryRewardParticle> rewardParticles)
    {
        ArgumentNullException.ThrowIfNull(rewardParticles);
        AudioManager.Instance?.PlaySfx(SoundType.Tick);
        OpenChests();
        var sequence = Tween.Sequence().SetLink(GameObject);
        var n = 0;
        var slots = day?.slots ?? [];
        for (var i = 0; i < spawnedCells.Count && i < slots.Count; i++)
        {
            var cell = spawnedCells[i];
            sequence.Insert(n * rewardClaimStagger, cell.PunchScale(new Vector3(CellPunch), CellPunchDuration, 10));
            foreach (var reward in slots[i].GrantedRewards)
            {
                var cellIndex = i;
                sequence.InsertCallback(n * rewardClaimStagger, () => PlayRewardParticle(rewardParticles, reward, cellIndex));
                n++;
            }
        }

        sequence.AppendCallback(() => ApplyState(DailyDeliveryDayState.Passed));
        if (checkMark is { } mark)
        {
            sequence.AppendCallback(() => mark.LocalScale = Vector3.Zero);
            sequence.Append(mark.ScaleTo(1f, CheckMarkDuration).SetEase(Ease.OutBack));
        }

        return sequence;
    }

    /// <summary>Plays the first particle of the pool at cell <paramref name="cellIndex"/> and moves it to the pool's end.</summary>
    public void PlayRewardParticle(List<DailyDeliveryRewardParticle> rewardParticles, DailyDeliverySO.SingleReward reward, int cellIndex)
    {
        ArgumentNullException.ThrowIfNull(rewardParticles);
        if (rewardParticles.Count == 0 || cellIndex < 0 || cellIndex >= spawnedCells.Count) return;
        var particle = rewardParticles[0];
        rewardParticles.RemoveAt(0);
        rewardParticles.Add(particle);
        particle.Play(reward, spawnedCells[cellIndex].Position);
    }
}
