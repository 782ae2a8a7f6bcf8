namespace VoxelVolley.Engine;

/// <summary>A unit of background work kept by its owner and scheduled again whenever it is needed.</summary>
public interface IJob
{
    void Execute();
}
