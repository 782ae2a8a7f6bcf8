using System.Globalization;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Play.Combo;

/// <summary>A tuning label that spells out how the combo thresholds come from the settings, and the threshold of each level.</summary>
public sealed class ComboThresholdPreview : Behaviour
{
    public const string Format = "<pos=0>Blasters<pos=240>Firerate<pos=490>Window<pos=700>= Base\n<pos=0>{0:0}<pos=240>{1:0.#}<pos=490>{2:0.#}<pos=700>= {3:0}\nx1: {3:0}   x2: {4:0}   x3: {5:0}   x4: {6:0}";

    public Text? label;

    protected override void Update()
    {
        if (label is null) return;
        var config = ComboConfigSO.Instance;
        label.Value = string.Format(
            CultureInfo.InvariantCulture,
            Format,
            config.referenceBlasterCount,
            config.voxelsPerBlasterPerSecond,
            config.referenceWindowSeconds,
            config.GetThreshold(0),
            config.GetThreshold(1),
            config.GetThreshold(2),
            config.GetThreshold(3));
    }
}
