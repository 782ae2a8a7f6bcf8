namespace VoxelVolley.Engine;

/// <summary>The system clipboard's text. Main thread only.</summary>
public interface IClipboard
{
    string Text { get; set; }
}
