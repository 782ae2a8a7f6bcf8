using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Game.DevTools;

/// <summary>
/// One tap on a placeable as a player's finger makes it: a press, and a release a frame later, fed to the
/// pointer at the screen point where the game's own camera shows the placeable's body. The game then handles it
/// as any tap (the UI first, then the ray into the play area), so a tap the game would refuse is refused.
/// </summary>
public sealed class PlaceableTap
{
    /// <summary>The aim, from the placeable's origin on the queue floor up into its body.</summary>
    public static readonly Vector3 BodyOffset = new(0f, 0.25f, 0f);

    private readonly PointerInput _pointer;
    private readonly BlasterController? _offered;
    private bool _released;

    private PlaceableTap(PointerInput pointer, BasePlaceableController placeable, Vector2 point)
    {
        _pointer = pointer;
        Placeable = placeable;
        Point = point;
        PlaceableManager.TryGetBlasterFromPlaceable(placeable, out _offered);
    }

    public BasePlaceableController Placeable { get; }

    /// <summary>Where the finger went down, in pixels from the bottom-left of the screen.</summary>
    public Vector2 Point { get; }

    /// <summary>
    /// The game took the tap: the placeable, or the blaster a generator offered, is on its way to a dock or in
    /// one, or the placeable has left the queue. Read it once the frame after the press has run.
    /// </summary>
    public bool IsAccepted
    {
        get
        {
            if (_offered is { CurrentDock: not null }) return true;
            if (Placeable is UtilityPlaceableController { CurrentDock: not null }) return true;
            return !Placeable.IsAlive() || PlaceableManager.Instance is not { } queue || !queue.IsInQueue(Placeable);
        }
    }

    /// <summary>Where the main camera shows the placeable's body; null without a camera or a live placeable.</summary>
    public static Vector2? ScreenPointOf(BasePlaceableController? placeable)
    {
        if (!placeable.IsAlive() || Camera.Main is not { } camera) return null;
        var point = camera.WorldToScreenPoint(placeable!.Transform.Position + BodyOffset);
        return new Vector2(point.X, point.Y);
    }

    /// <summary>Puts the finger down on the placeable now; null (and no press) when it cannot be seen.</summary>
    public static PlaceableTap? Press(BasePlaceableController placeable)
    {
        ArgumentNullException.ThrowIfNull(placeable);
        if (ScreenPointOf(placeable) is not { } point) return null;
        var pointer = PointerInput.Current;
        pointer.Feed(point, pressed: true);
        return new PlaceableTap(pointer, placeable, point);
    }

    /// <summary>Lifts the finger where it went down (once).</summary>
    public void Release()
    {
        if (_released) return;
        _released = true;
        _pointer.Feed(Point, pressed: false);
    }
}
