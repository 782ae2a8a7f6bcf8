using VoxelVolley.Engine;

namespace VoxelVolley.Desktop;

/// <summary>The scenes this executable can start in.</summary>
public static class Scenes
{
    public const string Boot = "Boot";

    public static void RegisterAll(SceneSystem scenes)
    {
        scenes.Register(Boot, static _ => new GameObject("Boot"));
    }
}
