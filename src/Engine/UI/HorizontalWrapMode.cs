namespace VoxelVolley.Engine;

public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces (inside a word only when the word alone is too wide).</summary>
    Wrap = 0,

    /// <summary>Lines run past the rectangle; only forced breaks start a new line.</summary>
    Overflow = 1,
}
