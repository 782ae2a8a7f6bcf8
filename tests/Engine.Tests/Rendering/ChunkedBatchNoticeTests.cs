/*
 * Puts two identical boards through the same change, one with a batch that waits for notices and
 * one with a batch that checks everything, and compares what they draw. Board builds the cells and
 * holds its own meshes and materials, ChangeKinds names the changes, and Drawn turns the result of
 * a refresh into text that can be compared. The checking board is the reference, so both need the
 * same change and the same number of refreshes. A second test counts the objects each batch looked
 * at.
 */
using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine.Tests.Support;
using static VoxelVolley.Engine.Tests.Support.TestMeshes;

namespace VoxelVolley.Engine.Tests.Rendering;

/// <summary>
/// A chunked batch that looks at its still and hidden objects only after a notice draws, after every kind of change,
/// exactly what a batch that looks at every object every frame draws: a missed notice would leave the board showing
/// a voxel where it was, or a face that should be hidden.
/// </summary>
public sealed class ChunkedBatchNoticeTests : EngineFixture
{
    /// <summary>One board: a 3 x 3 x 2 block of cells in a batch with chunks of two, its own meshes and materials.</summary>
    public sealed class Board
    {
        /// <summary>
        /// Meshes and materials are made per board, so editing or destroying a shared one on the
        /// first board leaves the second as it was. Their names are the same on both boards because
        /// Drawn writes material names into the text it compares.
        /// </summary>
        public Board(string name, bool waits)
        {
            Root = new GameObject(name);
            Cube = TestMeshes.Cube();
            Other = TestMeshes.Cube(0.5f);
            Solid = new Material { Name = "Solid" };
            Red = new Material { Name = "Red", Color = new Color(1f, 0f, 0f) };
            Batch = Root.AddComponent<ChunkedBatch>();
            Batch.ChunkSize = 2;
            Batch.WaitsForNotices = waits;
            for (var x = 0; x < 3; x++)
            {
                for (var y = 0; y < 3; y++)
                {
                    // With z innermost, the index is 6x + 2y + z: cell 8 is at 1 1 0, cell 9 at 1
                    // 1 1, and the last, 17, at 2 2 1.
                    for (var z = 0; z < 2; z++) Cells.Add(MakeCell(x, y, z));
                }
            }

            // The last cell starts hidden, filling its cell while its owner says so.
            Fills = Enumerable.Repeat(true, Cells.Count).ToArray();
            // It is hidden before it is added, so the batch meets it for the first time as a
            // hidden object.
            Cells[^1].GameObject.SetActive(false);
            for (var i = 0; i < Cells.Count; i++)
            {
                // A for loop has one i for all its rounds; without this copy each callback would
                // read Fills at the final i, past the end of the array.
                var index = i;
                Batch.Add(Cells[i], () => Fills[index]);
            }
        }

        public GameObject Root { get; }

        public ChunkedBatch Batch { get; }

        public Mesh Cube { get; }

        public Mesh Other { get; }

        public Material Solid { get; }

        public Material Red { get; }

        public List<MeshRenderer> Cells { get; } = new();

        public bool[] Fills { get; }

        public MeshRenderer MakeCell(int x, int y, int z)
        {
            var go = new GameObject($"Cell {x} {y} {z}");
            // The parent is set first, so that the position below counts in the board's space.
            go.Transform.SetParent(Root.Transform, worldPositionStays: false);
            go.Transform.LocalPosition = new Vector3(x, y, z);
            go.AddComponent<MeshFilter>().SharedMesh = Cube;
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = Solid;
            return renderer;
        }

        /// <summary>A middle cell (4 is at 0 2 0, 8 at 1 1 0; the chunks are two cells a side).</summary>
        public MeshRenderer Cell(int index) => Cells[index];

        public Transform T(int index) => Cells[index].Transform;
    }

    public static TheoryData<string> Changes => new(ChangeKinds.Keys);

