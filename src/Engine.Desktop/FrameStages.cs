namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// Where one frame's time went on the main thread, stage by stage, and what it drew: the engine's update (input,
/// behaviours, tweens, layout of the world), the 3D passes (every camera's draw list and effects handed to the
/// driver), the UI (world labels and the canvases, laid out and handed to the driver) and the end of the frame
/// (the driver finishing what it was given, the copy to the display and the input poll). Times in milliseconds.
/// </summary>
/// <param name="DrawCalls">The 3D passes' draw calls.</param>
/// <param name="UiDrawCalls">The UI's draw calls: one per run of quads that share a texture between flushes.</param>
/// <param name="Triangles">Triangles the 3D passes drew, every instance counted.</param>
/// <param name="Glyphs">Glyphs of text drawn (shadow and outline copies included).</param>
public readonly record struct FrameStages(
    double Update, double Scene, double Ui, double End, int DrawCalls, int UiDrawCalls, int Triangles, int Glyphs)
{
    public double Total => Update + Scene + Ui + End;
}
