using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Placeables;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>
/// A blaster of the queue and the docks: it carries bullets of its colour (and possibly of a second, coming
/// colour) and, once docked, shoots them at the nearest visible target of its colour. The dock row counts the
/// blasters that are shooting and asks whether any has a target lined up; the queue takes bullets from blasters
/// whose targets were destroyed by other means.
/// </summary>
public abstract class BlasterController : BasePlaceableController
{
    /// <summary>The colour of the bullets it fires now.</summary>
    public ColorType ColorType { get; protected set; }

    /// <summary>The colour it takes on when its current bullets run out; <see cref="ColorType.None"/> when it has none.</summary>
    public ColorType SecondaryColorType { get; protected set; }

    /// <summary>Bullets left in its current colour.</summary>
    public int CurrentBulletCount { get; protected set; }

    /// <summary>True while its shooting routine is firing at a target.</summary>
    public bool IsShooting { get; protected set; }

    /// <summary>Bullets left, shooting allowed and a target found.</summary>
    public abstract bool HasShootableTarget();

    /// <summary>Takes up to <paramref name="totalBulletsToConsume"/> bullets of a colour it holds away from outside; returns how many it took.</summary>
    public abstract int ConsumeBulletsExternally(ColorType colorType, int totalBulletsToConsume);
}
