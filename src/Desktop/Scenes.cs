using VoxelVolley.Engine;

namespace VoxelVolley.Desktop;

/// <summary>The scenes this executable can start in.</summary>
public static class Scenes
{
    public const string Boot = "Boot";

    private static readonly (string Name, Action<Scene> Build)[] All =
    [
        (Boot, static _ => new GameObject("Boot")),
        (ShowcaseScene.Name, ShowcaseScene.Build),
        (UiShowcase.Name, UiShowcase.Build),
    ];

    public static readonly IReadOnlyList<string> Names = All.Select(scene => scene.Name).ToArray();

    public static void RegisterAll(SceneSystem scenes)
    {
        foreach (var (name, build) in All) scenes.Register(name, build);
    }

    /// <summary>The registered name matching <paramref name="name"/> regardless of case, or null.</summary>
    public static string? Find(string name) => Names.FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
}
