using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.App.Shell;

/// <summary>
/// A bottom-menu button and the page it opens. Until the player reaches <see cref="UnlockedLevel"/> it shows a
/// lock and a tap only shows the alert toast; open, its icon rises, its label grows and the selector slides under it.
/// </summary>
public class PageButtonBase : Behaviour
{
    public const float IconLift = 70f;

    private bool _subscribed;

    public PageButtonType PageButtonType { get; set; }

    public Button? PageButton { get; set; }

    /// <summary>The page's content.</summary>
    public CanvasGroup? CanvasGroup { get; set; }

    /// <summary>The highlight that moves under the open page's button.</summary>
    public RectTransform? Selector { get; set; }

    public Image? PageButtonImage { get; set; }

    public Text? PageButtonText { get; set; }

    public Sprite? PageImage { get; set; }

    public Sprite? LockedImage { get; set; }

    /// <summary>The first level number at which the page opens.</summary>
    public int UnlockedLevel { get; set; } = 1;

    public Vector2 PageImageDefaultPos { get; private set; }

    public bool IsUnlocked => LevelManager.LevelNumber.Value >= UnlockedLevel;

    /// <summary>Remembers the icon's place, shows the lock state, wires the tap, and refreshes the lock after each win.</summary>
    public void Initialize()
    {
        if (PageButtonImage is not null) PageImageDefaultPos = PageButtonImage.RectTransform.AnchoredPosition;
        RefreshLockedState();
        PageButton?.OnClick.AddListener(OnClicked);
        if (_subscribed) return;
        _subscribed = true;
        EventManager.OnLevelSucceeded += RefreshLockedState;
    }

    public void RefreshLockedState()
    {
        if (PageButtonImage is not null) PageButtonImage.Sprite = IsUnlocked ? PageImage : LockedImage;
    }

    /// <summary>Opens or closes the page when unlocked; a locked page asked to open shows the alert toast. True when unlocked.</summary>
    public bool SetPageEnable(bool enable)
    {
        if (!IsUnlocked)
        {
            if (enable) UIManager.Instance?.AlertText?.Show();
            return false;
        }

        if (PageButton is not null) PageButton.Interactable = !enable;
        if (CanvasGroup is not null)
        {
            CanvasGroup.BlocksRaycasts = enable;
            CanvasGroup.Interactable = enable;
            CanvasGroup.Alpha = enable ? 1f : 0f;
        }

        var sequence = Tween.Sequence();
        if (PageButtonImage is not null)
        {
            var icon = PageButtonImage.RectTransform;
            var target = enable ? PageImageDefaultPos + new Vector2(0f, IconLift) : PageImageDefaultPos;
            sequence.Join(Tween.To(() => icon.AnchoredPosition, v => icon.AnchoredPosition = v, target, 0.25f));
            sequence.Join(icon.ScaleTo(enable ? 1f : 0.8f, 0.2f));
        }

        if (PageButtonText is not null) sequence.Join(PageButtonText.Transform.ScaleTo(enable ? 1f : 0f, 0.25f));
        if (enable && Selector is not null && Transform is RectTransform own)
        {
            var selector = Selector;
            var x = own.AnchoredPosition.X;
            sequence.Join(Tween.To(() => selector.AnchoredPosition, v => selector.AnchoredPosition = v, new Vector2(x, -5f), 0.2f));
        }

        sequence.SetLink(GameObject);
        return true;
    }

    protected override void OnDestroy()
    {
        PageButton?.OnClick.RemoveListener(OnClicked);
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnLevelSucceeded -= RefreshLockedState;
    }

    private void OnClicked() => UIManager.Instance?.OpenPage(PageButtonType);
}
