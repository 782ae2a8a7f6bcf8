namespace VoxelVolley.Game.App.Shop.Store;

/// <summary>The steps of crediting one paid purchase, in order.</summary>
public enum DeliveryStep
{
    /// <summary>The store reports the purchase paid for; nothing is credited yet.</summary>
    Paid = 0,

    /// <summary>The purchase's grants are in the live save, and the save lists the purchase; nothing is on disk yet.</summary>
    Granted = 1,

    /// <summary>The save is on disk.</summary>
    Saved = 2,

    /// <summary>The store has been told the purchase is credited.</summary>
    Finished = 3,
}
