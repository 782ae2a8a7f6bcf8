using Newtonsoft.Json;

namespace VoxelVolley.Game.LiveOps.Kit;

/// <summary>
/// The content of one live-ops feature, read from content/liveops/NAME.json by <see cref="LiveOpsContent"/>.
/// Member initialisers are what a file may leave out; <see cref="Validate"/> says what the feature cannot run on.
/// </summary>
public abstract class LiveOpsSettings
{
    /// <summary>The file's name in content/liveops, without ".json".</summary>
    [JsonIgnore]
    public string Name { get; internal set; } = string.Empty;

    /// <summary>Names every problem of the loaded values in <paramref name="check"/>; a file with any is refused whole.</summary>
    protected internal abstract void Validate(LiveOpsContentCheck check);
}
