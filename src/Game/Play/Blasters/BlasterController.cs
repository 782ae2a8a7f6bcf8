using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Placeables;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>
/// A blaster of the queue and the docks: it carries bullets of its colour (and possibly of a second, coming
/// colour) and, once docked, shoots them at the nearest visible target of its colour. The dock row counts the
/// blasters that are shooting and asks whether any has a target lined up; the queue takes bullets from blasters
/// whose targets were destroyed by other means.
/// </summary>
public class BlasterController : BasePlaceableController
{
    private readonly List<BlasterController> allConnectedBlasters = new();

    /// <summary>The colour of the bullets it fires now.</summary>
    public ColorType ColorType { get; protected set; }

    /// <summary>The colour it takes on when its current bullets run out; <see cref="ColorType.None"/> when it has none.</summary>
    public ColorType SecondaryColorType { get; protected set; }

    /// <summary>Bullets left in its current colour.</summary>
    public int CurrentBulletCount { get; protected set; }

    /// <summary>The rope group this blaster is placed with, itself included.</summary>
    public IReadOnlyList<BlasterController> AllConnectedBlasters => allConnectedBlasters;

    /// <summary>The generator that offers this blaster, or none.</summary>
    public BasePlaceableController? Owner { get; set; }

    /// <summary>The dock assigned to the blaster, or none while it stands in the queue.</summary>
    public BaseDockController? CurrentDock { get; private set; }

    /// <summary>The blaster has arrived in its dock.</summary>
    public bool IsPlacedToDock { get; private set; }

    /// <summary>On its way into its dock: a dock is assigned and the blaster has not arrived.</summary>
    public bool IsBeingPlacedToDock => !IsPlacedToDock && CurrentDock is not null;

    /// <summary>The blaster is firing from its dock.</summary>
    public bool IsShooting { get; protected set; }

    /// <summary>The blaster's destruction has begun (its bullets are spent); it frees its dock soon.</summary>
    public new bool IsDestroyed { get; protected set; }

    /// <summary>The blaster (with its rope group) may be placed now; always during the animated win sequence.</summary>
    public bool IsPlaceable()
    {
        if (LevelStateManager.Instance is { IsWinSequenceAnimating: true }) return true;
        foreach (var member in allConnectedBlasters)
        {
            if (!member.IsSelfPlaceable()) return false;
        }

        return true;
    }

    /// <summary>This one blaster may be placed: it stands in the front row (unless waived), is not destroyed and has no dock.</summary>
    public bool IsSelfPlaceable(bool ignoreRowRestriction = false)
    {
        if (!ignoreRowRestriction && Row > 0) return false;
        if (IsDestroyed) return false;
        return CurrentDock is null;
    }

    /// <summary>The docks the group needs: one per member.</summary>
    public int NeededPlaceableSpace() => allConnectedBlasters.Count;

    protected override void Awake()
    {
        base.Awake();
        allConnectedBlasters.Add(this);
    }

    /// <summary>Bullets left, shooting allowed and a target found; a blaster that cannot shoot has none.</summary>
    public virtual bool HasShootableTarget() => false;

    /// <summary>
    /// Takes up to <paramref name="totalBulletsToConsume"/> bullets of a colour it holds away from outside; returns
    /// how many it took.
    /// </summary>
    public virtual int ConsumeBulletsExternally(ColorType colorType, int totalBulletsToConsume)
    {
        if (colorType != ColorType || totalBulletsToConsume <= 0) return 0;
        var taken = Math.Min(CurrentBulletCount, totalBulletsToConsume);
        CurrentBulletCount -= taken;
        return taken;
    }

    /// <summary>Bullets of a colour were taken from a blaster (colour, number): by a shot or from outside. One list per game.</summary>
    public static GameAction<ColorType, int> OnBulletsConsumed
    {
        get => s_onBulletsConsumed.Value;
        set
        {
            if (!ReferenceEquals(s_onBulletsConsumed.Value, value)) Log.Error("OnBulletsConsumed cannot be replaced; subscribe with += and unsubscribe with -= instead.");
        }
    }

    private static readonly RuntimeLocal<GameAction<ColorType, int>> s_onBulletsConsumed = new(static () => new());
}
