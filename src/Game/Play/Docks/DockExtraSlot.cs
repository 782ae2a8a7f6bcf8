using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Boosters;

namespace VoxelVolley.Game.Play.Docks;

/// <summary>
/// The extra slot of the dock row: the placeholder at the end of the row when the remote switch shows it, and the
/// one more blaster dock a play-on or the extra-slot booster adds for the rest of the level. Part of the
/// <see cref="DockManager"/>.
/// </summary>
public sealed class DockExtraSlot
{
    /// <summary>When the extra slot's arrival starts, and how far apart the docks start sliding.</summary>
    public const float ExtraSlotSlideStart = 0.5f, ExtraSlotSlideStagger = 0.1f;

    /// <summary>How long a dock of the row slides half a spacing to make room for the extra slot.</summary>
    public const float ExtraSlotRowSlideDuration = 0.25f;

    /// <summary>How far along x the new extra-slot dock starts, how long it slides in and how far its ease swings past its place.</summary>
    public const float ExtraSlotEntryDistance = 3f, ExtraSlotEntryDuration = 0.625f, ExtraSlotEntryOvershoot = 0.2f;

    /// <summary>How many swings a second the placeholder's punch makes when it becomes the extra slot.</summary>
    public const int ExtraSlotActivationPunchVibrato = 10;

    public static readonly Vector3 ExtraSlotActivationPunch = new(0.2f, 0.2f, 0.2f);
    public const float ExtraSlotActivationPunchDuration = 0.3f;

    private readonly DockManager _docks;

    public DockExtraSlot(DockManager docks) => _docks = docks ?? throw new ArgumentNullException(nameof(docks));

    /// <summary>The extra slot was added in this level.</summary>
    public bool IsUsed { get; set; }

    /// <summary>The remote switch that puts the extra-slot booster on the dock row, as read at the level load.</summary>
    public bool IsOnDock { get; private set; }

    /// <summary>The placeholder at the end of the row, or none.</summary>
    public BlasterDockController? Placeholder { get; private set; }

    /// <summary>The extra-slot booster's first record is unlocked at the current level.</summary>
    public static bool IsBoosterUnlocked()
    {
        var records = SoHolder.Instance?.BoosterSo?.boosterData;
        if (records is null) return false;
        foreach (var record in records)
        {
            if (record is not null && record.boosterType == CurrencyType.Booster5) return record.unlockLevel <= LevelManager.LevelNumber.Value;
        }

        return false;
    }

    /// <summary>A level loads: no extra slot yet, the remote switch read again; true when the row gets the placeholder.</summary>
    public bool Prepare()
    {
        IsUsed = false;
        // The placeholder is the extra slot's: a level whose fifth booster is the cannon has none.
        IsOnDock = (RemoteConfigManager.Instance?.IsExtraSlotBoosterEnabledOnDock.Value ?? false) && FifthBooster.Current == BoosterEffect.ExtraSlot;
        return IsOnDock && IsBoosterUnlocked();
    }

    /// <summary>Puts the placeholder at place <paramref name="index"/> of a row laid out for <paramref name="layoutCount"/> docks.</summary>
    public void MakePlaceholder(int index, int layoutCount)
    {
        var placeholder = _docks.MakeBlasterDock(index, layoutCount);
        placeholder.Init(true, false);
        placeholder.SetExtraSlotPlusVisible(true);
        Placeholder = placeholder;
    }

    /// <summary>True when the placeholder exists and the node is it or lies under it.</summary>
    public bool IsPlaceholder(Transform? hit)
    {
        if (hit is null || Placeholder is not { } placeholder || !placeholder.IsAlive()) return false;
        return ReferenceEquals(hit, placeholder.Transform) || hit.IsChildOf(placeholder.Transform);
    }

    /// <summary>Level teardown: the placeholder goes and no extra slot is used.</summary>
    public void Clear()
    {
        if (Placeholder is { } placeholder && placeholder.IsAlive()) Behaviour.DestroyImmediate(placeholder.GameObject);
        Placeholder = null;
        IsUsed = false;
    }

    /// <summary>
    /// One more blaster dock at the end of the row for the rest of the level. The placeholder, when the row has one,
    /// becomes it where it stands and punches; otherwise a new dock slides in from the right while the row moves
    /// half a spacing left to stay centred. Callers check <see cref="IsUsed"/> first.
    /// </summary>
    public void Add()
    {
        IsUsed = true;
        if (Placeholder is { } placeholder && placeholder.IsAlive())
        {
            Placeholder = null;
            placeholder.SetExtraSlotPlusVisible(false);
            _docks.AddToRow(placeholder);
            LevelAttempt.Track(placeholder.Transform.PunchScale(ExtraSlotActivationPunch, ExtraSlotActivationPunchDuration, ExtraSlotActivationPunchVibrato)
                .SetLink(placeholder.GameObject));
            return;
        }

        var last = _docks.BlasterDocks.Length;
        var extra = _docks.MakeBlasterDock(last, last + 1);
        extra.Init(true, false);
        _docks.AddToRow(extra);

        var docks = _docks.BlasterDocks;
        var sequence = Tween.Sequence();
        var halfSpacing = new Vector3(_docks.blasterDocksSpacing * 0.5f, 0f, 0f);
        for (var i = 0; i < docks.Length; i++)
        {
            var dock = docks[i];
            var place = _docks.GetBlasterDockLocalPosition(i, docks.Length);
            if (i < last)
            {
                dock.Transform.LocalPosition = place + halfSpacing;
                sequence.Insert(ExtraSlotSlideStart + ExtraSlotSlideStagger * i, dock.Transform.LocalMoveTo(place, ExtraSlotRowSlideDuration));
                continue;
            }

            dock.Transform.LocalPosition = place + new Vector3(ExtraSlotEntryDistance, 0f, 0f);
            var entry = dock.Transform.LocalMoveTo(place, ExtraSlotEntryDuration).SetEase(Ease.OutBack, ExtraSlotEntryOvershoot);
            sequence.Insert(ExtraSlotSlideStart + ExtraSlotSlideStagger * Math.Max(0, i - 1), entry);
        }

        LevelAttempt.Track(sequence.SetLink(_docks.docksRoot?.GameObject ?? _docks.GameObject));
    }
}
