namespace VoxelVolley.Game.Play.Boosters;

/// <summary>The speed-up switch: off or on.</summary>
public enum SpeedUpButtonState
{
    Unpressed = 0,
    Pressed = 1,
}
