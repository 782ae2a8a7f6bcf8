using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Screens;

/// <summary>A settings switch over one saved on/off setting: a tap stores the opposite and shows it.</summary>
public abstract class SavedBoolToggle : Toggle
{
    /// <summary>The setting the switch shows and flips.</summary>
    protected abstract SavedBool Setting { get; }

    public override void LoadToggle() => UpdateToggle(Setting.Value);

    public override void SetToggle()
    {
        Setting.Value = !Setting.Value;
        UpdateToggle(Setting.Value);
    }
}
