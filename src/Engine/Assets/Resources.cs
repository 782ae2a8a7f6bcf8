namespace VoxelVolley.Engine;

/// <summary>Templates and settings assets by resource name, from the current runtime's <see cref="AssetRegistry"/>.</summary>
public static class Resources
{
    private static AssetRegistry Assets => EngineRuntime.Current.Assets;

    public static Prefab? LoadPrefab(string name) => Assets.LoadPrefab(name);

    public static T Load<T>(string name)
        where T : SettingsAsset, new() => Assets.LoadSettings<T>(name);

    /// <summary>Lets the runtime's caches drop the assets nothing references any more.</summary>
    public static void UnloadUnusedAssets() => Assets.UnloadUnusedAssets();

    public static string ContentRoot => Assets.ContentRoot;
}
