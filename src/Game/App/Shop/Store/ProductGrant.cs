using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Shop.Store;

/// <summary>An amount of one currency that a product credits.</summary>
public sealed record ProductGrant(CurrencyType Type, long Amount);
