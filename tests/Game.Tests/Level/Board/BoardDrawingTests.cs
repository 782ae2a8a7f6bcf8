using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using static VoxelVolley.Game.Tests.Level.Board.BoardLevels;

namespace VoxelVolley.Game.Tests.Level.Board;

/// <summary>
/// The board's merged drawing against the voxels themselves: every shown voxel is drawn exactly once (inside a
/// chunk's merged mesh in its colour and material while it keeps still, by its own renderer while it moves), and
/// nothing else is, through pops, reveals, hiding, recolouring, moves and the vacuum.
/// </summary>
public sealed class BoardDrawingTests : BoardFixture
{
    /// <summary>A slab 12 x 3 x 3: two chunks along x, a skin of shown voxels round a hidden core, striped in two colours.</summary>
    private static SoLevelData Slab()
    {
        var cells = Box(new Vector3Int(0, 0, 0), new Vector3Int(11, 2, 2));
        bool Core(Vector3Int c) => c.X is > 0 and < 11 && c.Y == 1 && c.Z == 1;
        return Record(
            Layer(0, ColorType.Red, cells.Where(c => !Core(c) && c.X % 2 == 0).ToArray()),
            Layer(0, ColorType.Blue, cells.Where(c => !Core(c) && c.X % 2 == 1).ToArray()),
            Layer(1, ColorType.Green, cells.Where(Core).ToArray()));
    }

