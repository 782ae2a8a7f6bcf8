using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.DailyQuest;

/// <summary>The first-time overlay that points at the daily quests' button until their popup opens.</summary>
public sealed class DailyQuestInfoController : Behaviour
{
    private bool _subscribed;

    public CanvasGroup? buttonPreventCanvasGroup { get; set; }

    /// <summary>What the overlay points at: the daily quests' button, wherever its column put it.</summary>
    public RectTransform? target { get; set; }

    /// <summary>The overlay's parts that stand at the target: its pointer and the opening over the button.</summary>
    public List<RectTransform> followers { get; set; } = new();

    public bool IsShown { get; private set; }

    public void ShowButtonPrevent()
    {
        IsShown = true;
        if (target is not null)
        {
            foreach (var follower in followers) follower.Position = target.Position;
        }

        buttonPreventCanvasGroup?.SetVisibility(true);
    }

    public void HideButtonPrevent()
    {
        if (!IsShown) return;
        IsShown = false;
        buttonPreventCanvasGroup?.SetVisibility(false);
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        EventManager.OnDailyQuestButtonPreventActivated += OnButtonPreventActivated;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnDailyQuestButtonPreventActivated -= OnButtonPreventActivated;
    }

    private void OnButtonPreventActivated(bool active)
    {
        if (active) ShowButtonPrevent();
        else HideButtonPrevent();
    }
}
