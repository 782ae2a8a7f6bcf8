using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>An in-level booster button of the booster bar: it starts its booster when it is interactable.</summary>
public class Booster : Behaviour
{
    /// <summary>The record the button was made from.</summary>
    public BoosterBaseData? Data { get; set; }

    /// <summary>Sets the button up from its record.</summary>
    public void Initialize(BoosterBaseData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
    }

    /// <summary>The button takes taps now.</summary>
    public bool IsInteractable { get; set; } = true;

    /// <summary>Starts the button's booster (raising <see cref="EventManager.OnBoosterStarted"/>) when the button is interactable.</summary>
    public bool TryActivate()
    {
        if (!IsInteractable || Data is null || !IsActiveAndEnabled) return false;
        EventManager.OnBoosterStarted.Raise(Data.boosterType);
        return true;
    }
}
