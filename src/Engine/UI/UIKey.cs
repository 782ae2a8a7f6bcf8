namespace VoxelVolley.Engine;

/// <summary>The editing keys a focused input field reacts to.</summary>
public enum UIKey
{
    Backspace = 0,
    Delete = 1,
    Left = 2,
    Right = 3,
    Home = 4,
    End = 5,
    Enter = 6,
    Escape = 7,
}
