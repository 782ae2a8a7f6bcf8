using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Analytics;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Game.Play.Input;

/// <summary>
/// Turns the player's taps into game requests: a press on a queued blaster (or a generator offering one) asks
/// the dock row to place it; while the bounce booster waits, a press on a docked blaster picks it for the bounce;
/// a click on the extra-slot placeholder starts the extra-slot booster. It hands out the pointer listeners
/// through which other parts receive presses and drags; all of them sit under every other canvas, so the UI
/// takes a pointer first and a tap on a button over the board never also reaches a blaster.
/// </summary>
public sealed class InputManager : SingletonBehaviour<InputManager>
{
    /// <summary>The share of the screen's height, from the top, that the board's drag area covers: down to the docked blasters' heads.</summary>
    public const float ObjectDragAreaHeight = 0.52f;

    /// <summary>Presses, releases and clicks below the board: taps on placeables and on the extra slot.</summary>
    public PointerPressEventListener? PlaceablesPressInputListener { get; set; }

    /// <summary>Drags below the board; no game code reads them.</summary>
    public PointerDragEventListener? PlaceablesDragInputListener { get; set; }

    /// <summary>Presses on the board, for the boosters that aim at it.</summary>
    public PointerPressEventListener? ObjectPressInputListener { get; set; }

    /// <summary>Drags on the board: the camera turns the board object with them.</summary>
    public PointerDragEventListener? ObjectDragInputListener { get; set; }

    /// <summary>The listeners this scene did not give are made when the manager wakes, and the placeables' taps are listened to.</summary>
    protected override void Awake()
    {
        base.Awake();
        var canvas = PlayInputAreas.Canvas();
        if (ObjectDragInputListener is null || ObjectPressInputListener is null)
        {
            var board = PlayInputAreas.Area(canvas, "Object Input Area", new Vector2(0f, 1f - ObjectDragAreaHeight), Vector2.One);
            ObjectDragInputListener ??= board.AddComponent<PointerDragEventListener>();
            ObjectPressInputListener ??= board.AddComponent<PointerPressEventListener>();
        }

        if (PlaceablesPressInputListener is null || PlaceablesDragInputListener is null)
        {
            var placeables = PlayInputAreas.Area(canvas, "Placeables Input Area", Vector2.Zero, new Vector2(1f, 1f - ObjectDragAreaHeight));
            PlaceablesPressInputListener ??= placeables.AddComponent<PointerPressEventListener>();
            PlaceablesDragInputListener ??= placeables.AddComponent<PointerDragEventListener>();
        }

        PlaceablesPressInputListener.OnPointerDown += OnPointerDown;
        PlaceablesPressInputListener.OnPointerClick += OnPointerClick;
        ObjectPressInputListener.OnPointerDown += OnBoardPointerDown;
    }

    protected override void OnDestroy()
    {
        if (ObjectPressInputListener is not null) ObjectPressInputListener.OnPointerDown -= OnBoardPointerDown;
        if (PlaceablesPressInputListener is null) return;
        PlaceablesPressInputListener.OnPointerDown -= OnPointerDown;
        PlaceablesPressInputListener.OnPointerClick -= OnPointerClick;
    }

    /// <summary>While the bounce waits for its choice the dock row stands raised into the board's area: a press there may pick a docked blaster.</summary>
    public void OnBoardPointerDown(PointerEventData eventData)
    {
        if (BounceBoosterController.IsActive && !BounceBoosterController.IsBounceInUsage) OnPointerDown(eventData);
    }

    /// <summary>A press below the board: the placeable under it is tapped at once, unless a rule of the moment ignores taps.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != 0) return;
        if (LevelStateManager.Instance is { IsWinSequenceAnimating: true }) return;
        if (ShuffleBoosterController.IsActive) return;
        if (TutorialManager.IsManualRotationTutorialActive || TutorialManager.IsSpecialBoosterTutorialActive) return;
        if (!TryRaycast(eventData.Position, out var hit)) return;
        if (hit.GameObject.GetComponent<BasePlaceableController>() is { } placeable) OnPlaceableClicked(placeable);
    }

    /// <summary>A click whose press and release both lay over the extra-slot placeholder starts the extra-slot booster.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != 0) return;
        if (IsOverExtraSlotPlaceholder(eventData.PressPosition) && IsOverExtraSlotPlaceholder(eventData.Position)) OnExtraSlotPlaceholderClicked();
    }

    /// <summary>
    /// A tap on a placeable: normally the blaster behind it (itself, or a generator's offered one) is placed, the
    /// move recorded and a medium buzz played; while the bounce booster waits, only a blaster in a blaster dock
    /// reacts, and starts its move to a ghost dock.
    /// </summary>
    public void OnPlaceableClicked(BasePlaceableController placeable)
    {
        ArgumentNullException.ThrowIfNull(placeable);
        if (!BounceBoosterController.IsActive || BounceBoosterController.IsBounceInUsage)
        {
            if (!PlaceableManager.TryGetBlasterFromPlaceable(placeable, out var blaster)) return;
            if (DockManager.Instance is not { } docks || !docks.TryPlaceBlaster(blaster!)) return;
            LevelMovePathRecorder.RecordPlacement(blaster!);
            VibrationManager.VibrateMedium();
            return;
        }

        if (placeable is BlasterController { CurrentDock: BlasterDockController } docked && DockManager.Instance is { } row && row.MoveBlasterToGhostDock(docked))
        {
            VibrationManager.VibrateMedium();
        }
    }

    /// <summary>The ray through the screen point hits the dock row's extra-slot placeholder.</summary>
    public bool IsOverExtraSlotPlaceholder(Vector2 screenPosition) =>
        TryRaycast(screenPosition, out var hit) && DockManager.Instance is { } docks && docks.IsExtraSlotPlaceholder(hit.Transform);

    /// <summary>Starts the extra-slot booster, unless a booster is active or a magnet pull runs.</summary>
    public void OnExtraSlotPlaceholderClicked()
    {
        if (BaseBoosterController.IsAnyBoosterActive() || MagnetBoosterController.IsMagnetInUsage) return;
        BoosterGenerator.Instance?.GetBooster(CurrencyType.Booster5)?.TryActivate();
    }

    private static bool TryRaycast(Vector2 screenPosition, out RaycastHit hit)
    {
        hit = default;
        var camera = Camera.Main;
        if (camera is null) return false;
        return Physics.Raycast(camera.ScreenPointToRay(screenPosition), out hit, camera.FarClipPlane);
    }
}
