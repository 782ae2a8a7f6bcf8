// The orderer lives in a file of its own, which Desktop.Tests shares; each assembly names it here for itself.
[assembly: TestCollectionOrderer("VoxelVolley.Game.Tests.Support.LongRunningFirstOrderer", "VoxelVolley.Game.Tests")]
