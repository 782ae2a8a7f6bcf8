namespace VoxelVolley.Game.App.Shop.Store;

/// <summary>How often a product can be bought, and whether a restore brings it back.</summary>
public enum ProductKind
{
    /// <summary>Bought any number of times; its goods are spent, so a restore does not bring it back.</summary>
    Consumable = 0,

    /// <summary>Bought once and owned for good; a restore, or a start on a lost save, brings its ownership back.</summary>
    NonConsumable = 1,
}
