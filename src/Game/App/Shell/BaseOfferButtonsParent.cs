using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Shell;

/// <summary>
/// The home screen's side-button row: the buttons of the home features, announced with
/// <see cref="EventManager.OnMenuItemNeedToPositioning"/>, stand in a left column, a right column or the top slot,
/// each column ordered by the buttons' place numbers. Both columns slide off the screen while a popup asks the
/// side buttons away, or while the pre-level popup is open, and back in after.
/// </summary>
public sealed class BaseOfferButtonsParent : Behaviour
{
    public const float SlideDuration = 0.3f;

    private readonly Dictionary<RectTransform, int> _orders = [];
    private bool _subscribed;
    private bool _shown = true;
    private Vector2 _leftShown;
    private Vector2 _rightShown;

    public RectTransform? leftColumn { get; set; }

    public RectTransform? rightColumn { get; set; }

    public RectTransform? topSlot { get; set; }

    /// <summary>How far each column slides out, in canvas units, away from its own screen edge.</summary>
    public float slideDistance { get; set; } = 300f;

    /// <summary>The columns stand on the screen (they were last asked in).</summary>
    public bool AreButtonsShown => _shown;

    /// <summary>Puts <paramref name="item"/> into the column of <paramref name="edge"/> at its place by <paramref name="order"/> (equal places keep their arrival order).</summary>
    public void Place(RectTransform item, MenuItemEdge edge, int order)
    {
        ArgumentNullException.ThrowIfNull(item);
        var column = edge switch
        {
            MenuItemEdge.Left => leftColumn,
            MenuItemEdge.Right => rightColumn,
            _ => topSlot,
        };
        if (column is null)
        {
            Log.Error("The side-button row has no " + edge + " column; " + item.Name + " stays where it is.", this);
            return;
        }

        item.SetParent(column, worldPositionStays: false);
        _orders[item] = order;
        var children = Enumerable.Range(0, column.ChildCount).Select(column.GetChild).OfType<RectTransform>()
            .OrderBy(child => _orders.TryGetValue(child, out var place) ? place : int.MaxValue).ToList();
        for (var i = 0; i < children.Count; i++) children[i].SetSiblingIndex(i);
    }

    protected override void Awake()
    {
        if (leftColumn is not null) _leftShown = leftColumn.AnchoredPosition;
        if (rightColumn is not null) _rightShown = rightColumn.AnchoredPosition;
        _subscribed = true;
        EventManager.OnMenuItemNeedToPositioning += Place;
        EventManager.OnStarChallengeVisible += OnStarChallengeVisible;
        EventManager.OnBaseOfferButtonsActivationRequested += OnActivationRequested;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnMenuItemNeedToPositioning -= Place;
        EventManager.OnStarChallengeVisible -= OnStarChallengeVisible;
        EventManager.OnBaseOfferButtonsActivationRequested -= OnActivationRequested;
    }

    private void OnStarChallengeVisible(bool visible) => topSlot?.GameObject.SetActive(visible);

    private void OnActivationRequested(bool active) => Slide(active && PreLevelStartController.Instance is not { isPopupActive: true });

    private void Slide(bool shown)
    {
        _shown = shown;
        SlideColumn(leftColumn, _leftShown, shown ? 0f : -slideDistance);
        SlideColumn(rightColumn, _rightShown, shown ? 0f : slideDistance);
    }

    private void SlideColumn(RectTransform? column, Vector2 home, float offset)
    {
        if (column is null) return;
        Tween.Kill(column);
        Tween.To(() => column.AnchoredPosition, v => column.AnchoredPosition = v, home + new Vector2(offset, 0f), SlideDuration)
            .SetEase(Ease.OutCubic).SetTarget(column).SetLink(GameObject);
    }
}
