namespace VoxelVolley.Engine;

/// <summary>A wait that a routine polls once per frame; the routine resumes in the first frame it reads false.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}
