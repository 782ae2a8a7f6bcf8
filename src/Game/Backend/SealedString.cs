using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// A saved text kept sealed by the install's key (<see cref="InstallSecrets"/>): the preference file holds only
/// the sealed form. A stored text that does not open reads as absent. With <paramref name="acceptsPlain"/> a
/// text an older release wrote in the clear is taken as it stands and sealed in its place.
/// </summary>
public sealed class SealedString : SavedValue<string?>
{
    private readonly bool _acceptsPlain;

    public SealedString(string key, bool acceptsPlain = false)
        : base(key, null) => _acceptsPlain = acceptsPlain;

    protected override string? GetSavedValue()
    {
        if (!PlayerPrefs.HasKey(Key)) return null;
        var stored = SaveManager.GetString(Key, string.Empty);
        var secrets = InstallSecrets.Current;
        if (secrets.TryOpen(stored, Key, out var plain)) return plain;
        if (_acceptsPlain && stored.Length > 0 && !InstallSecrets.IsSealed(stored))
        {
            SaveManager.SetString(Key, secrets.Seal(stored, Key));
            SaveManager.Save();
            return stored;
        }

        return null;
    }

    protected override void SetSavedValue(string? value)
    {
        if (value is null) PlayerPrefs.DeleteKey(Key);
        else SaveManager.SetString(Key, InstallSecrets.Current.Seal(value, Key));
    }
}
