namespace VoxelVolley.Game.Backend;

/// <summary>A flag or remote variable whose default can be set from the shipped defaults file.</summary>
internal interface IShippedFlag
{
    string RemoteKey { get; }

    bool TryApplyDefault(string valueText, out string? error);
}
