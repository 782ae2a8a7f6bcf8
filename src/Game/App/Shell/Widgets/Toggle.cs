using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Shell.Widgets;

/// <summary>
/// An animated on/off switch bound to one stored setting: a tap flips the setting, and the knob slides between
/// its two marks over 0.2 s while the "on" art fades in or out.
/// </summary>
public abstract class Toggle : Behaviour
{
    public const float AnimationDuration = 0.2f;

    public Image? ToggleImageOnBackGround { get; set; }

    public RectTransform? ToggleImageParent { get; set; }

    public Image? ToggleImageOn { get; set; }

    public Text? ToggleImageOnText { get; set; }

    public RectTransform? OnPos { get; set; }

    public RectTransform? OffPos { get; set; }

    public Button? Button { get; set; }

    public Tween? ToggleAnimation { get; protected set; }

    /// <summary>Reads the stored setting and shows it.</summary>
    public abstract void LoadToggle();

    /// <summary>Flips the stored setting.</summary>
    public abstract void SetToggle();

    public virtual void UpdateToggle(bool value)
    {
        ToggleAnimation?.Kill();
        ToggleAnimation = Tween.Float(value ? 0f : 1f, value ? 1f : 0f, AnimationDuration, Apply).SetUpdate(true).SetLink(GameObject);
    }

    protected override void Start()
    {
        Button?.OnClick.AddListener(SetToggle);
        LoadToggle();
    }

    protected override void OnDestroy() => Button?.OnClick.RemoveListener(SetToggle);

    private void Apply(float t)
    {
        if (ToggleImageParent is not null && OnPos is not null && OffPos is not null)
        {
            var off = OffPos.AnchoredPosition;
            ToggleImageParent.AnchoredPosition = off + (OnPos.AnchoredPosition - off) * t;
        }

        if (ToggleImageOn is not null) ToggleImageOn.Alpha = t;
        if (ToggleImageOnText is not null) ToggleImageOnText.Alpha = t;
        if (ToggleImageOnBackGround is not null) ToggleImageOnBackGround.Alpha = t;
    }
}
