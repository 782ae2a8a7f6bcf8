namespace VoxelVolley.Engine;

public enum InputLineType
{
    /// <summary>One line: Enter ends the editing.</summary>
    SingleLine = 0,

    /// <summary>Enter types a line break.</summary>
    MultiLineNewline = 1,
}
