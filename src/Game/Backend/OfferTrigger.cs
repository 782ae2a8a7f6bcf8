namespace VoxelVolley.Game.Backend;

/// <summary>What can trigger an offer outside the home-screen queue: leaving the shop, or running out of lives.</summary>
public enum OfferTrigger
{
    ShopExit = 0,
    HeartZero = 1,
}
