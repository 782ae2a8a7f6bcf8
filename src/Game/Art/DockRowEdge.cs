using VoxelVolley.Engine;
using VoxelVolley.Game.Play.Docks;

namespace VoxelVolley.Game.Art;

/// <summary>
/// Keeps a full-width screen rectangle's lower edge just above the dock row's docked blasters, wherever the row
/// stands now (a booster lifts it), so what the rectangle covers is the board and never the row or the queue.
/// </summary>
public sealed class DockRowEdge : Behaviour
{
    protected override void LateUpdate()
    {
        if (Transform is not RectTransform rect || Camera.Main is not { } camera || DockManager.Instance?.blasterDocksPosition is not { } row) return;
        var top = row.Position + camera.Transform.Up * (PlayLayoutArt.DockedBlasterScreenHeight + PlayLayoutArt.BoardMargin);
        var height = Math.Max(1, Screen.Height);
        var edge = Math.Clamp(camera.WorldToScreenPoint(top).Y / height, 0f, 1f);
        if (MathF.Abs(rect.AnchorMin.Y - edge) > 1e-4f) rect.AnchorMin = rect.AnchorMin with { Y = edge };
    }
}
