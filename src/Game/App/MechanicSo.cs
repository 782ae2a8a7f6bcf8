using VoxelVolley.Engine;

namespace VoxelVolley.Game.App;

/// <summary>
/// The level mechanics in the order they unlock, each with the level on which it first comes into play. The
/// class holds no defaults; the shipped list is the settings file content/settings/MechanicSo.json.
/// </summary>
public class MechanicSo : SettingsAsset
{
    public List<MechanicData> mechanicData = new();

    /// <summary>Each entry's index is its position in the list.</summary>
    protected override void OnLoaded()
    {
        mechanicData.RemoveAll(entry => entry is null);
        for (var i = 0; i < mechanicData.Count; i++) mechanicData[i].index = i;
    }

    /// <summary>One mechanic: its identity, its icon (a sprite name), its demonstration clip (a clip name), texts, and its unlock level.</summary>
    public sealed class MechanicData
    {
        public int index;

        public MechanicType mechanicType;

        public string icon = string.Empty;

        public float iconLocalScale = 1f;

        public string videoClip = string.Empty;

        public string name = string.Empty;

        public string info = string.Empty;

        public int unlockLevel;
    }
}
