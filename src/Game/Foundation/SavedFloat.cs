/*
 * Supplies the float read and write steps for a saved value, passing both to SaveManager under the
 * inherited key.
 */
namespace VoxelVolley.Game.Foundation;

/// <summary>A saved 32-bit float, stored as a float.</summary>
public sealed class SavedFloat : SavedValue<float>
{
    public SavedFloat(string key, float defaultValue = 0f)
        : base(key, defaultValue)
    {
    }

    protected override float GetSavedValue() => SaveManager.GetFloat(Key, DefaultValue);

    /// <summary>
    /// Only sets the stored value; writing it to storage takes a separate SaveManager.Save.
    /// </summary>
    protected override void SetSavedValue(float value) => SaveManager.SetFloat(Key, value);
}
