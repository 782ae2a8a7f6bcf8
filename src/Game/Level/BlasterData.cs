namespace VoxelVolley.Game.Level;

/// <summary>
/// One queue placeable of a level as authored. Links are symmetric (each side lists the other) and refer to
/// the very entries of the same level. The game treats an entry as read-only once its level is loaded.
/// </summary>
public sealed class BlasterData
{
    /// <summary>Identifier within the level, unique among all its placeables (generators' inner blasters included).</summary>
    public int id;

    public BlasterType Type;

    /// <summary>Bullet colour; for a double-coloured blaster, the colour it takes once its first colour is spent.</summary>
    public ColorType color;

    /// <summary><see cref="ColorType.None"/> for one colour; otherwise the colour it starts in.</summary>
    public ColorType secondaryColor;

    /// <summary>Bullets the blaster fires, per colour.</summary>
    public int bulletCount;

    public bool isHidden;

    /// <summary>Layers of ice; above 0 the blaster cannot be placed until they are broken.</summary>
    public int iceHp;

    /// <summary>Goes to the pilot docks, never to the ordinary ones.</summary>
    public bool isPilot;

    /// <summary>Its links are chains (<see cref="ChainedBlasters"/>) rather than rope connections.</summary>
    public bool isChained;

    public bool hasTrap;

    public bool isTrapOpen;

    public bool hasColorBarrel;

    public int colorBarrelHp;

    public ColorType colorBarrelColor;

    /// <summary>Placeables joined by a rope connection: placed together as one group.</summary>
    public List<BlasterData> ConnectedBlasters = new();

    /// <summary>Placeables joined by a chain.</summary>
    public List<BlasterData> ChainedBlasters = new();

    /// <summary>For a generator, the blasters it releases, in order; absent otherwise.</summary>
    public List<BlasterData>? InnerBlasters;

    public override string ToString() => $"{Type} #{id} ({color}, {bulletCount})";
}
