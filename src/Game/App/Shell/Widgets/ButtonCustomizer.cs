using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Shell.Widgets;

/// <summary>The styled button: a colour chosen from its tables, a rigid haptic pulse and a press animation on click.</summary>
public sealed class ButtonCustomizer : Behaviour
{
    public const string ClickState = "ButtonClick";

    public Image? TargetImage { get; set; }

    public Image? PushableImage { get; set; }

    public Shadow? TargetShadow { get; set; }

    public Sprite?[] Sprites { get; set; } = [];

    public Color[] Colors { get; set; } = [];

    public Color[] ShadowColors { get; set; } = [];

    public Color[] PushableColors { get; set; } = [];

    public ButtonColor SelectedColor { get; set; }

    public Animator? Animator { get; set; }

    public void OnButtonClick()
    {
        VibrationManager.VibrateRigid();
        Animator?.Play(ClickState);
    }

    /// <summary>Applies the selected colour when every table has it; otherwise nothing changes.</summary>
    public void ApplyCustomization()
    {
        var i = (int)SelectedColor;
        if (TargetImage is null || i < 0 || i >= Sprites.Length || i >= Colors.Length || i >= ShadowColors.Length || i >= PushableColors.Length) return;
        TargetImage.Sprite = Sprites[i];
        TargetImage.Color = Colors[i];
        if (PushableImage is not null) PushableImage.Color = PushableColors[i];
        if (TargetShadow is not null) TargetShadow.EffectColor = ShadowColors[i];
    }
}
