// The long classes (the whole-game runs, the walk-through proofs, the child games in turn) start first.
[assembly: TestCollectionOrderer("VoxelVolley.Game.Tests.Support.LongRunningFirstOrderer", "VoxelVolley.Desktop.Tests")]
[assembly: TestFramework("VoxelVolley.Game.Tests.Support.CasesApartFramework", "VoxelVolley.Desktop.Tests")]
