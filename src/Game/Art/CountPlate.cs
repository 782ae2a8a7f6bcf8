using VoxelVolley.Engine;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The plate behind a count follows its digits: shown only while the count shows a number, and as big as the
/// digits are (they swell at each shot and shrink away with the blaster).
/// </summary>
public sealed class CountPlate : Behaviour
{
    public Text? Digits { get; set; }

    public RectTransform[] Plates { get; set; } = [];

    private bool? _shown;

    protected override void LateUpdate()
    {
        if (Digits is not { } digits) return;
        var show = digits.GameObject.ActiveSelf && digits.Enabled && !string.IsNullOrEmpty(digits.Value);
        var scale = digits.Transform.LocalScale;
        foreach (var plate in Plates)
        {
            if (show != _shown) plate.GameObject.SetActive(show);
            if (show) plate.LocalScale = scale;
        }

        _shown = show;
    }
}
