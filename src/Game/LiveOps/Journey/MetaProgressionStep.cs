namespace VoxelVolley.Game.LiveOps.Journey;

/// <summary>
/// One bar movement of a journey showing: the stage whose bar moves and the value it is given (see
/// <see cref="MetaProgressionBaseStage.SetSliderValue"/>: its unlock level to fill and collect it, −1 to fill it
/// without collecting, 0 to empty it, or the journey level where the bar stops), and whether the stage pays.
/// </summary>
public readonly record struct MetaProgressionStep(int Stage, float Value, bool Pays);
