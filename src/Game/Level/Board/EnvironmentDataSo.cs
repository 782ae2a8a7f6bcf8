using VoxelVolley.Engine;
using VoxelVolley.Game.Art;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// The looks of the level difficulties, indexed by the difficulty's value (normal, hard, very hard, nightmare);
/// the entry's own difficulty field is not consulted. Pictures an override leaves out are painted from the colours.
/// </summary>
public sealed class EnvironmentDataSo : SettingsAsset
{
    public List<EnvironmentData> environmentDatas = EnvironmentArt.DefaultLooks();

    protected override void OnLoaded()
    {
        foreach (var entry in environmentDatas) EnvironmentArt.PaintMissingSpritesOnRequest(entry);
    }
}
