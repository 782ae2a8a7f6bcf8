namespace VoxelVolley.Game.Backend;

/// <summary>The fetch outcome of the server copy of the save: whether a copy was written over the live save.</summary>
public delegate void RemoteDataFetchedDelegate(bool isRemoteDataApplied);
