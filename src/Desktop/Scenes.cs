using VoxelVolley.Engine;

namespace VoxelVolley.Desktop;

/// <summary>The scenes this executable can start in.</summary>
public static class Scenes
{
    public const string Boot = "Boot";

    public static readonly IReadOnlyList<string> Names = [Boot, ShowcaseScene.Name, UiShowcase.Name];

    public static void RegisterAll(SceneSystem scenes)
    {
        scenes.Register(Boot, static _ => new GameObject("Boot"));
        scenes.Register(ShowcaseScene.Name, ShowcaseScene.Build);
        scenes.Register(UiShowcase.Name, UiShowcase.Build);
    }

    /// <summary>The registered name matching <paramref name="name"/> regardless of case, or null.</summary>
    public static string? Find(string name) => Names.FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
}
