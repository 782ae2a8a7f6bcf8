// The orderer and the framework live in files of their own, which Desktop.Tests shares; each assembly names them here for itself.
[assembly: TestCollectionOrderer("VoxelVolley.Game.Tests.Support.LongRunningFirstOrderer", "VoxelVolley.Game.Tests")]
[assembly: TestFramework("VoxelVolley.Game.Tests.Support.CasesApartFramework", "VoxelVolley.Game.Tests")]
