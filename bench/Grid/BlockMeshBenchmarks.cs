using System.Numerics;
using BenchmarkDotNet.Attributes;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Mesh;

namespace VoxelVolley.Bench.Grid;

/// <summary>
/// Mesh generation for the largest block a level ships: a 6 x 6 x 6 large voxel with a corner and a notch cut
/// out (so it takes the distance-field path), at the large voxel's radius of 1, in one and in two colours.
/// </summary>
[Config(typeof(ShortConfig))]
[MemoryDiagnoser]
public class BlockMeshBenchmarks
{
    private HeadlessHost _host = null!;
    private Vector3Int[] _cells = Array.Empty<Vector3Int>();
    private Vector3Int[] _lower = Array.Empty<Vector3Int>();
    private Vector3Int[] _upper = Array.Empty<Vector3Int>();

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _host = new HeadlessHost();
        var cells = new List<Vector3Int>();
        for (var x = 0; x < 6; x++)
        {
            for (var y = 0; y < 6; y++)
            {
                for (var z = 0; z < 6; z++)
                {
                    if (x >= 3 && y >= 3 && z >= 3) continue;   // a corner cut away
                    if (y == 0 && z == 5 && x is 1 or 2) continue; // a notch
                    cells.Add(new Vector3Int(x, y, z));
                }
            }
        }

        _cells = cells.ToArray();
        _lower = _cells.Where(c => c.Y < 3).ToArray();
        _upper = _cells.Where(c => c.Y >= 3).ToArray();
    }

    [Benchmark]
    public int RoundedMesh6x6x6()
    {
        var mesh = RoundedMeshGenerator.Generate(_cells, 1f);
        EngineObject.DestroyImmediate(mesh);
        return mesh.VertexCount;
    }

    [Benchmark]
    public int TwoColorMesh6x6x6()
    {
        var mesh = RoundedMeshGenerator.GenerateTwoColor(_lower, _upper, 1f);
        EngineObject.DestroyImmediate(mesh);
        return mesh.VertexCount;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
