namespace VoxelVolley.Engine;

/// <summary>The clipboard of a runtime without a window: the text is kept for this runtime alone.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = string.Empty;
}
