using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Shell;

/// <summary>
/// The home screen's side buttons: the buttons of the home features, announced with
/// <see cref="EventManager.OnMenuItemNeedToPositioning"/>, stand in a left column, a right column or the top slot,
/// each column ordered by the buttons' place numbers (lower higher up). Both columns slide off the screen while a
/// popup asks the side buttons away, the pre-level popup is open or a level is on, and back when asked again on
/// the home screen.
/// </summary>
public sealed class BaseOfferButtonsParent : Behaviour
{
    public const float SlideDuration = 0.3f;

    private readonly List<MenuItems> _leftMenuItems = [];
    private readonly List<MenuItems> _rightMenuItems = [];
    private bool _subscribed;
    private Tween? _leftTween;
    private Tween? _rightTween;

    /// <summary>The slot above the columns (the star challenge bar).</summary>
    public RectTransform? topOnePiece { get; set; }

    public RectTransform? leftGrid { get; set; }

    public RectTransform? rightGrid { get; set; }

    /// <summary>The horizontal anchored position of a shown column.</summary>
    public float VisiblePos { get; set; }

    /// <summary>How far a hidden column is moved out: the left one to minus this, the right one to plus this.</summary>
    public float HiddenPos { get; set; } = 450f;

    /// <summary>The canvas the last canvas-change event named.</summary>
    public MainCanvasType currentMainCanvasType { get; private set; } = MainCanvasType.PreGame;

    public IReadOnlyList<MenuItems> LeftMenuItems => _leftMenuItems;

    public IReadOnlyList<MenuItems> RightMenuItems => _rightMenuItems;

    /// <summary>Places <paramref name="item"/> on <paramref name="edge"/> at <paramref name="childIndex"/> (equal places keep their arrival order).</summary>
    public void OnMenuItemNeedToPositioning(RectTransform item, MenuItemEdge edge, int childIndex)
    {
        ArgumentNullException.ThrowIfNull(item);
        switch (edge)
        {
            case MenuItemEdge.Left when leftGrid is not null:
                item.SetParent(leftGrid, worldPositionStays: true);
                _leftMenuItems.Add(new MenuItems(item, childIndex));
                break;
            case MenuItemEdge.Right when rightGrid is not null:
                item.SetParent(rightGrid, worldPositionStays: true);
                _rightMenuItems.Add(new MenuItems(item, childIndex));
                break;
            case MenuItemEdge.Top when topOnePiece is not null:
                item.SetParent(topOnePiece, worldPositionStays: true);
                break;
            default:
                Log.Error("The side buttons have no " + edge + " place; " + item.Name + " stays where it is.", this);
                return;
        }

        RePos();
    }

    /// <summary>Orders both columns by their buttons' places (a stable sort), top first.</summary>
    public void RePos()
    {
        Order(_leftMenuItems);
        Order(_rightMenuItems);
    }

    /// <summary>Slides (or sets, when <paramref name="instant"/>) the left column to <paramref name="x"/>; columns never come back during a level.</summary>
    public void MoveLeftGrid(float x, bool instant) => Move(leftGrid, ref _leftTween, x, instant);

    public void MoveRightGrid(float x, bool instant) => Move(rightGrid, ref _rightTween, x, instant);

    protected override void OnEnable()
    {
        _leftMenuItems.Clear();
        _rightMenuItems.Clear();
        if (_subscribed) return;
        _subscribed = true;
        EventManager.OnMenuItemNeedToPositioning += OnMenuItemNeedToPositioning;
        EventManager.OnStarChallengeVisible += OnStarChallengeVisible;
        EventManager.OnBaseOfferButtonsActivationRequested += OnBaseOfferButtonsActivationRequested;
        EventManager.OnMainCanvasChangeHalfway += OnMainCanvasChangeHalfway;
        EventManager.OnMainCanvasChangeEnded += OnMainCanvasChangeEnded;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnMenuItemNeedToPositioning -= OnMenuItemNeedToPositioning;
        EventManager.OnStarChallengeVisible -= OnStarChallengeVisible;
        EventManager.OnBaseOfferButtonsActivationRequested -= OnBaseOfferButtonsActivationRequested;
        EventManager.OnMainCanvasChangeHalfway -= OnMainCanvasChangeHalfway;
        EventManager.OnMainCanvasChangeEnded -= OnMainCanvasChangeEnded;
    }

    protected override void OnDestroy()
    {
        _leftTween?.Kill();
        _rightTween?.Kill();
    }

    private static void Order(List<MenuItems> items)
    {
        var ordered = items.Where(entry => entry.item.GameObject.IsAlive()).OrderBy(entry => entry.childIndex).ToList();
        for (var i = 0; i < ordered.Count; i++) ordered[i].item.SetSiblingIndex(i);
    }

    private void OnStarChallengeVisible(bool visible) => topOnePiece?.GameObject.SetActive(visible);

    private void OnBaseOfferButtonsActivationRequested(bool active)
    {
        if (!active || PreLevelStartController.Instance is { isPopupActive: true }) SlideOut();
        else SlideIn();
    }

    private void OnMainCanvasChangeHalfway(MainCanvasType type, bool animated)
    {
        currentMainCanvasType = type;
        if (type != MainCanvasType.PreGame) SlideOut();
    }

    private void OnMainCanvasChangeEnded(MainCanvasType type, bool animated)
    {
        currentMainCanvasType = type;
        if (type == MainCanvasType.PreGame) SlideIn();
    }

    private void SlideOut()
    {
        MoveLeftGrid(-HiddenPos, instant: false);
        MoveRightGrid(HiddenPos, instant: false);
    }

    private void SlideIn()
    {
        MoveLeftGrid(VisiblePos, instant: false);
        MoveRightGrid(VisiblePos, instant: false);
    }

    private void Move(RectTransform? grid, ref Tween? tween, float x, bool instant)
    {
        if (grid is null) return;
        if (MathF.Abs(x - VisiblePos) <= 0.1f && currentMainCanvasType != MainCanvasType.PreGame) return;
        tween?.Kill();
        tween = null;
        if (instant)
        {
            grid.SetAnchoredPosX(x);
            return;
        }

        tween = Tween.To(() => grid.AnchoredPosition.X, grid.SetAnchoredPosX, x, SlideDuration).SetUpdate(true).SetLink(GameObject);
    }

    /// <summary>A button placed in a column, with its place number.</summary>
    public readonly record struct MenuItems(RectTransform item, int childIndex);
}