    public static TheoryData<string> Changes => new() { "none", "pop", "hide", "recolour", "golden", "move", "vacuum", "shot" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_shown_voxel_is_drawn_once_in_its_colour_while_it_moves_and_after(string change)
    {
        var board = Load(Slab());
        board.OnLevelLoadedExternally();
        Host.Step();
        AssertDrawnAsModel(board, expectMoving: 0);

        var voxel = VoxelAt(board, new Vector3Int(4, 1, 0));
        var core = VoxelAt(board, new Vector3Int(4, 1, 1));
        var moving = 0;
        switch (change)
        {
            case "pop":
                voxel.DestroyExternally();
                moving = 1;
                break;
            case "hide":
                voxel.SetVisibility(false);
                break;
            case "recolour":
                voxel.UpdateColor(ColorType.Green);
                break;
            case "golden":
                voxel.UpdateColor(ColorType.Golden);
                break;
            case "move":
                voxel.Transform.LocalPosition = new Vector3(4f, 1f, -1f);
                moving = 1;
                break;
            case "vacuum":
                voxel.DestroyViaVacuumBooster(new GameObject("Hose").Transform);
                break;
            case "shot":
                // Destroyed for the game's searches, but still on the board until its bullet lands.
                voxel.DecreaseHealthData();
                break;
        }

        Host.Step();
        AssertDrawnAsModel(board, moving);
        if (change == "pop") Assert.True(core.GameObject.ActiveSelf, "the pop reveals the core behind it");

        Host.StepSeconds(0.6f);
        AssertDrawnAsModel(board, expectMoving: 0);
        if (change is "pop" or "vacuum") Assert.False(voxel.GameObject.ActiveSelf && voxel.Transform.Parent == board.CurrentObject!.Transform);
    }

    [Fact]
    public void A_change_rebuilds_only_its_own_chunk_once_and_a_still_board_rebuilds_nothing()
    {
        var board = Load(Slab());
        board.OnLevelLoadedExternally();
        Host.Step();
        var drawing = board.BoardDrawing!;
        Host.Step();
        Assert.Equal(0, drawing.ChunksRebuiltLastRefresh);
        var versions = drawing.CombinedRenderers.ToDictionary(r => r, r => r.MeshFilter!.SharedMesh!.Version);

        // Two voxels of the first chunk (x 0 to 7) change in one frame: that chunk is rebuilt once, the other not at all.
        VoxelAt(board, new Vector3Int(2, 0, 0)).DestroyExternally();
        VoxelAt(board, new Vector3Int(3, 2, 2)).UpdateColor(ColorType.Yellow);
        Host.Step();

        Assert.Equal(1, drawing.ChunksRebuiltLastRefresh);
        // The board's colours are in its voxels' vertices, so a chunk's voxels share one merged mesh: it is rewritten once.
        Assert.Equal(1, drawing.GroupsRebuiltLastRefresh);
        var changed = versions.Where(pair => pair.Key.MeshFilter!.SharedMesh!.Version != pair.Value).Select(pair => pair.Key.GameObject.Name).ToList();
        Assert.NotEmpty(changed);
        Assert.All(changed, name => Assert.EndsWith("chunk 0 0 0", name, StringComparison.Ordinal));
        Assert.Contains(versions.Keys, r => r.GameObject.Name.EndsWith("chunk 1 0 0", StringComparison.Ordinal));

        Host.Step();
        Assert.Equal(0, drawing.ChunksRebuiltLastRefresh);
    }

    [Fact]
    public void Flat_faces_pressed_against_solid_neighbours_in_the_chunk_are_left_out_and_come_back_when_the_neighbour_goes()
    {
        var board = Load(Slab());
        board.OnLevelLoadedExternally();
        Host.Step();
        var drawing = board.BoardDrawing!;
        Assert.Equal(Expected(board), drawing.TriangleCount);
        var before = drawing.TriangleCount;

        // The hidden core fills its cells until it is destroyed: then its neighbours' faces toward it are drawn again.
        foreach (var core in board.Targetables.OfType<VoxelController>().Where(v => !v.GameObject.ActiveSelf)) core.DecreaseHealthData();
        Host.Step();
        Assert.Equal(Expected(board), drawing.TriangleCount);
        Assert.True(drawing.TriangleCount > before);

        // Every shown voxel's triangles, less the flat part of each face that meets a voxel filling the next cell of its chunk.
        static int Expected(ObjectManager board)
        {
            var mesh = board.Targetables.OfType<VoxelController>().First().meshFilter!.SharedMesh!;
            var positions = mesh.VertexData;
            var indices = mesh.GetTriangleData(0);
            var flatPerFace = 0;
            for (var t = 0; t < indices.Length; t += 3)
            {
                if (MathF.Abs(positions[indices[t]].X - 0.5f) < 1e-4f && MathF.Abs(positions[indices[t + 1]].X - 0.5f) < 1e-4f
                    && MathF.Abs(positions[indices[t + 2]].X - 0.5f) < 1e-4f) flatPerFace++;
            }

            Assert.InRange(flatPerFace, 1, 8);
            var voxels = board.Targetables.OfType<VoxelController>().ToDictionary(v => v.Position);
            var total = 0;
            foreach (var voxel in Shown(board))
            {
                total += indices.Length / 3;
                foreach (var step in new[] { Vector3Int.Right, Vector3Int.Left, Vector3Int.Up, Vector3Int.Down, Vector3Int.Forward, Vector3Int.Back })
                {
                    var next = voxel.Position + step;
                    if (next.X / ObjectManager.BoardChunkSize != voxel.Position.X / ObjectManager.BoardChunkSize) continue;
                    if (voxels.TryGetValue(next, out var other) && (other.GameObject.ActiveSelf || !other.IsDestroyed)) total -= flatPerFace;
                }
            }

            return total;
        }
    }

    [Fact]
    public void Clearing_the_level_gives_the_voxels_back_drawing_themselves()
    {
        var board = Load(Slab());
        board.OnLevelLoadedExternally();
        Host.Step();
        var voxels = Board.Targetables.OfType<VoxelController>().ToList();

        LevelManager.Instance!.ClearCurrentLevel();

        Assert.Null(board.BoardDrawing);
        Assert.All(voxels, v => Assert.Null(v.targetableRenderer!.DrawnBy));
    }

    private static VoxelController VoxelAt(ObjectManager board, Vector3Int cell) =>
        board.Targetables.OfType<VoxelController>().Single(v => v.Position == cell);

    private static IEnumerable<VoxelController> Shown(ObjectManager board) =>
        board.Targetables.OfType<VoxelController>().Where(v => v.GameObject.ActiveInHierarchy && v.Transform.Parent == board.CurrentObject!.Transform);

    /// <summary>
    /// What the merged meshes show, read back from their triangles (each triangle's cell is the one just inside it)
    /// and their colours, plus the voxels the cameras draw one by one, against the voxels the model shows.
    /// </summary>
    private void AssertDrawnAsModel(ObjectManager board, int expectMoving)
    {
        var drawing = board.BoardDrawing!;
        var merged = new Dictionary<Vector3Int, (Color Vertex, Material Material)>();
        foreach (var renderer in drawing.CombinedRenderers)
        {
            if (!renderer.IsActiveAndEnabled) continue;
            var mesh = renderer.MeshFilter!.SharedMesh!;
            var positions = mesh.VertexData;
            var colors = mesh.ColorData;
            var indices = mesh.GetTriangleData(0);
            for (var t = 0; t < indices.Length; t += 3)
            {
                var a = positions[indices[t]];
                var b = positions[indices[t + 1]];
                var c = positions[indices[t + 2]];
                var normal = Vector3.Cross(b - a, c - a);
                if (normal.LengthSquared() < 1e-12f) continue;
                var inside = (a + b + c) / 3f - Vector3.Normalize(normal) * 0.05f;
                var cell = new Vector3Int((int)MathF.Round(inside.X), (int)MathF.Round(inside.Y), (int)MathF.Round(inside.Z));
                var look = (colors[indices[t]], renderer.SharedMaterial!);
                if (merged.TryGetValue(cell, out var known)) Assert.Equal(known, look);
                else merged[cell] = look;
            }
        }

        var registry = RenderRegistry.Current.Renderers;
        var ownDraws = 0;
        foreach (var voxel in board.Targetables.OfType<VoxelController>())
        {
            var renderer = voxel.targetableRenderer!;
            var listed = registry.Count(r => ReferenceEquals(r, renderer));
            var onBoard = voxel.Transform.Parent == board.CurrentObject!.Transform;
            if (!voxel.GameObject.ActiveInHierarchy)
            {
                Assert.Equal(0, listed);
                if (onBoard) Assert.False(merged.ContainsKey(voxel.Position), $"hidden voxel at {voxel.Position} is drawn");
                continue;
            }

            var mesh = voxel.meshFilter!.SharedMesh!;
            if (onBoard && drawing.IsMerged((MeshRenderer)renderer))
            {
                Assert.Equal(0, listed);
                // The drawing follows where the voxel stands, which a move may have taken off its grid cell.
                var p = voxel.Transform.LocalPosition;
                var at = new Vector3Int((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
                Assert.True(merged.Remove(at, out var look), $"still voxel at {at} is missing from the merged meshes");
                Assert.Equal(mesh.ColorData[0], look.Vertex);
                Assert.Same(renderer.SharedMaterial, look.Material);
            }
            else
            {
                Assert.Equal(1, listed);
                ownDraws++;
            }
        }

        Assert.Empty(merged);
        Assert.Equal(expectMoving, ownDraws - Board.Targetables.OfType<VoxelController>().Count(v => v.GameObject.ActiveInHierarchy && v.Transform.Parent != board.CurrentObject!.Transform));
    }
}
