using System.Numerics;

namespace VoxelVolley.Game.Level.Mesh;

/// <summary>The lattice a block's distance field is sampled on: sample 0's position, the spacing and the counts.</summary>
public readonly record struct SampleGrid(float MinX, float MinY, float MinZ, float Step, int Nx, int Ny, int Nz, int SearchRange)
{
    public int SampleCount => Nx * Ny * Nz;

    public Vector3 GetPoint(int ix, int iy, int iz) => new(MinX + Step * ix, MinY + Step * iy, MinZ + Step * iz);

    /// <summary>The flat index of a sample: z fastest, x slowest.</summary>
    public int GridIndex(int ix, int iy, int iz) => iz + Nz * (iy + Ny * ix);
}