    /// <summary>
    /// The theory passes only the name and looks the action up again, so each action can run once
    /// per board. An action has to leave a visible difference behind, since the test ends by
    /// demanding one.
    /// </summary>
    private static readonly Dictionary<string, Action<Board>> ChangeKinds = new()
    {
        ["moved off its cell"] = b => b.T(8).LocalPosition += new Vector3(0.3f, 0f, 0f),
        ["moved to an empty cell"] = b => b.T(8).LocalPosition = new Vector3(3f, 1f, 0f),
        ["moved into another chunk"] = b => b.T(0).LocalPosition = new Vector3(2f, 2f, 2f),
        ["turned a quarter"] = b => b.T(8).LocalRotation = Quat.Euler(0f, 90f, 0f),
        ["turned off the grid"] = b => b.T(8).LocalRotation = Quat.Euler(0f, 30f, 0f),
        ["scaled down"] = b => b.T(8).LocalScale = new Vector3(0.5f),
        ["hidden"] = b => b.Cell(8).GameObject.SetActive(false),
        ["hidden cell shown"] = b => b.Cells[^1].GameObject.SetActive(true),
        ["renderer disabled"] = b => b.Cell(8).Enabled = false,
        ["hidden cell stops filling"] = b =>
        {
            // A plain array write gives the batch no notice, so the owner has to call NoteChanged;
            // otherwise the neighbours' faces towards this cell would stay left out.
            b.Fills[^1] = false;
            b.Batch.NoteChanged(b.Cells[^1]);
        },
        ["hidden then its cell no longer filled"] = b =>
        {
            // No NoteChanged is needed here: hiding the cell already draws the batch's attention,
            // and both lines run before the next refresh, which then reads the callback's new
            // answer.
            b.Cell(8).GameObject.SetActive(false);
            b.Fills[8] = false;
        },
        ["taken off the board"] = b => b.T(8).SetParent(null),
        ["moved under another cell"] = b => b.T(8).SetParent(b.T(9), worldPositionStays: true),
        ["object destroyed"] = b => EngineObject.DestroyImmediate(b.Cell(8).GameObject),
        ["renderer destroyed"] = b => EngineObject.DestroyImmediate(b.Cell(8)),
        ["filter destroyed"] = b => EngineObject.DestroyImmediate(b.Cell(8).MeshFilter!),
        ["let go"] = b => b.Batch.Remove(b.Cell(8)),
        ["other mesh"] = b => b.Cell(8).MeshFilter!.SharedMesh = b.Other,
        ["no mesh"] = b => b.Cell(8).MeshFilter!.SharedMesh = null,
        ["own mesh copy edited"] = b =>
        {
            // Mesh, unlike SharedMesh, gives this filter a copy of its own, so only cell 8
            // shrinks. At half size its faces no longer reach the neighbours, whose covered faces
            // must appear again.
            var own = b.Cell(8).MeshFilter!.Mesh;
            own.SetVertices(own.VertexData.ToArray().Select(v => v * 0.5f).ToArray());
        },
        ["shared mesh edited"] = b => b.Cube.SetVertices(b.Cube.VertexData.ToArray().Select(v => v * 0.9f).ToArray()),
        ["shared mesh destroyed"] = b => EngineObject.DestroyImmediate(b.Cube),
        ["other material"] = b => b.Cell(8).SharedMaterial = b.Red,
        ["own material"] = b => b.Cell(8).Material!.Color = new Color(0f, 1f, 0f),
        ["shared material recoloured"] = b => b.Solid.Color = new Color(0f, 0f, 1f),
        ["shared material see-through"] = b => b.Solid.RenderQueue = 3000,
        ["shared material destroyed"] = b => EngineObject.DestroyImmediate(b.Solid),
        ["two materials"] = b => b.Cell(8).SharedMaterials = new Material?[] { b.Solid, b.Red },
        ["colour override"] = b =>
        {
            var block = new MaterialPropertyBlock();
            block.SetColor(Material.ColorProperty, new Color(1f, 1f, 0f));
            b.Cell(8).SetPropertyBlock(block);
        },
        ["override beyond the colour"] = b =>
        {
            var block = new MaterialPropertyBlock();
            block.SetFloat("_Glow", 1f);
            b.Cell(8).SetPropertyBlock(block);
        },
        ["sorting order"] = b => b.Cell(8).SortingOrder = 5,
        ["layer"] = b => b.Cell(8).GameObject.Layer = 3,
        ["new cell added"] = b => b.Batch.Add(b.MakeCell(3, 0, 0)),
        ["batch's object hidden and shown"] = b =>
        {
            // Hiding and showing the root alone would end with the same drawing as before and fail
            // the final check, so one cell is hidden as well.
            b.Cell(8).GameObject.SetActive(false);
            b.Root.SetActive(false);
            b.Root.SetActive(true);
        },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_each_kind_of_change_the_batch_draws_what_a_look_at_every_object_draws(string change)
    {
        var waiting = new Board("Waiting", waits: true);
        var looking = new Board("Looking", waits: false);
        Refresh(waiting, looking);
        // The drawing before the change is kept for the last assertion, and comparing it with the
        // reference first shows that the boards start out equal.
        var before = Drawn(waiting);
        Assert.Equal(Drawn(looking), before);

        ChangeKinds[change](waiting);
        ChangeKinds[change](looking);
        // A move draws the object by itself for a few frames, then it rejoins: every frame compares.
        for (var frame = 0; frame <= ChunkedBatch.StillFramesToRejoin + 1; frame++)
        {
            Refresh(waiting, looking);
            Assert.Equal(Drawn(looking), Drawn(waiting));
        }

        // Guards against a change that does nothing, for which the two boards would agree without
        // proving anything.
        Assert.NotEqual(before, Drawn(waiting));
    }

    [Fact]
    public void A_quiet_frame_looks_at_no_object_and_a_change_at_the_changed_one()
    {
        var waiting = new Board("Waiting", waits: true);
        var looking = new Board("Looking", waits: false);
        // The first refresh has to look at the objects to build the chunks; the second is the
        // quiet one that the counts below describe.
        Refresh(waiting, looking);
        Refresh(waiting, looking);
        Assert.Equal(0, waiting.Batch.SourcesCheckedLastRefresh);
        Assert.Equal(looking.Cells.Count, looking.Batch.SourcesCheckedLastRefresh);

        // A quarter of a cell off the grid is enough to count as a move, and the object may still
        // rejoin there.
        waiting.T(8).LocalPosition += new Vector3(0f, 0.25f, 0f);
        waiting.Batch.Refresh();
        Assert.Equal(1, waiting.Batch.SourcesCheckedLastRefresh);
        // Moving, it is looked at every frame until it has kept still and rejoined.
        for (var i = 0; i < ChunkedBatch.StillFramesToRejoin; i++) waiting.Batch.Refresh();
        Assert.True(waiting.Batch.IsMerged(waiting.Cell(8)));
        // The refresh in which the cell rejoined still looked at it, so the count reaches 0 only
        // one refresh later.
        waiting.Batch.Refresh();
        Assert.Equal(0, waiting.Batch.SourcesCheckedLastRefresh);
    }

    private static void Refresh(params Board[] boards)
    {
        foreach (var board in boards) board.Batch.Refresh();
    }

    /// <summary>
    /// What the batch's merged meshes draw (every triangle with its material, colour, layer and sorting order, in
    /// the board's space, in no particular order) and which cells draw themselves.
    /// </summary>
    private string Drawn(Board board)
    {
        var triangles = new List<string>();
        foreach (var group in board.Batch.CombinedRenderers)
        {
            // A renderer that is destroyed, disabled or without a mesh puts nothing on the screen,
            // so triangles it may still hold must not enter the text.
            if (!group.IsAlive() || !group.Enabled || group.MeshFilter?.SharedMesh is not { } mesh) continue;
            // Everything that applies to the whole merged mesh goes in front of each of its
            // triangles, so a triangle that ends up in the wrong group shows as a difference.
            var look = $"{group.SharedMaterial?.Name} {group.ResolveColor(Material.ColorProperty)} layer {group.GameObject.Layer} order {group.SortingOrder}";
            var vertices = mesh.VertexData.ToArray();
            var indices = mesh.GetTriangleData(0).ToArray();
            for (var t = 0; t < indices.Length; t += 3)
            {
                // Corners are compared by place and not by index, since the two batches may number
                // their vertices differently.
                var corners = new[] { indices[t], indices[t + 1], indices[t + 2] }.Select(i => Format(vertices[i])).ToArray();
                // The same triangle may start at another corner: start at the least, keeping the winding.
                var first = Array.IndexOf(corners, corners.Min(StringComparer.Ordinal));
                // Corners B, C, A have their least at 2 and are written A, B, C, like the same
                // triangle begun at A. A flipped one, A, C, B, stays different, so a face turned
                // inside out is noticed.
                triangles.Add($"{look}: {corners[first]} {corners[(first + 1) % 3]} {corners[(first + 2) % 3]}");
            }
        }

        // Rebuilding may write the cells in another order, so sorting leaves only the set of
        // triangles to compare.
        triangles.Sort(StringComparer.Ordinal);
        var registry = Runtime.GetService<RenderRegistry>().Renderers;
        // A cell in the registry draws itself, whatever the batch says of it. The dash stands for
        // one that nobody draws, such as a hidden or destroyed cell; cells outside Cells show up
        // only through their triangles.
        var own = board.Cells.Select((c, i) => $"{i}:{(c.IsAlive() && registry.Contains(c) ? "draws itself" : board.Batch.IsMerged(c) ? "merged" : "-")}");
        return string.Join("\n", triangles) + "\n" + string.Join(" ", own);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine, and three decimals
    /// let tiny rounding differences between the two boards pass: 0.50001 and 0.5 both read 0.5.
    /// </summary>
    private static string Format(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:0.###} {v.Y:0.###} {v.Z:0.###})");
}
