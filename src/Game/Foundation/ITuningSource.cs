namespace VoxelVolley.Game.Foundation;

/// <summary>Where the live tuning values come from while someone can change them (the developer panel's sliders).</summary>
public interface ITuningSource
{
    /// <summary>The value as the source holds it now; false when it holds none (its slider is gone), so the default applies.</summary>
    bool TryGet(TuningValue value, out float current);
}
