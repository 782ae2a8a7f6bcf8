namespace VoxelVolley.Engine;

/// <summary>
/// A settings asset: a plain class whose field initialisers are the shipped defaults. A JSON file of the same
/// resource name under content/settings/ overrides members it names; collections are replaced, not appended.
/// </summary>
public abstract class SettingsAsset
{
    /// <summary>The resource name it was loaded under.</summary>
    [Newtonsoft.Json.JsonIgnore]
    public string ResourceName { get; internal set; } = string.Empty;

    /// <summary>Runs after the defaults and any JSON override are in place.</summary>
    protected internal virtual void OnLoaded()
    {
    }
}
