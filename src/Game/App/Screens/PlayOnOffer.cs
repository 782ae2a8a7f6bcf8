namespace VoxelVolley.Game.App.Screens;

/// <summary>
/// A play-on after a failed level: its coin price, how many blasters leave the docks, and whether the extra
/// dock is granted with it.
/// </summary>
public readonly record struct PlayOnOffer(int Cost, int BlasterCount, bool GrantsExtraSlot);
