using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Tests.Level;

/// <summary>Level records made in code for the level-flow tests: a dock count and a queue, no board content.</summary>
internal static class TestLevels
{
    /// <summary>
    /// <paramref name="blasters"/> red blasters, one per column in the front row, then <paramref name="tools"/> keys
    /// in further columns.
    /// </summary>
    public static SoLevelData Queue(string name, int docks, int blasters, int tools = 0)
    {
        var columns = new List<BlasterData[]>();
        for (var i = 0; i < blasters; i++) columns.Add([new BlasterData { id = columns.Count + 1, Type = BlasterType.Normal, color = ColorType.Red, bulletCount = 3 }]);
        for (var i = 0; i < tools; i++) columns.Add([new BlasterData { id = columns.Count + 1, Type = BlasterType.Key }]);
        return new SoLevelData { name = name, dockCount = docks, BlasterData = columns.ToArray() };
    }
}
