/*
 * Compares the level count read straight from the content files with the list a running game
 * holds, and checks that a missing or unreadable catalogue gives null instead of an exception.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Level.Catalog;

/// <summary>The shipped level list counted from its files, before any game starts (the executable's check of --levels).</summary>
public sealed class ShippedLevelCountTests
{
    [Fact]
    public void The_files_give_the_count_a_game_lists_and_a_folder_without_them_gives_none()
    {
        using (var game = new GameFixture())
        {
            // LevelManager.Instance and Resources.ContentRoot are static, so this game's runtime
            // is made current before they are read.
            game.Runtime.MakeCurrent();
            Assert.Equal(LevelManager.Instance!.LevelsData!.Levels.Length, AssetCatalogueManager.ReadShippedLevelCount(Resources.ContentRoot));
        }

        var empty = Directory.CreateTempSubdirectory("vv-levels-");
        try
        {
            // Null is expected twice: here the folder is empty, and below the catalogue file
            // exists but is not valid JSON.
            Assert.Null(AssetCatalogueManager.ReadShippedLevelCount(empty.FullName));
            Directory.CreateDirectory(Path.Combine(empty.FullName, "levels"));
            File.WriteAllText(Path.Combine(empty.FullName, "levels", "catalog.json"), "{ not json");
            Assert.Null(AssetCatalogueManager.ReadShippedLevelCount(empty.FullName));
        }
        finally
        {
            empty.Delete(recursive: true);
        }
    }
}
