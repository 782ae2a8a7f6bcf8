namespace VoxelVolley.Engine;

public enum TextRunKind
{
    /// <summary>Characters in one style.</summary>
    Text = 0,

    /// <summary>A forced line break ("\n" or &lt;br&gt;).</summary>
    LineBreak = 1,

    /// <summary>&lt;pos=N&gt;: the next character starts N units (or N % of the width) from the line's left edge.</summary>
    Position = 2,
}
